using System.Globalization;
using Praline.Autoplay;
using Praline.Content;
using Praline.Engine.Loop;
using Praline.Game.Flow;

namespace Praline.Benchmarks;

/// <summary>
/// <c>-- fidelity [seeds] [pattern]</c>: the bot plays each pattern headless at 60 frames a second,
/// once per seed (1 to 3 unless told), and a line per play-through gives what a player looks at
/// closest: the pieces still in the vessel when dipping begins, the largest jump of a piece against
/// the vessel while it hops to the burner, and the share of the treat's topping points covered at
/// the clear scene. A change to physics or content shows here what it did to them.
/// </summary>
internal static class FidelityProbe
{
    private const int Patience = 12_000;

    public static void Run(string[] args)
    {
        var seeds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        var only = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : -1;
        var patterns = CountPatterns();
        for (var pattern = 0; pattern < patterns; pattern++)
        {
            if (only >= 0 && pattern != only)
            {
                continue;
            }

            for (var seed = 1; seed <= seeds; seed++)
            {
                var watch = Play(pattern, seed);
                Console.WriteLine($"seed {seed} {watch}");
            }
        }
    }

    /// <summary>Plays pattern <paramref name="pattern"/> once with <paramref name="seed"/> and returns what was watched.</summary>
    public static PlayWatch Play(int pattern, int seed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "praline-fidelity-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var host = new HeadlessHost(450, 800, 1f / 60f);
            var bot = BotRun.Start(host, folder, seed, Patience, pattern);

            var watch = new PlayWatch();
            for (var i = 0; i < Patience && !watch.Done; i++)
            {
                bot.Think();
                host.Step();
                watch.Frame();
            }

            return watch;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int CountPatterns()
    {
        using var host = new HeadlessHost(450, 800, 1f / 60f);
        BenchLog.Detach(host);
        ContentRegistry.RegisterAll();
        if (!host.LoadAndActivate("SampleScene", Patience))
        {
            throw new InvalidOperationException("The game scene did not load.");
        }

        return StageManager.Instance?.patternPlans.Length ?? 0;
    }
}
