using System.Globalization;
using System.Text;

namespace Praline.Engine.Audio;

/// <summary>
/// The text form of <see cref="MixStatistics"/> that <see cref="AudioFileOutput"/> leaves as a WAV
/// file's comment: one "key value" line each, then one line per kind of sound,
/// "cue KIND COUNT MEDIAN QUIETEST LOUDEST PEAK OVER" (levels in dBFS, OVER in dB over the other sounds;
/// invariant culture).
/// </summary>
public static class MixReport
{
    /// <summary>The first line, which marks the comment as this form.</summary>
    public const string Heading = "praline mix";

    /// <summary>Writes <paramref name="stats"/> as text.</summary>
    public static string Format(MixStatistics stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append(Heading).Append('\n');
        b.Append(c, $"samples {stats.Samples}\n");
        b.Append(c, $"peak {stats.PeakDb:0.00}\n");
        b.Append(c, $"peak-before-limiter {stats.PeakBeforeLimiterDb:0.00}\n");
        b.Append(c, $"limited-samples {stats.LimitedSamples}\n");
        b.Append(c, $"largest-reduction {stats.LargestReductionDb:0.00}\n");
        b.Append(c, $"clamped-samples {stats.ClampedSamples}\n");
        b.Append(c, $"not-finite-samples {stats.NotFiniteSamples}\n");
        b.Append(c, $"stolen-voices {stats.StolenVoices}\n");
        b.Append(c, $"refused-voices {stats.RefusedVoices}\n");
        foreach (var q in stats.Cues)
        {
            b.Append(c, $"cue {q.Kind} {q.Count} {q.MedianDb:0.0} {q.QuietestDb:0.0} {q.LoudestDb:0.0} {q.PeakDb:0.0} {q.OverOthersDb:0.0}\n");
        }

        return b.ToString();
    }

    /// <summary>Reads text written by <see cref="Format"/>; null when <paramref name="text"/> is not of that form.</summary>
    public static MixStatistics? Parse(string? text)
    {
        if (text is null)
        {
            return null;
        }

        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length == 0 || lines[0] != Heading)
        {
            return null;
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var cues = new List<CueLoudness>();
        foreach (var line in lines.Skip(1))
        {
            var parts = line.Split(' ');
            if (parts[0] == "cue" && parts.Length == 8
                && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count)
                && TryFloat(parts[3], out var median) && TryFloat(parts[4], out var quietest)
                && TryFloat(parts[5], out var loudest) && TryFloat(parts[6], out var peak) && TryFloat(parts[7], out var over))
            {
                cues.Add(new CueLoudness(parts[1], count, median, quietest, loudest, peak, over));
            }
            else if (parts.Length == 2)
            {
                values[parts[0]] = parts[1];
            }
            else
            {
                return null;
            }
        }

        return new MixStatistics
        {
            Samples = Long("samples"),
            PeakDb = Float("peak"),
            PeakBeforeLimiterDb = Float("peak-before-limiter"),
            LimitedSamples = Long("limited-samples"),
            LargestReductionDb = Float("largest-reduction"),
            ClampedSamples = Long("clamped-samples"),
            NotFiniteSamples = Long("not-finite-samples"),
            StolenVoices = (int)Long("stolen-voices"),
            RefusedVoices = (int)Long("refused-voices"),
            Cues = cues,
        };

        long Long(string key) => values.TryGetValue(key, out var v) && long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

        float Float(string key) => values.TryGetValue(key, out var v) && TryFloat(v, out var f) ? f : 0f;
    }

    private static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
