namespace Praline.Engine.Audio;

/// <summary>
/// The game's sound going to a WAV file instead of a device: an <see cref="AudioMixer"/> rendered in
/// game time, each frame's share written as the frame ends, so a headless run that races ahead of the
/// clock still gives exactly the sound of what it played.
/// </summary>
/// <remarks>
/// The file is readable at every moment (<see cref="WavWriter"/>); <see cref="Close"/> lets every
/// sound fade out, then adds the mix's measurements (<see cref="MixReport"/>) as the file's comment.
/// A <see cref="Listener"/> (a sound device, in a window) hears every sound too, live: the file's
/// mixer stays the one that says what plays, in game time.
/// <see cref="Close"/> may come from another thread (a signal handler) while the game runs: writing
/// and closing take turns. Advancing allocates nothing.
/// </remarks>
public sealed class AudioFileOutput : IGameTimeAudioBackend, IDisposable
{
    // Long enough for every fade and the limiter's delay to come out when the file is closed.
    private const float TailSeconds = 0.02f;

    // Relayed sounds are looked through for ended ones once this many are remembered.
    private const int ForgetAbove = 128;

    private readonly Lock gate = new();
    private readonly WavWriter writer;
    private readonly float[] buffer = new float[1024];

    // The listener's handle of each sound the file plays, by the file's handle; forgotten as sounds end.
    private readonly Dictionary<long, AudioVoice> relayed = new(ForgetAbove * 2);
    private readonly List<long> ended = new(ForgetAbove * 2);
    private double owed;

    private AudioFileOutput(WavWriter writer)
    {
        this.writer = writer;
        Mixer = new AudioMixer(writer.SampleRate);
    }

    /// <summary>The mixer whose output is written.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>Frames written so far.</summary>
    public long Frames => writer.Frames;

    /// <summary>True once the file is closed; sounds are then still kept track of, but not written.</summary>
    public bool IsClosed => writer.IsClosed;

    /// <summary>A backend that plays every sound as well, live (a sound device), or none. Set it before the first sound.</summary>
    public IAudioBackend? Listener { get; set; }

    /// <inheritdoc />
    public float MasterVolume
    {
        get => Mixer.MasterVolume;
        set
        {
            Mixer.MasterVolume = value;
            Listener?.MasterVolume = value;
        }
    }

    /// <summary>Creates (or replaces) the WAV file at <paramref name="path"/>, its header written at once.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public static AudioFileOutput Create(string path, int sampleRate, WavSampleFormat format) =>
        new(WavWriter.Create(path, sampleRate, format));

    /// <inheritdoc />
    public void Advance(float seconds)
    {
        if (!(seconds > 0f))
        {
            return;
        }

        lock (gate)
        {
            // Whole samples only; the fraction is carried, so no time is lost or added over a run.
            owed += seconds * (double)writer.SampleRate;
            var due = (long)owed;
            owed -= due;
            RenderAndWrite(due);
        }
    }

    /// <summary>Fades every sound out, writes the tail, the mix's measurements and the header, and closes the file.</summary>
    public void Close()
    {
        lock (gate)
        {
            if (writer.IsClosed)
            {
                return;
            }

            Mixer.StopAll();
            RenderAndWrite((long)MathF.Ceiling(TailSeconds * writer.SampleRate));
            writer.Close(MixReport.Format(Mixer.Statistics));
        }
    }

    /// <inheritdoc />
    public void Dispose() => Close();

    /// <inheritdoc />
    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var voice = Mixer.Play(clip, volume, pitch, loop);
        if (Listener is { } listener && !voice.IsNone)
        {
            ForgetEnded();
            var live = listener.Play(clip, volume, pitch, loop);
            if (!live.IsNone)
            {
                relayed[voice.Id] = live;
            }
        }

        return voice;
    }

    /// <inheritdoc />
    public bool IsPlaying(AudioVoice voice) => Mixer.IsPlaying(voice);

    /// <inheritdoc />
    public void SetVolume(AudioVoice voice, float volume)
    {
        Mixer.SetVolume(voice, volume);
        if (Listener is { } listener && relayed.TryGetValue(voice.Id, out var live))
        {
            listener.SetVolume(live, volume);
        }
    }

    /// <inheritdoc />
    public void SetPitch(AudioVoice voice, float pitch)
    {
        Mixer.SetPitch(voice, pitch);
        if (Listener is { } listener && relayed.TryGetValue(voice.Id, out var live))
        {
            listener.SetPitch(live, pitch);
        }
    }

    /// <inheritdoc />
    public void Stop(AudioVoice voice)
    {
        Mixer.Stop(voice);
        if (Listener is { } listener && relayed.Remove(voice.Id, out var live))
        {
            listener.Stop(live);
        }
    }

    /// <inheritdoc />
    public void StopAll()
    {
        Mixer.StopAll();
        Listener?.StopAll();
        relayed.Clear();
    }

    private void ForgetEnded()
    {
        if (relayed.Count < ForgetAbove)
        {
            return;
        }

        foreach (var id in relayed.Keys)
        {
            if (!Mixer.IsPlaying(new AudioVoice(id)))
            {
                ended.Add(id);
            }
        }

        foreach (var id in ended)
        {
            relayed.Remove(id);
        }

        ended.Clear();
    }

    private void RenderAndWrite(long frames)
    {
        while (frames > 0 && !writer.IsClosed)
        {
            var n = (int)Math.Min(frames, buffer.Length);
            var span = buffer.AsSpan(0, n);
            Mixer.Render(span);
            writer.Write(span);
            frames -= n;
        }
    }
}
