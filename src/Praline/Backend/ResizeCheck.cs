using Praline.Engine.Diagnostics;
using Praline.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Praline.Backend;

/// <summary>
/// <c>--resize</c>: once the game scene has been up a while, resizes the window to each size in turn
/// and asks for a picture of each (<c>resize-WxH</c>) once the view has settled, then ends the run.
/// It checks, on a real window, that the view refits to any size.
/// </summary>
internal sealed class ResizeCheck((int Width, int Height)[] sizes)
{
    /// <summary>Seconds of the game scene before the first resize (the start screen fades in).</summary>
    public const double FirstAfterSeconds = 5.0;

    /// <summary>Seconds between a resize and its picture (the camera and the layout follow at once; the fade and easing settle).</summary>
    public const double SettleSeconds = 1.5;

    private int next;
    private double changedAt = double.NaN;
    private double startedAt = double.NaN;

    /// <summary>True once every size has had its picture.</summary>
    public bool Done => next >= sizes.Length && double.IsNaN(changedAt);

    /// <summary>Call once a frame with the window's clock, once the game scene is up.</summary>
    public void Tick(double now)
    {
        if (double.IsNaN(startedAt))
        {
            startedAt = now;
        }

        if (!double.IsNaN(changedAt))
        {
            if (now - changedAt >= SettleSeconds)
            {
                var (w, h) = sizes[next - 1];
                if (GetScreenWidth() != w || GetScreenHeight() != h)
                {
                    Log.Warning($"--resize asked for {w}x{h}; the window is {GetScreenWidth()}x{GetScreenHeight()}.");
                }

                ScreenCapture.CaptureScreenshot($"resize-{w}x{h}");
                changedAt = double.NaN;
            }

            return;
        }

        if (next < sizes.Length && now - startedAt >= FirstAfterSeconds)
        {
            var (w, h) = sizes[next++];
            SetWindowSize(w, h);
            changedAt = now;
        }
    }
}
