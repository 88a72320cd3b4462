/*
 * Plays rattles and sticking ticks through the real mixer into a WAV file, then reads the mixer's
 * statistics to compare their loudness. The test fakes the sprinkling by changing the plate's list
 * and the points' flags, which GameSound turns into cues as the host steps.
 */
using Praline.Engine.Audio;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Game.Props;
using Praline.Game.Sound;

namespace Praline.Game.Tests.Sound;

/// <summary>The game's sounds mixed for real: which of them is heard over the others.</summary>
public sealed class MixBalanceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("praline-balance-").FullName;

    /// <summary>
    /// The output is a using local of the test method, so its file is closed before the folder is
    /// deleted here.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ToppingsSticking_WhileTheSprinklesPatter_TicksStandOverThePatter()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        using var output = AudioFileOutput.Create(Path.Combine(folder, "toppings.wav"), SoundBank.SampleRate, WavSampleFormat.Pcm16);
        Audio.Backend = output;
        var plate = new Node("plate").AddComponent<ToppingPlate>();
        var treat = new Node("treat").AddComponent<DippingObjectInfo>();
        // Sixty points, because frame / 4 runs from 0 to 59 over the 240 frames below.
        var points = Enumerable.Range(0, 60).Select(i =>
        {
            var p = new Node($"Point{i}").AddComponent<ToppingPoint>();
            p.Node.SetParent(treat.Node);
            return p;
        }).ToList();
        GameSound.AttachTo(HeadlessHost.Scene);
        // Lets the sound find the plate and the treat before the first change.
        host.Step(2);

        // A shaker's batches every few frames, and toppings landing on the treat in between, as when sprinkling.
        for (var frame = 0; frame < 240; frame++)
        {
            if (frame % 6 == 0)
            {
                // Only the growth of the list matters for a rattle here, so a null entry can stand
                // for a batch. Every sixth frame gives 40 of them.
                plate.nowToppingInfos.Add(null!);
            }

            if (frame % 4 == 1)
            {
                points[frame / 4].isOccupied = true;
            }

            host.Step();
        }

        host.Step(30);
        // The backend is detached first, so nothing more is sent to an output that is being
        // closed.
        Audio.Backend = null;
        output.Close();
        var cues = output.Mixer.Statistics.Cues.ToDictionary(c => c.Kind);
        // Enough cues of both kinds must have played, or the level comparison below would rest on
        // next to nothing.
        Assert.True(cues["Rattle"].Count >= 30 && cues["Stick"].Count >= 30, $"{cues["Rattle"].Count} rattles, {cues["Stick"].Count} ticks");
        Assert.True(cues["Stick"].OverOthersDb >= SoundLevels.StickOverOthers, $"the ticks stand {cues["Stick"].OverOthersDb:0.0} dB over the sprinkles");
        Assert.True(output.Mixer.Statistics.PeakBeforeLimiterDb <= SoundCheck.PeakCeilingDb, $"the sum peaked at {output.Mixer.Statistics.PeakBeforeLimiterDb:0.00} dBFS");
    }
}
