using System.Runtime.CompilerServices;
using Praline.Engine.Audio;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Timing;

namespace Praline.Game.Sound;

/// <summary>
/// The sound of one prop or screen element: a component on its node that reads the element's public
/// state once per frame, after all the game's own work of that frame, and plays sounds when that
/// state moves. It never writes to what it watches.
/// </summary>
/// <remarks>
/// What to watch is given in code when the element is found; the values are taken in right then,
/// so attaching to a burner that is already lit does not light it again. Its sounds play from an <see cref="AudioSource"/> on the same node and stop with it.
/// </remarks>
public sealed class PropSound : Behaviour
{
    // Each run numbers its prop sounds from 1, so a seeded run sounds the same whatever ran before.
    private static readonly RunLocal<StrongBox<int>> Seeds = new(static () => new StrongBox<int>());

    private readonly List<Action<float>> watches = [];
    private AudioSource? source;
    private SynthNoise random = new(Interlocked.Increment(ref Seeds.Value.Value));

    /// <summary>Plays <paramref name="clip"/> once from this node, at most at <see cref="SoundBank.HighestPitch"/>.</summary>
    public AudioVoice Play(AudioClip clip, float volume, float pitch = 1f)
    {
        source ??= Node.AddComponent<AudioSource>();
        return source.PlayOneShot(clip, volume, MathF.Min(pitch, SoundBank.HighestPitch));
    }

    /// <summary>Plays one of <paramref name="clips"/>, chosen at random, at a pitch drawn from the given range.</summary>
    public AudioVoice PlayAny(IReadOnlyList<AudioClip> clips, float volume, float pitchLow, float pitchHigh)
    {
        var k = Math.Min((int)random.Range(0f, clips.Count), clips.Count - 1);
        return Play(clips[k], volume, random.Range(pitchLow, pitchHigh));
    }

    /// <summary>
    /// Starts this component's random draws afresh from <paramref name="seed"/>. Without it each
    /// component takes the next of a process-wide count, which differs between runs in one process.
    /// </summary>
    public void Reseed(int seed) => random = new SynthNoise(seed);

    /// <summary>A draw in <paramref name="low"/>..<paramref name="high"/> from this component's own sequence (never the game's).</summary>
    public float Random(float low, float high) => random.Range(low, high);

    /// <summary>Calls <paramref name="onRise"/> with the rise whenever <paramref name="value"/> has grown since the last frame.</summary>
    internal PropSound WhenRises(Func<float> value, Action<float> onRise)
    {
        var last = value();
        watches.Add(_ =>
        {
            var now = value();
            if (now > last)
            {
                onRise(now - last);
            }

            last = now;
        });
        return this;
    }

    /// <summary>Calls <paramref name="onTrue"/> whenever <paramref name="flag"/> has turned from false to true since the last frame.</summary>
    internal PropSound WhenBecomesTrue(Func<bool> flag, Action onTrue)
    {
        var last = flag();
        watches.Add(_ =>
        {
            var now = flag();
            if (!last && now)
            {
                onTrue();
            }

            last = now;
        });
        return this;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> as a loop whose level and pitch <paramref name="drive"/> gives each
    /// frame (called with the frame time); the level eases with <paramref name="attack"/> and
    /// <paramref name="release"/> seconds.
    /// </summary>
    internal PropSound Follow(AudioClip clip, Func<float, (float Level, float Pitch)> drive, float attack, float release)
    {
        var loop = new SoundLoop(Node, clip, attack, release);
        watches.Add(dt =>
        {
            var (level, pitch) = drive(dt);
            loop.Follow(level, pitch, dt);
        });
        return this;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var dt = Time.deltaTime;
        foreach (var watch in watches)
        {
            watch(dt);
        }
    }
}
