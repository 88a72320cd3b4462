/*
 * Tests SoundCheck.Run, which judges a WAV file by its samples and by mixer measurements stored in
 * the file's comment. Mix synthesises half a second of sound with at most one fault, and Wav
 * writes it to a temporary file and reads it back, so the checks see what a real file would hold.
 * Fault shortens the wording of a finding to a label that the tests can compare. Measurements
 * travel as text through MixReport.Format, so those tests cover its parsing as well.
 */
using Praline.Engine.Audio;

namespace Praline.Engine.Tests.Audio;

public sealed class SoundCheckTests
{
    private const int Rate = 44100;

    /// <summary>
    /// The one cue kind with a band: its loudness must lie between -30 and -10 dB, and it must be
    /// at least level with the other sounds. A kind missing from this list fails the check.
    /// </summary>
    private static readonly LoudnessBand[] Bands = [new("Knock", -30f, -10f, LeastOverOthersDb: 0f)];

    /// <summary>
    /// Pairs a fixture name of Mix with the label Fault gives to its finding; null means the check
    /// must pass. "noise" and "bright" guard against false alarms.
    /// </summary>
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

        // Comparing the whole list also catches a second finding, so a fixture must break one rule
        // without touching another.
        Assert.Equal(failing is null ? [] : [failing], report.Failures.Select(f => Fault(f.Text)));
        Assert.Equal(failing is null, report.Passed);
        Assert.EndsWith(failing is null ? "sound check passed\n" : "sound check failed\n", report.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first row passes, and each other row spoils one value: loudness below the band, quieter
    /// than the other sounds, an unmeasured NaN, three clamped samples, and 4.5 dB of limiting.
    /// </summary>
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
        // The parsed cues are a different collection, which could make the records unequal even
        // with the same contents. The original collection is therefore put in for this comparison,
        // and the cues are compared item by item on the next line.
        Assert.Equal(stats, parsed with { Cues = stats.Cues });
        Assert.Equal(stats.Cues, parsed.Cues);
    }

    [Fact]
    public void Run_KindWithoutABand_Fails()
    {
        // -20 dB would fit the band for "Knock", so the missing band for "Whistle" is the one
        // reason to fail.
        var stats = new MixStatistics { Cues = [new CueLoudness("Whistle", 1, -20f, -20f, -20f, -10f)] };

        var report = SoundCheck.Run(Wav(Mix("clean"), MixReport.Format(stats)), Bands);

        Assert.Contains("no band set", Assert.Single(report.Failures).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Run_TwoNoiseLoopsWhoseEdgesMeetOnOneSample_IsNotAClick()
    {
        // 9 ms of a play-through's mix: the stirring's swish and the burner's hiss and nothing else,
        // both steady. At its middle an ordinary edge of each falls on the same sample (each alone
        // is about 3 times its neighbours' typical jump); together they are 6.1 times the jumps of
        // the 16 samples either side, and 4.0 times those of 32.
        var mono = TwoLoops.Select(v => v / 32768f).ToArray();

        var report = SoundCheck.Run(Wav(mono), Bands);

        // Looks for clicks alone, so another finding about so short an extract doesn't fail this
        // test.
        Assert.DoesNotContain(report.Failures, f => Fault(f.Text) == "clicks");
    }

    /// <summary>
    /// 16-bit samples, divided by 32768 before use to bring them into -1 to 1. Their order and
    /// values produce the coinciding edges, so changing or trimming them can remove the case being
    /// tested.
    /// </summary>
    private static readonly short[] TwoLoops =
    [
        4473, 3475, 1792, 807, 2679, 5247, 4432, 1525, -149, -1245, -2743, -4070, -4095, -4354, -5149, -5208, -4968, -4026, -1845, -1523,
        -3111, -3684, -2918, -4320, -5266, -3339, -1379, -1028, -2387, -2456, 113, 1354, 688, 1473, 1731, 2455, 3626, 3406, 2153, 1029,
        761, 323, -516, -1054, -1518, -1791, -1030, 1644, 3919, 4120, 2974, 1672, 1833, 1847, 1502, 2512, 3437, 3111, 3005, 3639,
        3939, 4197, 3988, 2851, 2180, 1825, 2335, 2766, 2848, 2310, 1010, -816, -2707, -3984, -3159, -1192, -126, -248, -1501, -2601,
        -2935, -3374, -3317, -3059, -4506, -6234, -5611, -3635, -1671, -972, -1728, -1894, -2198, -2065, -717, -49, -43, -211, -255, 434,
        -176, -1272, 26, 1935, 2704, 2290, 2747, 3811, 4085, 3585, 2853, 2654, 2483, 1966, 2141, 1670, -678, -3731, -5891, -6153,
        -4287, -2542, -3021, -3649, -2901, -2538, -2380, -1217, -154, 970, 1875, 1771, 760, -1025, -575, 1245, 1375, -637, -3314, -3260,
        -1774, -1039, 394, 1027, -1158, -2531, -1224, 915, 1220, 1846, 3936, 4336, 2699, 1786, 3363, 5145, 4437, 2544, 2103, 3414,
        4222, 4001, 2347, 1254, 756, -1029, -2507, -1904, -2881, -4746, -4464, -2437, -1837, -3299, -2293, 203, 296, 3, 396, 254,
        468, 1622, 1593, 744, 197, -145, -718, -985, -1318, -1688, -2191, -3244, -3364, -2806, -3337, -3364, -3769, -4600, -5192, -3488,
        435, 1652, 1845, 2146, 1918, 1539, 1087, 1469, 1544, 932, 847, 1628, 1814, 759, -273, -920, -1411, -634, 1761, 4043,
        4894, 4726, 4441, 4134, 2633, 1478, 2975, 3685, 1210, 406, 1523, 1056, 386, 2, -966, -2057, -3143, -2100, -985, -2271,
        -3489, -4041, -4935, -4921, -4383, -4571, -4464, -3937, -2986, -2898, -1942, -461, -687, -711, 381, 1501, 1245, -169, -856, -765,
        53, 1657, 979, -1859, -3339, -1304, 3025, 4188, 1658, -192, -957, -649, 201, 798, 2299, 4083, 3896, 2130, 1172, 1028,
        1831, 3207, 3376, 3508, 3345, 3003, 2790, 1541, -1, -484, -754, 263, 1568, 487, -2167, -4337, -5288, -4077, -2892, -3078,
        -3354, -2638, -1298, -1529, -2410, -2245, -1186, -1809, -2319, -1233, 668, 931, 252, 996, 2285, 2572, 2228, 2182, 2120, 1824,
        2663, 3140, 2418, 1401, 534, 477, 596, -109, 636, 1488, -40, -1254, -1094, -399, -83, -729, -1101, -89, 434, 315,
        666, 233, 536, 1469, 1762, 1963, 2925, 3670, 2902, 1185, -392, -1023, -991, -1622, -1167, -1181, -2010, -1895, -578, 1138,
        919, -518, -1784, -2645, -1470, -687, -1057, -596, -439, -268, 1001, 1696, -352, -2391, -2251, -1382, 243, 2223, 2164, 1345,
        679, -179, 608, 2189, 4603, 6022, 4458, 1681, -198, -771, -875, -1408, -1403, -282, 1118, 676, -244, 600, 1125, -43,
    ];

    /// <summary>
    /// Ties the tests to key phrases instead of full messages. Text that matches nothing is
    /// returned whole, so an unexpected finding shows up readable in the failed comparison.
    /// </summary>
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
        // The fixed seed gives the same noise in each run, so the result can't vary by chance.
        var random = new Random(7);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            // The levels keep the faults apart: "hot" reaches 0.95 and breaks the peak rule, while
            // "clipped" is cut at 0.8, which gives flat tops without a peak finding. The fixtures
            // that are damaged further down start as the clean knocks.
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
            // Knocks start every 2205 samples, so sample 5910 lies 1500 samples (34 ms) after the
            // third began. That knock has faded to about 0.02, and the jump of 0.2 stands out.
            case "step":
                // A sound that starts on a non-zero sample, between two knocks.
                for (var i = Rate / 10 + 1500; i < s.Length; i++)
                {
                    s[i] += 0.2f;
                }

                break;
            // Sample 8850 is 30 samples into the fifth knock, just past its attack. The last
            // sample kept is about 0.66 and the next is 0, a far larger jump than the waveform
            // makes by itself.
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
            // 1e-40 is finite but below the smallest normal float (about 1.2e-38). The check
            // reports it under the same finding as NaN.
            case "denormal":
                s[1000] = 1e-40f;
                break;
        }

        return s;
    }

    /// <summary>
    /// Restarts every 50 ms. By then the decay has reached e^-5, under 0.005 of full scale, and the
    /// 1900 Hz tone has made 95 whole cycles, so the restart itself makes no click. The rise over
    /// 0.3 ms softens the attack, and the level can't exceed 0.7.
    /// </summary>
    private static float Knocks(float t)
    {
        var local = t % 0.05f;
        var rise = MathF.Min(1f, local / 0.0003f);
        return 0.7f * rise * MathF.Exp(-local / 0.01f) * MathF.Sin(2f * MathF.PI * 1900f * local);
    }

    /// <summary>
    /// Uses 32-bit float samples because an integer format couldn't carry the NaN and denormal
    /// fixtures. The writer must be closed before reading, as Close also takes the comment with the
    /// measurements. The temporary file is deleted even when writing or reading throws.
    /// </summary>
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
