using BenchmarkDotNet.Running;

namespace Praline.Benchmarks;

/// <summary>
/// Runs the benchmarks picked on the command line (<c>--filter '*Surface*'</c> and the like), or with
/// <c>probe [frames]</c> a quick look at the game scenarios without BenchmarkDotNet, or with
/// <c>fidelity [seeds] [pattern]</c> what the bot's play-throughs look like where a player looks closest,
/// or with <c>playthroughs [count]</c> what each stage costs and walks play-through after play-through,
/// or with <c>sprinkle [seeds] [pattern]</c> what the sprinkled toppings cost the frames' thread.
/// </summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "probe")
        {
            Probe.Run(args);
            return;
        }

        if (args.Length > 0 && args[0] == "fidelity")
        {
            FidelityProbe.Run(args);
            return;
        }

        if (args.Length > 0 && args[0] == "playthroughs")
        {
            PlayThroughProbe.Run(args);
            return;
        }

        if (args.Length > 0 && args[0] == "sprinkle")
        {
            SprinkleProbe.Run(args);
            return;
        }

        if (args.Length > 0 && args[0] == "buildframe")
        {
            BuildFrameProbe.Run(args);
            return;
        }

        if (args.Length > 0 && args[0] == "startup")
        {
            StartUpProbe.Run();
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
