namespace Praline.Backend;

/// <summary>
/// Checks for a display before the window opens: raylib's desktop build does not report a missing
/// X server, it crashes inside GL set-up.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>True when a window can be opened; otherwise a one-line reason.</summary>
    public static bool TryFindDisplay(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = "no display: DISPLAY is not set (run under an X server or xvfb-run, or use --headless).";
            return false;
        }

        // A local display ":N[.S]" has a socket in /tmp/.X11-unix; remote ones ("host:N") are left to X.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (int.TryParse(number, out var n) && !File.Exists($"/tmp/.X11-unix/X{n}") && !Directory.Exists($"/tmp/.X11-unix/X{n}"))
            {
                // File.Exists is false for sockets on some systems; ask the directory listing instead.
                var listed = Directory.Exists("/tmp/.X11-unix") && Directory.EnumerateFileSystemEntries("/tmp/.X11-unix", $"X{n}").Any();
                if (!listed)
                {
                    reason = $"no display: nothing listens on DISPLAY={display} (start the X server or use xvfb-run, or --headless).";
                    return false;
                }
            }
        }

        return true;
    }
}
