namespace Praline.Engine.Audio;

/// <summary>
/// Where sounds go: a device in the app, nowhere headless. The engine talks to it through
/// <see cref="Audio"/> and <see cref="AudioSource"/>, which hand it sane values only.
/// </summary>
/// <remarks>
/// Called from the main thread. Volumes are linear gains in 0..1; pitch scales the playback speed
/// (2 = an octave up and half as long). Calls with a handle whose sound has ended do nothing.
/// </remarks>
public interface IAudioBackend
{
    /// <summary>The gain applied to everything; 0 mutes. Changes take effect without a click.</summary>
    float MasterVolume { get; set; }

    /// <summary>Starts <paramref name="clip"/>; returns <see cref="AudioVoice.None"/> when the backend cannot take another sound.</summary>
    AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>True while the sound is audible or would be: not ended, not stopped.</summary>
    bool IsPlaying(AudioVoice voice);

    /// <summary>Changes the gain of a playing sound.</summary>
    void SetVolume(AudioVoice voice, float volume);

    /// <summary>Changes the playback speed of a playing sound.</summary>
    void SetPitch(AudioVoice voice, float pitch);

    /// <summary>Stops a sound (a device fades it out over a few milliseconds).</summary>
    void Stop(AudioVoice voice);

    /// <summary>Stops every sound.</summary>
    void StopAll();
}
