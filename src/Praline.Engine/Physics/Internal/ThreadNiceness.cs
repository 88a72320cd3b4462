using System.Runtime.InteropServices;

namespace Praline.Engine.Physics.Internal;

/// <summary>
/// The scheduling priority ("nice" value) of the calling thread, where the system keeps one per
/// thread (Linux); elsewhere nothing is changed.
/// </summary>
internal static partial class ThreadNiceness
{
    private const int PrioProcess = 0;

    /// <summary>
    /// Sets the calling thread's nice value (0 is the default, up to 19 the lowest priority); true
    /// when it was set. A process may always lower its threads' priority, never raise it back above
    /// where it started, so a value below the thread's current one may be refused.
    /// </summary>
    public static bool SetForThisThread(int nice)
    {
        // On Linux the nice value is a per-thread attribute, and "the process 0" is the calling thread.
        return OperatingSystem.IsLinux() && setpriority(PrioProcess, 0, Math.Clamp(nice, -20, 19)) == 0;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setpriority(int which, uint who, int prio);
}
