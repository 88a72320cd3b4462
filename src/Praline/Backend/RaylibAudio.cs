using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Praline.Engine.Audio;
using Praline.Engine.Diagnostics;
using Raylib_cs;

namespace Praline.Backend;

/// <summary>
/// The app's sound device over raylib's audio: one mono stream of floats that raylib's audio thread
/// fills from the engine's <see cref="AudioMixer"/> through a callback, so loops never gap and no
/// per-frame pumping is needed however slow a frame is.
/// </summary>
/// <remarks>
/// Raylib has one audio device per process and its stream callback carries no user pointer, so
/// there is at most one instance, kept in a static for the callback. The device is closed when the
/// process exits (or on <see cref="Dispose"/>).
/// </remarks>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>The rate the mix is made at; raylib converts it to the device's own.</summary>
    public const int SampleRate = 44100;

    private static RaylibAudio? current;
    private static bool failed;

    private readonly AudioMixer mixer = new(SampleRate);
    private AudioStream stream;
    private bool disposed;

    private RaylibAudio(AudioStream stream) => this.stream = stream;

    /// <inheritdoc />
    public float MasterVolume
    {
        get => mixer.MasterVolume;
        set => mixer.MasterVolume = value;
    }

    /// <summary>
    /// Opens the default audio device and starts the mix; returns null, with one warning in the log,
    /// where there is no usable device (the game then plays silently). Calling it again returns the
    /// backend already open, or null at once after a failure.
    /// </summary>
    public static IAudioBackend? TryCreate()
    {
        if (current is not null || failed)
        {
            return current;
        }

        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Fail("no audio device could be opened");
                return null;
            }

            var stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                Fail("the audio device refused a stream");
                return null;
            }

            var audio = new RaylibAudio(stream);
            Volatile.Write(ref current, audio);
            Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib.PlayAudioStream(stream);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => audio.Dispose();
            return audio;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Fail($"raylib's audio could not be loaded ({e.Message})");
            return null;
        }
    }

    /// <inheritdoc />
    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop) => mixer.Play(clip, volume, pitch, loop);

    /// <inheritdoc />
    public bool IsPlaying(AudioVoice voice) => mixer.IsPlaying(voice);

    /// <inheritdoc />
    public void SetVolume(AudioVoice voice, float volume) => mixer.SetVolume(voice, volume);

    /// <inheritdoc />
    public void SetPitch(AudioVoice voice, float pitch) => mixer.SetPitch(voice, pitch);

    /// <inheritdoc />
    public void Stop(AudioVoice voice) => mixer.Stop(voice);

    /// <inheritdoc />
    public void StopAll() => mixer.StopAll();

    /// <summary>Stops the stream and closes the device; sounds played afterwards are kept track of but not heard.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        // Closing the device waits for the audio thread, so no callback is running once it returns.
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        Volatile.Write(ref current, null);
        stream = default;
    }

    private static void Fail(string reason)
    {
        failed = true;
        Log.Warning($"Sound is off: {reason}; the game plays on silently.");
    }

    // Runs on raylib's audio thread, inside raylib's audio lock: it must not call raylib, must not
    // block for long, and must never throw, or the process goes down with it.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var audio = Volatile.Read(ref current);
        if (audio is null)
        {
            output.Clear();
            return;
        }

        try
        {
            audio.mixer.Render(output);
        }
        catch (Exception)
        {
            output.Clear();
        }
    }
}
