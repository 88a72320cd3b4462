namespace Praline.Engine.Particles;

/// <summary>A number of particles emitted at once at a time of the system's cycle, possibly repeated.</summary>
[Serializable]
public struct ParticleBurst
{
    /// <summary>Seconds into the cycle of the first burst.</summary>
    public float time;

    /// <summary>Fewest particles per burst.</summary>
    public int minCount;

    /// <summary>Most particles per burst (inclusive).</summary>
    public int maxCount;

    /// <summary>How many times the burst fires per cycle (at least once).</summary>
    public int cycles;

    /// <summary>Seconds between repeats.</summary>
    public float interval;

    /// <summary>A single burst of exactly <paramref name="count"/> particles at <paramref name="time"/>.</summary>
    public ParticleBurst(float time, int count)
    {
        this.time = time;
        minCount = count;
        maxCount = count;
        cycles = 1;
        interval = 0.01f;
    }
}
