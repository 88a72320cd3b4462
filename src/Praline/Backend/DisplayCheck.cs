using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Praline.Backend;

/// <summary>
/// Checks for a usable display before the window opens: raylib's desktop build does not report a
/// display it cannot use, it crashes inside GL set-up (exit 139). So this asks X and GLX directly,
/// the way the window will: can the X server be reached, does it speak GLX 1.3 or later, and does it
/// offer a double-buffered 24-bit colour window with a depth buffer.
/// </summary>
/// <remarks>
/// The X connection is opened on a worker thread: a remote display that never answers is reported
/// after <see cref="AnswerTimeout"/> instead of hanging. X errors during the probe are caught by an
/// error handler of its own (Xlib's default one ends the process). The connection is closed again
/// before raylib opens its own.
/// </remarks>
internal static partial class DisplayCheck
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";

    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(10);

    /// <summary>True when a window can be opened; otherwise a one-line reason.</summary>
    public static bool TryFindDisplay(out string reason) => TryFinish(Start(), out reason);

    /// <summary>
    /// Starts the probe on a worker thread, so it runs alongside the rest of start-up (loading the
    /// X and GL libraries and asking the server takes a tenth of a second or more); the result is
    /// null when a window can be opened, else the reason.
    /// </summary>
    public static Task<string?> Start()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return Task.FromResult<string?>(null);
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return Task.FromResult<string?>("no display: DISPLAY is not set (run under an X server or xvfb-run, or use --headless).");
        }

        return Task.Run(() => Probe(display));
    }

    /// <summary>Waits for a probe from <see cref="Start"/>; true when a window can be opened, otherwise a one-line reason.</summary>
    public static bool TryFinish(Task<string?> probe, out string reason)
    {
        if (!probe.Wait(AnswerTimeout))
        {
            reason = $"no display: the X server at DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} does not answer (use xvfb-run, or --headless).";
            return false;
        }

        reason = probe.Result ?? string.Empty;
        return probe.Result is null;
    }

    /// <summary>Null when the display can take an OpenGL window; else why not.</summary>
    private static string? Probe(string display)
    {
        IntPtr dpy;
        try
        {
            dpy = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"no display: the X library {X11} cannot be loaded ({e.Message}).";
        }

        if (dpy == IntPtr.Zero)
        {
            return $"no display: cannot connect to an X server at DISPLAY={display} (start one, use xvfb-run, or --headless).";
        }

        unsafe
        {
            var previous = XSetErrorHandler(&OnXError);
            try
            {
                return ProbeGl(dpy, display);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return $"no display: the OpenGL library {Gl} cannot be loaded ({e.Message}).";
            }
            finally
            {
                XCloseDisplay(dpy);
                XSetErrorHandler(previous);
            }
        }
    }

    private static unsafe string? ProbeGl(IntPtr dpy, string display)
    {
        if (!glXQueryExtension(dpy, out _, out _))
        {
            return $"no display: the X server at DISPLAY={display} has no OpenGL (GLX) (use xvfb-run, or --headless).";
        }

        if (!glXQueryVersion(dpy, out var major, out var minor) || major < 1 || (major == 1 && minor < 3))
        {
            return $"no display: the X server at DISPLAY={display} speaks GLX {major}.{minor}; 1.3 or later is needed (use xvfb-run, or --headless).";
        }

        // What the window asks for: a double-buffered RGB window of 8 bits a channel with a depth buffer.
        ReadOnlySpan<int> wanted =
        [
            GlxXRenderable, 1,
            GlxDrawableType, GlxWindowBit,
            GlxRenderType, GlxRgbaBit,
            GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8,
            GlxDepthSize, 24,
            GlxDoubleBuffer, 1,
            0,
        ];
        int count;
        IntPtr configs;
        fixed (int* attributes = wanted)
        {
            configs = glXChooseFBConfig(dpy, XDefaultScreen(dpy), attributes, &count);
        }

        if (configs != IntPtr.Zero)
        {
            XFree(configs);
        }

        return configs == IntPtr.Zero || count == 0
            ? $"no display: the X server at DISPLAY={display} offers no OpenGL window in 24-bit colour (an 8-bit screen?) (use xvfb-run, or --headless)."
            : null;
    }

    // Xlib's default handler ends the process on any X error; here an error just fails the probe's call.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(IntPtr display, IntPtr errorEvent) => 0;

    private const int GlxDoubleBuffer = 5;
    private const int GlxRedSize = 8;
    private const int GlxGreenSize = 9;
    private const int GlxBlueSize = 10;
    private const int GlxDepthSize = 12;
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxXRenderable = 0x8012;
    private const int GlxWindowBit = 1;
    private const int GlxRgbaBit = 1;

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11)]
    private static unsafe partial delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    [LibraryImport(Gl)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport(Gl)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryVersion(IntPtr display, out int major, out int minor);

    [LibraryImport(Gl)]
    private static unsafe partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, int* count);
}
