using Praline.Autoplay;
using Praline.Content;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Storage;
using Praline.Game.Flow;

namespace Praline.Benchmarks;

/// <summary>The start of a headless play-through by the bot, as the probes that watch one make it.</summary>
internal static class BotRun
{
    /// <summary>
    /// Gives <paramref name="host"/>'s run a settings store in <paramref name="folder"/> (at
    /// <paramref name="pattern"/>, if given), registers the content, seeds the random numbers and a
    /// bot with <paramref name="seed"/>, hands it the input and loads the game scene within
    /// <paramref name="patience"/> frames; throws if the scene does not load.
    /// </summary>
    public static AutoplayBot Start(HeadlessHost host, string folder, int seed, int patience, int? pattern = null)
    {
        // The host opens the run's context, which holds the settings: the store comes after it.
        var store = new SettingsStore(folder);
        SettingsStore.Current = store;
        if (pattern is { } p)
        {
            store.SetInt(DataController.StageIndexKey, p);
        }

        BenchLog.Detach(host);
        ContentRegistry.RegisterAll();
        Rng.Seed(seed);
        var bot = new AutoplayBot(seed);
        host.Loop.InputSource = bot.Input;
        if (!host.LoadAndActivate("SampleScene", patience))
        {
            throw new InvalidOperationException("The game scene did not load.");
        }

        return bot;
    }
}
