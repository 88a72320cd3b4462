namespace Praline.Engine.Audio;

/// <summary>
/// The mixer's running measurements: output peaks, the limiter's work, replaced voices, each kind of
/// sound's loudness as it played and how far it stood over the other sounds then. Kept under the
/// mixer's lock; allocates only when a kind of sound is heard for the first time.
/// </summary>
internal sealed class MixMeter(int sampleRate)
{
    /// <summary>The window a sound's loudness is measured over: its loudest 50 ms.</summary>
    public const float WindowSeconds = 0.05f;

    /// <summary>How far a sound stands over the other sounds when nothing else plays: the most that is counted.</summary>
    public const float AloneDb = 60f;

    // Loudness is binned in tenths of a decibel from -120 dBFS up, which a median can be read off;
    // how far a sound stood over the others, in tenths from -AloneDb to +AloneDb.
    private const float FloorDb = -120f;
    private const int BinsPerDb = 10;
    private const int Bins = 120 * BinsPerDb;

    private readonly Dictionary<string, KindLevels> kinds = new(StringComparer.Ordinal);

    public int WindowSamples { get; } = Math.Max(1, (int)(WindowSeconds * sampleRate));

    public long Samples { get; set; }

    public float Peak { get; set; }

    public float PeakBeforeLimiter { get; set; }

    public long LimitedSamples { get; set; }

    public float LeastGain { get; set; } = 1f;

    public long ClampedSamples { get; set; }

    public long NotFinite { get; set; }

    public int Stolen { get; set; }

    public int Refused { get; set; }

    /// <summary>
    /// Counts one sound of <paramref name="kind"/> whose loudest window had mean square <paramref name="meanSquare"/>,
    /// standing <paramref name="overDb"/> over the other sounds in that window, and whose own peak was <paramref name="peak"/>.
    /// </summary>
    public void Heard(string kind, double meanSquare, float peak, float overDb)
    {
        if (!kinds.TryGetValue(kind, out var levels))
        {
            levels = new KindLevels();
            kinds.Add(kind, levels);
        }

        var db = meanSquare > 0 ? 10f * (float)Math.Log10(meanSquare) : FloorDb;
        levels.Count++;
        levels.Bins[Math.Clamp((int)((db - FloorDb) * BinsPerDb), 0, Bins - 1)]++;
        levels.Loudest = MathF.Max(levels.Loudest, db);
        levels.Quietest = MathF.Min(levels.Quietest, db);
        levels.Peak = MathF.Max(levels.Peak, peak);
        levels.OverBins[Math.Clamp((int)((overDb + AloneDb) * BinsPerDb), 0, Bins - 1)]++;
    }

    /// <summary>How far a sound's energy <paramref name="own"/> stands over the others' <paramref name="rest"/> over the same samples, in dB, within ±<see cref="AloneDb"/>.</summary>
    public static float Ratio(double own, double rest)
    {
        if (!(own > 0))
        {
            return -AloneDb;
        }

        return rest > 0 ? Math.Clamp(10f * (float)Math.Log10(own / rest), -AloneDb, AloneDb) : AloneDb;
    }

    public MixStatistics Snapshot()
    {
        var list = new List<CueLoudness>(kinds.Count);
        foreach (var (kind, levels) in kinds)
        {
            list.Add(new CueLoudness(kind, levels.Count, levels.Median(levels.Bins, FloorDb), levels.Quietest, levels.Loudest, Decibels(levels.Peak), levels.Median(levels.OverBins, -AloneDb)));
        }

        list.Sort((a, b) => string.CompareOrdinal(a.Kind, b.Kind));
        return new MixStatistics
        {
            Samples = Samples,
            PeakDb = Decibels(Peak),
            PeakBeforeLimiterDb = Decibels(PeakBeforeLimiter),
            LimitedSamples = LimitedSamples,
            LargestReductionDb = -Decibels(LeastGain),
            ClampedSamples = ClampedSamples,
            NotFiniteSamples = NotFinite,
            StolenVoices = Stolen,
            RefusedVoices = Refused,
            Cues = list,
        };
    }

    /// <summary>A linear level in dBFS; silence reads as -120.</summary>
    public static float Decibels(float level) => level > 1e-6f ? 20f * MathF.Log10(level) : FloorDb;

    private sealed class KindLevels
    {
        public readonly int[] Bins = new int[MixMeter.Bins];
        public readonly int[] OverBins = new int[MixMeter.Bins];
        public int Count;
        public float Loudest = float.NegativeInfinity;
        public float Quietest = float.PositiveInfinity;
        public float Peak;

        public float Median(int[] bins, float lowest)
        {
            var seen = 0;
            for (var i = 0; i < bins.Length; i++)
            {
                seen += bins[i];
                if (seen * 2 >= Count)
                {
                    return lowest + ((i + 0.5f) / BinsPerDb);
                }
            }

            return lowest;
        }
    }
}
