namespace Praline.Engine.Storage;

/// <summary>
/// Holds the data folder for one running copy of the game: a second copy started on the same
/// folder is told that it is in use instead of saving over the first one's progress.
/// </summary>
/// <remarks>
/// The lock is the file <see cref="FileName"/> in the folder, opened for exclusive use (on Linux an
/// advisory <c>flock</c>), so it is let go when the process ends in any way, a crash or kill
/// included; the file itself stays behind and means nothing. Dispose it when the game ends.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file inside the data folder.</summary>
    public const string FileName = "praline.lock";

    // What .NET reports when the file is already held for exclusive use: the errno of the failed
    // non-blocking flock on Unix (EWOULDBLOCK: 11 on Linux, 35 on macOS), ERROR_SHARING_VIOLATION on Windows.
    private static readonly int[] HeldElsewhere = [11, 35, unchecked((int)0x80070020)];

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>What <see cref="TryAcquire"/> found.</summary>
    public enum Outcome
    {
        /// <summary>The folder is this copy's now.</summary>
        Acquired,

        /// <summary>Another running copy holds the folder.</summary>
        InUse,

        /// <summary>No lock can be made there (a read-only folder, say): nothing else can save there either.</summary>
        Unavailable,
    }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (which must exist). <paramref name="held"/> is the
    /// lock when the outcome is <see cref="Outcome.Acquired"/>; <paramref name="reason"/> says why not otherwise.
    /// </summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string reason)
    {
        held = null;
        reason = string.Empty;
        var path = Path.Combine(folder, FileName);
        try
        {
            held = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return Outcome.Acquired;
        }
        catch (IOException e) when (Array.IndexOf(HeldElsewhere, e.HResult) >= 0)
        {
            reason = $"the data folder '{folder}' is in use by another copy of the game";
            return Outcome.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return Outcome.Unavailable;
        }
    }

    /// <summary>Lets the folder go.</summary>
    public void Dispose() => stream.Dispose();
}
