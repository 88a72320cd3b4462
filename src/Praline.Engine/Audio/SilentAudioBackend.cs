using Praline.Engine.Timing;

namespace Praline.Engine.Audio;

/// <summary>
/// The backend of a game without a sound device (headless runs, tests, a machine without audio):
/// nothing is heard, but every sound plays for as long as it would on a device, measured in game
/// time, so <see cref="IsPlaying"/> tells the truth.
/// </summary>
/// <remarks>
/// A one-shot of length L at pitch p ends L/p seconds of <see cref="Time.time"/> after it started
/// (pitch changes on the way are honoured); a loop plays until stopped. Main thread only.
/// </remarks>
public sealed class SilentAudioBackend : IAudioBackend
{
    // Finished sounds are only forgotten when asked about or when enough have piled up, so a game
    // that never asks does not grow this without bound.
    private const int SweepThreshold = 64;

    private readonly Dictionary<long, Voice> voices = [];
    private long lastId;

    /// <inheritdoc />
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Sounds started and not yet ended or stopped.</summary>
    public int PlayingCount
    {
        get
        {
            Sweep();
            return voices.Count;
        }
    }

    /// <inheritdoc />
    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (voices.Count >= SweepThreshold)
        {
            Sweep();
        }

        var id = ++lastId;
        voices[id] = new Voice(clip.Length, loop, pitch, volume, Time.time);
        return new AudioVoice(id);
    }

    /// <inheritdoc />
    public bool IsPlaying(AudioVoice voice)
    {
        if (!voices.TryGetValue(voice.Id, out var v))
        {
            return false;
        }

        if (v.EndedAt(Time.time))
        {
            voices.Remove(voice.Id);
            return false;
        }

        return true;
    }

    /// <summary>The gain a playing sound was last given, or null when it is not playing.</summary>
    public float? VolumeOf(AudioVoice voice) => IsPlaying(voice) ? voices[voice.Id].Volume : null;

    /// <summary>The pitch a playing sound was last given, or null when it is not playing.</summary>
    public float? PitchOf(AudioVoice voice) => IsPlaying(voice) ? voices[voice.Id].Pitch : null;

    /// <inheritdoc />
    public void SetVolume(AudioVoice voice, float volume)
    {
        if (IsPlaying(voice))
        {
            voices[voice.Id].Volume = volume;
        }
    }

    /// <inheritdoc />
    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (IsPlaying(voice))
        {
            voices[voice.Id].SetPitch(pitch, Time.time);
        }
    }

    /// <inheritdoc />
    public void Stop(AudioVoice voice) => voices.Remove(voice.Id);

    /// <inheritdoc />
    public void StopAll() => voices.Clear();

    private void Sweep()
    {
        var now = Time.time;
        foreach (var pair in voices)
        {
            if (pair.Value.EndedAt(now))
            {
                voices.Remove(pair.Key);
            }
        }
    }

    private sealed class Voice(float length, bool loop, float pitch, float volume, float start)
    {
        // Clip seconds played up to markTime; pitch changes fold the time before them in here.
        private double played;
        private float markTime = start;

        public float Pitch { get; private set; } = pitch;

        public float Volume { get; set; } = volume;

        public bool EndedAt(float now) => !loop && PlayedAt(now) >= length;

        public void SetPitch(float value, float now)
        {
            played = PlayedAt(now);
            markTime = now;
            Pitch = value;
        }

        private double PlayedAt(float now) => played + ((double)(now - markTime) * Pitch);
    }
}
