using System.Diagnostics;

namespace Praline.Game.Tests.Collection;

/// <summary>
/// Real faults of a collection folder, made with what the operating system offers: a full disk
/// (the files the next save writes are links to <c>/dev/full</c>, whose every write fails with
/// "no space left"), a read-only folder (its mode, and for root, who ignores the mode, the
/// immutable attribute) and an index that cannot be read (a link to itself).
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal static class DiskFaults
{
    public const string FullDisk = "full disk";
    public const string ReadOnly = "read-only folder";
    public const string Unreadable = "index cannot be read";

    /// <summary>Makes <paramref name="fault"/> in <paramref name="folder"/>, where the next treat is <paramref name="nextId"/>; disposing mends it.</summary>
    public static IDisposable Make(string fault, string folder, int nextId) => fault switch
    {
        FullDisk => MakeFullDisk(folder, nextId),
        ReadOnly => MakeReadOnly(folder),
        Unreadable => MakeUnreadable(folder),
        _ => throw new ArgumentOutOfRangeException(nameof(fault), fault, null),
    };

    private static Mend MakeFullDisk(string folder, int nextId)
    {
        Assert.True(File.Exists("/dev/full"), "this machine has no /dev/full to stand for a full disk");
        var stem = Path.Combine(folder, $"treat-{nextId:D6}");
        string[] links = [stem + ".png.tmp", stem + "-thumb.png.tmp", Path.Combine(folder, "index.json.tmp")];
        foreach (var link in links)
        {
            File.CreateSymbolicLink(link, "/dev/full");
        }

        return new Mend(() =>
        {
            foreach (var link in links)
            {
                File.Delete(link);
            }
        });
    }

    private static Mend MakeReadOnly(string folder)
    {
        var mode = File.GetUnixFileMode(folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        var immutable = false;
        if (CanWrite(folder))
        {
            // Root writes whatever the mode says; an immutable folder refuses even root.
            immutable = Chattr("+i", folder);
        }

        Assert.False(CanWrite(folder), "could not make a read-only folder on this machine");
        return new Mend(() =>
        {
            if (immutable)
            {
                Chattr("-i", folder);
            }

            File.SetUnixFileMode(folder, mode);
        });
    }

    private static Mend MakeUnreadable(string folder)
    {
        var index = Path.Combine(folder, "index.json");
        var aside = index + ".kept";
        File.Move(index, aside);
        File.CreateSymbolicLink(index, "index.json");
        return new Mend(() =>
        {
            File.Delete(index);
            File.Move(aside, index);
        });
    }

    private static bool CanWrite(string folder)
    {
        var probe = Path.Combine(folder, "probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var chattr = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private sealed class Mend(Action undo) : IDisposable
    {
        private Action? undo = undo;

        public void Dispose()
        {
            undo?.Invoke();
            undo = null;
        }
    }
}
