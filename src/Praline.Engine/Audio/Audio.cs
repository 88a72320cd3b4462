using System.Diagnostics.CodeAnalysis;
using Praline.Engine.Loop;

namespace Praline.Engine.Audio;

/// <summary>
/// The game's sound output: the backend in use, the master volume and mute, and one-shots that
/// belong to no <see cref="AudioSource"/>.
/// </summary>
/// <remarks>
/// Silent until the host sets a device backend, so headless runs and tests need nothing. Volumes
/// and pitches are sanitised here once for every backend: volume to 0..1, pitch to
/// <see cref="MinimumPitch"/>..<see cref="MaximumPitch"/>, anything not finite to a harmless
/// value. Each run (<see cref="EngineContext"/>) has its own; main thread only.
/// </remarks>
public static class Audio
{
    /// <summary>The slowest playback a sound may have.</summary>
    public const float MinimumPitch = 1f / 16f;

    /// <summary>The fastest playback a sound may have.</summary>
    public const float MaximumPitch = 16f;


    /// <summary>
    /// Where sounds go. Setting null selects a fresh <see cref="SilentAudioBackend"/>; the sounds of
    /// the old backend are stopped. The host owns the backend and disposes of it, if it must.
    /// </summary>
    [AllowNull]
    public static IAudioBackend Backend
    {
        get => Output.Backend;
        set
        {
            var mixer = Output;
            mixer.Backend.StopAll();
            mixer.Backend = value ?? new SilentAudioBackend();
            mixer.ApplyMaster();
        }
    }

    /// <summary>True while nothing is heard; sounds go on playing (and report so), only silenced.</summary>
    public static bool Muted
    {
        get => Output.Muted;
        set
        {
            var mixer = Output;
            mixer.Muted = value;
            mixer.ApplyMaster();
        }
    }

    /// <summary>The master gain in 0..1 while not muted.</summary>
    public static float Volume
    {
        get => Output.Volume;
        set
        {
            var mixer = Output;
            mixer.Volume = SafeVolume(value);
            mixer.ApplyMaster();
        }
    }

    /// <summary>Plays <paramref name="clip"/> once; returns its handle, or <see cref="AudioVoice.None"/> for a null clip or a full backend.</summary>
    public static AudioVoice PlayOneShot(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        Loop.MainThread.Check("Audio");
        return clip is null ? AudioVoice.None : Output.Backend.Play(clip, SafeVolume(volume), SafePitch(pitch), loop: false);
    }

    /// <summary>True while the sound of <paramref name="voice"/> plays.</summary>
    public static bool IsPlaying(AudioVoice voice) => !voice.IsNone && Output.Backend.IsPlaying(voice);

    /// <summary>Stops the sound of <paramref name="voice"/>; <see cref="AudioVoice.None"/> is ignored.</summary>
    public static void Stop(AudioVoice voice)
    {
        if (!voice.IsNone)
        {
            Output.Backend.Stop(voice);
        }
    }

    /// <summary>Stops every sound.</summary>
    public static void StopAll() => Output.Backend.StopAll();

    /// <summary>Hands a backend that makes its sound in game time the time of the frame just run (the loop calls it).</summary>
    internal static void EndFrame(float seconds)
    {
        if (Output.Backend is IGameTimeAudioBackend timed)
        {
            timed.Advance(seconds);
        }
    }

    internal static AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Loop.MainThread.Check("Audio");
        return Output.Backend.Play(clip, SafeVolume(volume), SafePitch(pitch), loop);
    }

    internal static void SetVolume(AudioVoice voice, float volume)
    {
        if (!voice.IsNone)
        {
            Output.Backend.SetVolume(voice, SafeVolume(volume));
        }
    }

    internal static void SetPitch(AudioVoice voice, float pitch)
    {
        if (!voice.IsNone)
        {
            Output.Backend.SetPitch(voice, SafePitch(pitch));
        }
    }

    internal static float SafeVolume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    internal static float SafePitch(float p) => float.IsFinite(p) ? Math.Clamp(p, MinimumPitch, MaximumPitch) : 1f;

    private static SoundOutput Output => EngineContext.Current.Audio;
}
