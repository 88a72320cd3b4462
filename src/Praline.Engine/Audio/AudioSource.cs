using Praline.Engine.Core;

namespace Praline.Engine.Audio;

/// <summary>
/// Plays sounds from a node: one main sound (<see cref="clip"/>, started by <see cref="Play"/>, looping
/// if <see cref="loop"/>) whose <see cref="volume"/> and <see cref="pitch"/> may change while it plays,
/// and any number of one-shots on top.
/// </summary>
/// <remarks>
/// Changes to <see cref="volume"/> and <see cref="pitch"/> reach the playing sound in the same frame's
/// LateUpdate, so components may set them in Update. Disabling or destroying the source stops all
/// of its sounds.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    /// <summary>The main sound.</summary>
    public AudioClip? clip;

    /// <summary>Gain of the main sound, 0..1; also scales one-shots.</summary>
    public float volume = 1f;

    /// <summary>Playback speed of the main sound (2 = an octave up).</summary>
    public float pitch = 1f;

    /// <summary>Whether the main sound repeats until stopped.</summary>
    public bool loop;

    private readonly List<AudioVoice> oneShots = [];

    private AudioVoice main;

    private float sentVolume;

    private float sentPitch;

    /// <summary>True while the main sound plays (one-shots do not count).</summary>
    public bool isPlaying => Audio.IsPlaying(main);

    /// <summary>The handle of the main sound (<see cref="AudioVoice.None"/> before <see cref="Play"/>).</summary>
    public AudioVoice MainVoice => main;

    /// <summary>Starts <see cref="clip"/> from its beginning, stopping the main sound if it plays; nothing happens without a clip or while disabled.</summary>
    public void Play()
    {
        Audio.Stop(main);
        main = AudioVoice.None;
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        sentVolume = volume;
        sentPitch = pitch;
        main = Audio.Play(clip, volume, pitch, loop);
    }

    /// <summary>Stops the main sound; one-shots play on.</summary>
    public void Stop()
    {
        Audio.Stop(main);
        main = AudioVoice.None;
    }

    /// <summary>
    /// Plays <paramref name="oneShot"/> once at <see cref="volume"/> × <paramref name="volumeScale"/>
    /// and <paramref name="oneShotPitch"/>, beside whatever else plays; returns its handle.
    /// </summary>
    public AudioVoice PlayOneShot(AudioClip? oneShot, float volumeScale = 1f, float oneShotPitch = 1f)
    {
        if (oneShot is null || !IsActiveAndEnabled)
        {
            return AudioVoice.None;
        }

        oneShots.RemoveAll(v => !Audio.IsPlaying(v));
        var voice = Audio.Play(oneShot, volume * volumeScale, oneShotPitch, loop: false);
        if (!voice.IsNone)
        {
            oneShots.Add(voice);
        }

        return voice;
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        if (main.IsNone)
        {
            return;
        }

        if (volume != sentVolume)
        {
            sentVolume = volume;
            Audio.SetVolume(main, volume);
        }

        if (pitch != sentPitch)
        {
            sentPitch = pitch;
            Audio.SetPitch(main, pitch);
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Stop();
        foreach (var v in oneShots)
        {
            Audio.Stop(v);
        }

        oneShots.Clear();
    }
}
