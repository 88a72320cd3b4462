using Praline.Engine.Audio;
using Praline.Engine.Core;

namespace Praline.Game.Sound;

/// <summary>
/// A looping sound whose level follows a target set every frame: it rises quickly, dies away
/// slowly, starts when the target first rises above silence and stops once it has faded out, so a
/// silent loop costs the mixer nothing.
/// </summary>
internal sealed class SoundLoop
{
    private const float Silence = 0.002f;

    private readonly AudioSource source;
    private readonly float attack;
    private readonly float release;
    private float level;

    /// <param name="host">The node whose source plays the loop (it stops with the node).</param>
    /// <param name="clip">The loop.</param>
    /// <param name="attack">Seconds for the level to cover most of a rise.</param>
    /// <param name="release">Seconds for the level to cover most of a fall.</param>
    public SoundLoop(Node host, AudioClip clip, float attack, float release)
    {
        source = host.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.volume = 0f;
        this.attack = attack;
        this.release = release;
    }

    public float Level => level;

    public bool IsPlaying => source.isPlaying;

    public void Follow(float target, float pitch, float dt)
    {
        target = Math.Clamp(target, 0f, 1f);
        var seconds = target > level ? attack : release;
        level += (target - level) * (1f - MathF.Exp(-dt / MathF.Max(seconds, 1e-4f)));
        source.pitch = MathF.Min(pitch, SoundBank.HighestPitch);
        if (level > Silence)
        {
            if (!source.isPlaying)
            {
                source.Play();
            }

            source.volume = level;
        }
        else if (source.isPlaying && target <= Silence)
        {
            level = 0f;
            source.Stop();
        }
    }
}
