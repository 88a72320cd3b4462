using System.Collections.Concurrent;
using Praline.Engine.Loop;

namespace Praline.Engine.Rendering;

/// <summary>
/// Asks the window for a picture of the screen at the end of the current frame. The desktop app
/// writes requested pictures as PNG files into its screenshot folder (when it was given one) and
/// ignores them otherwise; headless runs ignore them.
/// </summary>
public static class ScreenCapture
{
    private static readonly RunLocal<ConcurrentQueue<string>> Requests = new(static () => new ConcurrentQueue<string>());

    // Each run has its own requests.
    private static ConcurrentQueue<string> Pending => Requests.Value;

    /// <summary>Requests a screenshot named <paramref name="name"/> (a file name without folder or extension).</summary>
    public static void CaptureScreenshot(string name) => Pending.Enqueue(string.IsNullOrWhiteSpace(name) ? "screenshot" : name);

    /// <summary>Takes the next pending request, if any (the renderer calls this once it has drawn the frame).</summary>
    public static bool TryTake(out string name) => Pending.TryDequeue(out name!);

    /// <summary>Drops every pending request.</summary>
    public static void Clear() => Pending.Clear();
}
