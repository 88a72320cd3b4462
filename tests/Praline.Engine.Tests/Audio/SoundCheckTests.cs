using Praline.Engine.Audio;

namespace Praline.Engine.Tests.Audio;

public sealed class SoundCheckTests
{
    private const int Rate = 44100;

    private static readonly LoudnessBand[] Bands = [new("Knock", -30f, -10f, LeastOverOthersDb: 0f)];

    public static TheoryData<string, string?> Faults => new()
    {
        { "clean", null },
        { "noise", null },
        { "bright", null },
        { "hot", "peak" },
        { "clipped", "flat tops" },
        { "step", "clicks" },
        { "cut", "clicks" },
        { "nan", "not finite" },
        { "denormal", "not finite" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Run_MixWithOneFault_FailsOnThatFindingAlone(string fixture, string? failing)
    {
        var report = SoundCheck.Run(Wav(Mix(fixture)), Bands);

        Assert.Equal(failing is null ? [] : [failing], report.Failures.Select(f => Fault(f.Text)));
        Assert.Equal(failing is null, report.Passed);
        Assert.EndsWith(failing is null ? "sound check passed\n" : "sound check failed\n", report.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(-20f, 3f, 0, 0f, true)]
    [InlineData(-35f, 3f, 0, 0f, false)]
    [InlineData(-20f, -2f, 0, 0f, false)]
    [InlineData(-20f, float.NaN, 0, 0f, false)]
    [InlineData(-20f, 3f, 3, 0f, false)]
    [InlineData(-20f, 3f, 0, 4.5f, false)]
    public void Run_TheMixersMeasurements_LoudnessInItsBandHeardOverOthersNothingCutOffLimiterGentle(float knockDb, float overDb, long clamped, float reductionDb, bool passes)
    {
        var stats = new MixStatistics
        {
            ClampedSamples = clamped,
            LargestReductionDb = reductionDb,
            Cues = [new CueLoudness("Knock", 12, knockDb, knockDb - 6f, knockDb + 3f, knockDb + 9f, overDb)],
        };

        var report = SoundCheck.Run(Wav(Mix("clean"), MixReport.Format(stats)), Bands);

        Assert.Equal(passes, report.Passed);
        var parsed = MixReport.Parse(MixReport.Format(stats))!;
        Assert.Equal(stats, parsed with { Cues = stats.Cues });
        Assert.Equal(stats.Cues, parsed.Cues);
    }

    [Fact]
    public void Run_KindWithoutABand_Fails()
    {
        var stats = new MixStatistics { Cues = [new CueLoudness("Whistle", 1, -20f, -20f, -20f, -10f)] };

        var report = SoundCheck.Run(Wav(Mix("clean"), MixReport.Format(stats)), Bands);

        Assert.Contains("no band set", Assert.Single(report.Failures).Text, StringComparison.Ordinal);
    }

    private static string Fault(string text) =>
        text.StartsWith("peak", StringComparison.Ordinal) ? "peak"
        : text.Contains("not a number", StringComparison.Ordinal) ? "not finite"
        : text.Contains("flat tops", StringComparison.Ordinal) ? "flat tops"
        : text.Contains("clicks", StringComparison.Ordinal) ? "clicks"
        : text;

    // Half a second of sound with one thing wrong in it (or nothing, or something that only looks wrong).
    private static float[] Mix(string fixture)
    {
        var s = new float[Rate / 2];
        var random = new Random(7);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            s[i] = fixture switch
            {
                // Sharp decaying knocks every 50 ms, their attacks a third of a millisecond long: loud, but not clicks.
                "clean" or "step" or "cut" or "nan" or "denormal" => Knocks(t),
                // Full-band noise and a tone near the top of the band jump a lot from sample to sample, but evenly.
                "noise" => (float)((random.NextDouble() * 2) - 1) * 0.6f,
                "bright" => 0.5f * MathF.Sin(2f * MathF.PI * 17000f * t),
                "hot" => 0.95f * MathF.Sin(2f * MathF.PI * 440f * t),
                "clipped" => Math.Clamp(1.5f * MathF.Sin(2f * MathF.PI * 440f * t), -0.8f, 0.8f),
                _ => throw new ArgumentException(fixture),
            };
        }

        switch (fixture)
        {
            case "step":
                // A sound that starts on a non-zero sample, between two knocks.
                for (var i = Rate / 10 + 1500; i < s.Length; i++)
                {
                    s[i] += 0.2f;
                }

                break;
            case "cut":
                // A sound stopped dead in the middle of a knock.
                for (var i = (Rate / 5) + 30; i < s.Length; i++)
                {
                    s[i] = 0f;
                }

                break;
            case "nan":
                s[1000] = float.NaN;
                break;
            case "denormal":
                s[1000] = 1e-40f;
                break;
        }

        return s;
    }

    private static float Knocks(float t)
    {
        var local = t % 0.05f;
        var rise = MathF.Min(1f, local / 0.0003f);
        return 0.7f * rise * MathF.Exp(-local / 0.01f) * MathF.Sin(2f * MathF.PI * 1900f * local);
    }

    private static WavFile Wav(float[] mono, string? comment = null)
    {
        var path = Path.GetTempFileName();
        try
        {
            var writer = WavWriter.Create(path, Rate, WavSampleFormat.Float32);
            writer.Write(mono);
            writer.Close(comment);
            return WavFile.Read(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
