/*
 * Forwards playback to a silent backend and keeps a log of the starts. `Play` forwards first, so
 * that the entry can hold the returned voice, through which a test later reads live volume, pitch
 * and playing state. Construction takes the static backend slot and disposal sets it to null, not
 * to the previous backend, so two instances must not overlap.
 */
using Praline.Engine.Audio;

namespace Praline.Game.Tests.Sound;

/// <summary>
/// A silent backend that also remembers every sound started, installed as the game's backend for
/// one test: observers are checked by what they asked to hear.
/// </summary>
internal sealed class RecordingAudio : IAudioBackend, IDisposable
{
    private readonly SilentAudioBackend silent = new();

    public RecordingAudio() => Audio.Backend = this;

    /// <summary>
    /// Entries stay after a sound stops, and their volume and pitch are the values at the start;
    /// use `VolumeOf` and `PitchOf` for later changes.
    /// </summary>
    public List<Played> Plays { get; } = [];

    public float MasterVolume
    {
        get => silent.MasterVolume;
        set => silent.MasterVolume = value;
    }

    public int Count(AudioClip clip) => Plays.Count(p => p.Clip == clip);

    public int Count(IEnumerable<AudioClip> clips) => Plays.Count(p => clips.Contains(p.Clip));

    public float? VolumeOf(AudioVoice voice) => silent.VolumeOf(voice);

    public float? PitchOf(AudioVoice voice) => silent.PitchOf(voice);

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var voice = silent.Play(clip, volume, pitch, loop);
        Plays.Add(new Played(clip, volume, pitch, loop, voice, Engine.Timing.Time.frameCount));
        return voice;
    }

    public bool IsPlaying(AudioVoice voice) => silent.IsPlaying(voice);

    public void SetVolume(AudioVoice voice, float volume) => silent.SetVolume(voice, volume);

    public void SetPitch(AudioVoice voice, float pitch) => silent.SetPitch(voice, pitch);

    public void Stop(AudioVoice voice) => silent.Stop(voice);

    public void StopAll() => silent.StopAll();

    public void Dispose() => Audio.Backend = null;

    public sealed record Played(AudioClip Clip, float Volume, float Pitch, bool Loop, AudioVoice Voice, int Frame);
}
