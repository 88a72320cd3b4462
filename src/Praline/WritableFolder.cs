namespace Praline;

/// <summary>Checks at start-up that a folder the app will write into exists (or can be made) and takes files.</summary>
internal static class WritableFolder
{
    /// <summary>Creates <paramref name="folder"/> if needed and writes and removes a probe file in it; false with the reason otherwise.</summary>
    public static bool TryPrepare(string folder, out string reason)
    {
        reason = string.Empty;
        try
        {
            var full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, $".praline-probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = e.Message;
            return false;
        }
    }
}
