using System.Diagnostics;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;

namespace Praline.Engine.Loop;

/// <summary>Debug builds check here that what belongs to the run's frames is not used by a scene builder.</summary>
internal static class MainThread
{
    /// <summary>
    /// In a debug build, writes an error line when called on a scene builder's worker thread: the
    /// clock, input and sound belong to the frames of the main thread, which runs at that moment.
    /// </summary>
    [Conditional("DEBUG")]
    public static void Check(string what)
    {
        if (SceneManager.IsBuildingOnWorker)
        {
            Log.Error($"{what} used by a scene builder on its worker thread; it belongs to the main thread's frames.");
        }
    }
}
