using System.Globalization;

namespace Praline.Engine.Audio;

/// <summary>
/// Judges a mix by ear's stand-ins: the peak at most <see cref="PeakCeilingDb"/>; no sample bent by a
/// hard limit (no flat tops in the file, nothing cut off in the mixer, the limiter never turning the
/// mix down by more than <see cref="MaximumReductionDb"/>); no click (a lone jump far larger than the
/// samples around it); no NaN, infinity or denormal number; and, where the file carries the mixer's
/// measurements, each kind of sound's median loudness within its band (and, for a kind that must be
/// heard over what plays with it, far enough over the other sounds).
/// </summary>
public static class SoundCheck
{
    /// <summary>The loudest sample allowed, in dBFS.</summary>
    public const float PeakCeilingDb = -1f;

    /// <summary>The most the limiter may turn the mix down: beyond it the limiter squashes what it should only catch.</summary>
    public const float MaximumReductionDb = 3f;

    /// <summary>A jump between two samples smaller than this (about -46 dBFS) is never heard as a click.</summary>
    public const float ClickFloor = 0.005f;

    /// <summary>A click is a jump this many times the typical jump of the samples around it.</summary>
    public const float ClickRatio = 6f;

    // The typical jump is the root mean square of this many jumps on each side (0.7 ms). Sixteen
    // were too few to judge noise by: two steady noise loops (the stirring and the burner) whose
    // ordinary edges met on one sample stood 6.1 times over their 16 neighbours' jumps either side,
    // and 4.0 times over 32's.
    private const int ClickContext = 32;

    // A run of this many equal samples at a high level is the flat top of a clipped wave.
    private const int FlatTopRun = 3;
    private const float FlatTopLevel = 0.5f;

    /// <summary>Checks <paramref name="wav"/>; loudness is checked against <paramref name="bands"/> when the file carries the mixer's measurements.</summary>
    public static SoundCheckReport Run(WavFile wav, IReadOnlyList<LoudnessBand> bands)
    {
        ArgumentNullException.ThrowIfNull(wav);
        ArgumentNullException.ThrowIfNull(bands);
        var findings = new List<SoundCheckFinding>();
        var c = CultureInfo.InvariantCulture;
        var s = wav.Samples;
        var channels = wav.Channels;

        var peak = 0f;
        long notFinite = 0, denormal = 0;
        foreach (var x in s)
        {
            if (!float.IsFinite(x))
            {
                notFinite++;
            }
            else
            {
                peak = MathF.Max(peak, MathF.Abs(x));
                denormal += float.IsSubnormal(x) ? 1 : 0;
            }
        }

        var peakDb = MixMeter.Decibels(peak);
        findings.Add(new(peakDb <= PeakCeilingDb, string.Create(c, $"peak {peakDb:0.00} dBFS (at most {PeakCeilingDb:0.0})")));
        findings.Add(new(notFinite == 0 && denormal == 0, $"{notFinite} samples not a number or infinite, {denormal} denormal"));

        var flatTops = 0;
        var clicks = new List<double>();
        for (var ch = 0; ch < channels; ch++)
        {
            flatTops += CountFlatTops(s, ch, channels);
            FindClicks(s, ch, channels, wav.SampleRate, clicks);
        }

        findings.Add(new(flatTops == 0, $"{flatTops} flat tops (runs of {FlatTopRun} equal samples above {FlatTopLevel})"));
        var clickText = clicks.Count == 0 ? "no clicks" : $"{clicks.Count} clicks, first at {string.Join(", ", clicks.Order().Take(5).Select(t => t.ToString("0.000 s", c)))}";
        findings.Add(new(clicks.Count == 0, clickText));

        var mix = MixReport.Parse(wav.Comment);
        if (mix is null)
        {
            findings.Add(new(true, "no mixer measurements in the file (not written by the game, or the run did not close it): limiter and loudness not checked"));
        }
        else
        {
            findings.Add(new(
                mix.ClampedSamples == 0 && mix.NotFiniteSamples == 0 && mix.LargestReductionDb <= MaximumReductionDb,
                string.Create(c, $"mixer: sum peaked at {mix.PeakBeforeLimiterDb:0.00} dBFS; limiter on for {mix.LimitedSamples} samples, at most {mix.LargestReductionDb:0.00} dB (at most {MaximumReductionDb:0.0}); {mix.ClampedSamples} samples cut off; {mix.NotFiniteSamples} not finite; {mix.StolenVoices} voices replaced, {mix.RefusedVoices} refused")));
            foreach (var cue in mix.Cues)
            {
                var band = bands.FirstOrDefault(b => b.Kind == cue.Kind);
                var line = string.Create(c, $"{cue.Kind,-14} {cue.Count,5} plays, median {cue.MedianDb,6:0.0} dBFS (quietest {cue.QuietestDb:0.0}, loudest {cue.LoudestDb:0.0}, peak {cue.PeakDb:0.0}), {cue.OverOthersDb,5:+0.0;-0.0} dB over other sounds");
                if (band is null)
                {
                    findings.Add(new(false, line + ": no band set for this kind"));
                    continue;
                }

                var heard = float.IsNegativeInfinity(band.LeastOverOthersDb) || cue.OverOthersDb >= band.LeastOverOthersDb;
                var over = float.IsNegativeInfinity(band.LeastOverOthersDb) ? string.Empty : string.Create(c, $", at least {band.LeastOverOthersDb:+0;-0} over other sounds");
                findings.Add(new(
                    cue.MedianDb >= band.LowDb && cue.MedianDb <= band.HighDb && heard,
                    line + string.Create(c, $"; band {band.LowDb:0}..{band.HighDb:0}{over}")));
            }
        }

        return new SoundCheckReport(wav, findings);
    }

    private static int CountFlatTops(float[] s, int channel, int channels)
    {
        var found = 0;
        var run = 1;
        for (var i = channel + channels; i < s.Length; i += channels)
        {
            var x = s[i];
            if (x == s[i - channels] && MathF.Abs(x) >= FlatTopLevel)
            {
                if (++run == FlatTopRun)
                {
                    found++;
                }
            }
            else
            {
                run = 1;
            }
        }

        return found;
    }

    private static void FindClicks(float[] s, int channel, int channels, int rate, List<double> clicks)
    {
        var n = s.Length / channels;
        if (n < (2 * ClickContext) + 2)
        {
            return;
        }

        // Prefix sums of the squared jumps, so each sample's neighbourhood costs two subtractions.
        var sums = new double[n];
        for (var i = 1; i < n; i++)
        {
            var d = s[(i * channels) + channel] - s[((i - 1) * channels) + channel];
            sums[i] = sums[i - 1] + (d * (double)d);
        }

        var lastClick = -rate;
        for (var i = ClickContext + 1; i < n - ClickContext; i++)
        {
            var d = MathF.Abs(s[(i * channels) + channel] - s[((i - 1) * channels) + channel]);
            if (d < ClickFloor)
            {
                continue;
            }

            var around = (sums[i - 1] - sums[i - 1 - ClickContext]) + (sums[i + ClickContext] - sums[i]);
            var typical = Math.Sqrt(around / (2 * ClickContext));
            if (d > ClickRatio * typical && i - lastClick > rate / 100)
            {
                lastClick = i;
                clicks.Add(i / (double)rate);
            }
        }
    }
}
