using Praline.Engine.Loop;

namespace Praline;

/// <summary>The desktop app's entry point.</summary>
public static class Program
{
    /// <summary>Runs the game; <c>--headless --frames N</c> runs N frames without a window.</summary>
    public static int Main(string[] args)
    {
        var frames = 60;
        var i = Array.IndexOf(args, "--frames");
        if (i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var n))
        {
            frames = n;
        }

        using var host = new HeadlessHost();
        host.Step(frames);
        return 0;
    }
}
