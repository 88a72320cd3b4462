namespace Praline.Engine.Audio;

/// <summary>One run's sound output, used through <see cref="Audio"/>: the backend, the master volume and mute.</summary>
internal sealed class SoundOutput
{
    public IAudioBackend Backend = new SilentAudioBackend();

    public bool Muted;

    public float Volume = 1f;

    public void ApplyMaster() => Backend.MasterVolume = Muted ? 0f : Volume;
}
