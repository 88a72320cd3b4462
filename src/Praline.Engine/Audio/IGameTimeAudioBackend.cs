namespace Praline.Engine.Audio;

/// <summary>
/// A backend that makes its sound in game time rather than when a device asks: the loop hands it
/// each frame's time once the frame is done (<see cref="Audio.Backend"/> is checked every frame).
/// </summary>
public interface IGameTimeAudioBackend : IAudioBackend
{
    /// <summary>Makes the next <paramref name="seconds"/> of sound. Main thread; must not allocate.</summary>
    void Advance(float seconds);
}
