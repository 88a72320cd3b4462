namespace Praline.Engine.Audio;

/// <summary>
/// A software mixer for device and file backends: up to <see cref="VoiceLimit"/> sounds at once, each
/// with its own gain, pitch and looping, summed into mono output at one sample rate and kept under
/// <see cref="Ceiling"/> by a look-ahead limiter.
/// </summary>
/// <remarks>
/// Thread-safe: the game calls the <see cref="IAudioBackend"/> members from the main thread while a
/// device thread calls <see cref="Render"/>. Gain changes, stops and mute ramp over
/// <see cref="RampSeconds"/> so they never click, and so do loops as they start; one-shots start
/// without a ramp, so a clip's own attack stays sharp (their clips are expected to start at zero).
/// When every voice is taken, a new sound replaces the oldest one-shot, which fades out over the
/// ramp on a spare voice rather than stopping dead; loops are never replaced. The game's volumes
/// are meant to keep the sum under the ceiling; where they do not, the limiter lowers the gain
/// smoothly over <see cref="LatencySeconds"/>, the delay it adds to everything. Every sound's own
/// loudness is measured as it plays, and how far it stands over the other kinds of sound playing
/// with it (<see cref="Statistics"/>). Rendering allocates nothing.
/// </remarks>
public sealed partial class AudioMixer : IAudioBackend
{
    /// <summary>Most sounds that play at once.</summary>
    public const int VoiceLimit = 32;

    /// <summary>Seconds over which gain changes, stops and mute are smoothed.</summary>
    public const float RampSeconds = 0.005f;

    /// <summary>The largest sample the mix ever has (−1.5 dBFS).</summary>
    public const float Ceiling = PeakLimiter.Ceiling;

    /// <summary>How late the mix comes out: the limiter's look-ahead.</summary>
    public const float LatencySeconds = PeakLimiter.LookAheadSeconds;

    // Voices replaced while every voice is taken fade out on these, beside the ones that play.
    private const int SpareVoices = 8;

    private readonly Lock gate = new();
    private readonly Slot[] slots = new Slot[VoiceLimit + SpareVoices];
    private readonly float rampStep;
    private readonly PeakLimiter limiter;
    private readonly MixMeter meter;
    private float masterTarget = 1f;
    private float master = 1f;
    private long lastId;

    /// <summary>Creates a mixer that renders <paramref name="sampleRate"/> samples per second.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The rate is outside the range clips may have.</exception>
    public AudioMixer(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, AudioClip.MinimumSampleRate);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, AudioClip.MaximumSampleRate);
        SampleRate = sampleRate;
        rampStep = 1f / (RampSeconds * sampleRate);
        limiter = new PeakLimiter(sampleRate);
        meter = new MixMeter(sampleRate);
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = new Slot(meter);
        }
    }

    /// <summary>Samples the output lags the sounds by (the limiter's look-ahead).</summary>
    public int LatencySamples => limiter.Latency;

    /// <summary>What the mix has done so far: its peaks, the limiter's work, replaced voices and the loudness of every kind of sound.</summary>
    public MixStatistics Statistics
    {
        get
        {
            lock (gate)
            {
                return meter.Snapshot();
            }
        }
    }

    /// <summary>Output samples per second.</summary>
    public int SampleRate { get; }

    /// <inheritdoc />
    public float MasterVolume
    {
        get
        {
            lock (gate)
            {
                return masterTarget;
            }
        }

        set
        {
            lock (gate)
            {
                masterTarget = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            }
        }
    }

    /// <summary>Sounds being mixed now, fading ones included.</summary>
    public int ActiveVoices
    {
        get
        {
            lock (gate)
            {
                var n = 0;
                foreach (var s in slots)
                {
                    n += s.Active ? 1 : 0;
                }

                return n;
            }
        }
    }

    /// <inheritdoc />
    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (gate)
        {
            var slot = FreeSlot();
            if (slot is null)
            {
                meter.Refused++;
                return AudioVoice.None;
            }

            var id = ++lastId;
            slot.Start(id, clip, (double)clip.SampleRate / SampleRate, volume, pitch, loop);
            return new AudioVoice(id);
        }
    }

    /// <inheritdoc />
    public bool IsPlaying(AudioVoice voice)
    {
        lock (gate)
        {
            return Find(voice) is { Stopping: false };
        }
    }

    /// <inheritdoc />
    public void SetVolume(AudioVoice voice, float volume)
    {
        lock (gate)
        {
            if (Find(voice) is { Stopping: false } s)
            {
                s.TargetGain = volume;
            }
        }
    }

    /// <inheritdoc />
    public void SetPitch(AudioVoice voice, float pitch)
    {
        lock (gate)
        {
            if (Find(voice) is { Stopping: false } s)
            {
                s.Pitch = pitch;
            }
        }
    }

    /// <inheritdoc />
    public void Stop(AudioVoice voice)
    {
        lock (gate)
        {
            Find(voice)?.BeginStop();
        }
    }

    /// <inheritdoc />
    public void StopAll()
    {
        lock (gate)
        {
            foreach (var s in slots)
            {
                if (s.Active)
                {
                    s.BeginStop();
                }
            }
        }
    }

    private Slot? Find(AudioVoice voice)
    {
        if (voice.IsNone)
        {
            return null;
        }

        foreach (var s in slots)
        {
            if (s.Active && s.Id == voice.Id)
            {
                return s;
            }
        }

        return null;
    }

    private Slot? FreeSlot()
    {
        Slot? free = null;
        Slot? victim = null;
        var playing = 0;
        foreach (var s in slots)
        {
            if (!s.Active)
            {
                free ??= s;
                continue;
            }

            if (s.Stopping)
            {
                continue;
            }

            playing++;
            if (!s.Loop && (victim is null || s.Id < victim.Id))
            {
                victim = s;
            }
        }

        if (playing < VoiceLimit)
        {
            return free;
        }

        // Every voice is taken: the oldest one-shot gives way, fading out on a spare voice.
        if (victim is null || free is null)
        {
            return null;
        }

        victim.BeginStop();
        meter.Stolen++;
        return free;
    }
}
