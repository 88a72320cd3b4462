using System.Numerics;

namespace Praline.Autoplay;

/// <summary>
/// Finger movements as frame-by-frame pointer states, with a little human unsteadiness: each gesture
/// is a sequence of <see cref="Pointer"/>s, one per frame. The unsteadiness comes from the bot's own
/// seeded generator, never from the game's.
/// </summary>
public sealed class Gestures(Random random)
{
    /// <summary>How far, in pixels, a finger wanders from where it means to be.</summary>
    public float Tremor { get; set; } = 1.5f;

    /// <summary>A press and release at a point, held for a few frames (a real tap spans frames).</summary>
    public IEnumerable<Pointer> Tap(Vector2 at, int frames = 3)
    {
        var p = Near(at, 3f);
        for (var i = 0; i < frames; i++)
        {
            yield return new Pointer(p, true);
        }

        yield return new Pointer(p, false);
    }

    /// <summary>Holds still at a point for <paramref name="frames"/> frames, then lifts.</summary>
    public IEnumerable<Pointer> Hold(Vector2 at, int frames)
    {
        var p = Near(at, 3f);
        for (var i = 0; i < frames; i++)
        {
            yield return new Pointer(Near(p, Tremor * 0.3f), true);
        }

        yield return new Pointer(p, false);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames with an ease, lingers, lifts.</summary>
    public IEnumerable<Pointer> Drag(Vector2 from, Vector2 to, int frames, int linger = 4)
    {
        var a = Near(from, 3f);
        var b = Near(to, 4f);
        yield return new Pointer(a, true);
        for (var i = 1; i <= frames; i++)
        {
            var s = i / (float)frames;
            var eased = s * s * (3f - (2f * s));
            yield return new Pointer(Near(Vector2.Lerp(a, b, eased), Tremor), true);
        }

        for (var i = 0; i < linger; i++)
        {
            yield return new Pointer(b, true);
        }

        yield return new Pointer(b, false);
    }

    /// <summary>Presses at a point on a circle and goes round it <paramref name="turns"/> times.</summary>
    public IEnumerable<Pointer> Circles(Vector2 centre, float radius, float turns, int framesPerTurn)
    {
        var r = radius * (0.9f + (0.2f * (float)random.NextDouble()));
        var phase = (float)random.NextDouble() * MathF.Tau;
        var total = (int)(turns * framesPerTurn);
        for (var i = 0; i <= total; i++)
        {
            var angle = phase + (MathF.Tau * i / framesPerTurn);
            yield return new Pointer(Near(centre + (r * new Vector2(MathF.Cos(angle), MathF.Sin(angle))), Tremor), true);
        }

        yield return new Pointer(centre + (r * new Vector2(MathF.Cos(phase), MathF.Sin(phase))), false);
    }

    /// <summary>Lifts and does nothing for <paramref name="frames"/> frames.</summary>
    public static IEnumerable<Pointer> Rest(Vector2 at, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return new Pointer(at, false);
        }
    }

    /// <summary>A point a little off <paramref name="p"/>, up to <paramref name="spread"/> pixels each way.</summary>
    public Vector2 Near(Vector2 p, float spread) =>
        p + new Vector2(((float)random.NextDouble() - 0.5f) * 2f * spread, ((float)random.NextDouble() - 0.5f) * 2f * spread);
}
