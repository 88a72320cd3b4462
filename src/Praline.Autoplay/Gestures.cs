using System.Numerics;
using Praline.Engine.Timing;

namespace Praline.Autoplay;

/// <summary>
/// Finger movements with a little human unsteadiness: each gesture is a sequence of
/// <see cref="Pointer"/>s, one per frame, played against game time. The unsteadiness comes from the
/// bot's own seeded generator, never from the game's.
/// </summary>
/// <remarks>
/// <para>
/// A gesture is planned in game seconds and lasts them at any frame rate: each frame it is read, it
/// looks at how long ago (in <see cref="Time.time"/>) its first frame was and puts the finger where
/// the plan has it at that moment. A part of a gesture (a drag's move, a hold, the circles) ends on
/// the frame nearest its planned end (half a frame's tolerance), and the finger lifts on the frame
/// nearest the end of the whole gesture: at a steady frame time each lasts its seconds rounded to
/// whole frames, at any frame time within half a frame of them. A drag's move ends on a frame that
/// shows where it was aimed; the finger lifts where the gesture ends.
/// </para>
/// <para>
/// Only the time read differs from frame to frame: at a fixed frame time, a seed gives the same
/// gestures every run. Read a gesture on the main thread, once per frame, after the loop has advanced
/// the clock (as <see cref="BotInput"/> does: the loop reads its input once the frame's time is set).
/// </para>
/// </remarks>
public sealed class Gestures(Random random)
{
    /// <summary>How long a tap holds the finger down: three frames at 50 a second.</summary>
    public const float TapSeconds = 0.06f;

    /// <summary>How far, in pixels, a finger wanders from where it means to be.</summary>
    public float Tremor { get; set; } = 1.5f;

    /// <summary>A press and release at a point, held for <paramref name="seconds"/> (a real tap spans frames).</summary>
    public IEnumerable<Pointer> Tap(Vector2 at, float seconds = TapSeconds)
    {
        var p = Near(at, 3f);
        var clock = GestureClock.Start();
        do
        {
            yield return new Pointer(p, true);
        }
        while (clock.Before(seconds));

        yield return new Pointer(p, false);
    }

    /// <summary>Holds still at a point for <paramref name="seconds"/>, then lifts.</summary>
    public IEnumerable<Pointer> Hold(Vector2 at, float seconds)
    {
        var p = Near(at, 3f);
        var clock = GestureClock.Start();
        do
        {
            yield return new Pointer(Near(p, Tremor * 0.3f), true);
        }
        while (clock.Before(seconds));

        yield return new Pointer(p, false);
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="seconds"/>
    /// with an ease, stays there and lifts <paramref name="linger"/> seconds after arriving (on the
    /// frame after the arrival at the least).
    /// </summary>
    public IEnumerable<Pointer> Drag(Vector2 from, Vector2 to, float seconds, float linger = 0.08f)
    {
        var a = Near(from, 3f);
        var b = Near(to, 4f);
        var clock = GestureClock.Start();
        yield return new Pointer(a, true);
        while (true)
        {
            var s = clock.Progress(seconds);
            if (s >= 1f)
            {
                // The move's last frame is where the finger was aimed, whatever the frame time.
                yield return new Pointer(Near(b, Tremor), true);
                break;
            }

            var eased = s * s * (3f - (2f * s));
            yield return new Pointer(Near(Vector2.Lerp(a, b, eased), Tremor), true);
        }

        while (clock.Before(seconds + linger))
        {
            yield return new Pointer(b, true);
        }

        yield return new Pointer(b, false);
    }

    /// <summary>
    /// Presses at a point on a circle and goes round it <paramref name="turns"/> times, a turn every
    /// <paramref name="secondsPerTurn"/>, and lifts where the turns end, when they end.
    /// </summary>
    public IEnumerable<Pointer> Circles(Vector2 centre, float radius, float turns, float secondsPerTurn)
    {
        var r = radius * (0.9f + (0.2f * (float)random.NextDouble()));
        var phase = (float)random.NextDouble() * MathF.Tau;
        var seconds = turns * secondsPerTurn;
        var clock = GestureClock.Start();
        do
        {
            yield return new Pointer(Near(OnCircle(clock.Progress(seconds)), Tremor), true);
        }
        while (clock.Before(seconds));

        yield return new Pointer(OnCircle(1f), false);

        Vector2 OnCircle(float s)
        {
            var angle = phase + (MathF.Tau * turns * s);
            return centre + (r * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
    }

    /// <summary>Lifts and does nothing for <paramref name="seconds"/>.</summary>
    public static IEnumerable<Pointer> Rest(Vector2 at, float seconds)
    {
        var clock = GestureClock.Start();
        while (clock.Before(seconds))
        {
            yield return new Pointer(at, false);
        }
    }

    /// <summary>A point a little off <paramref name="p"/>, up to <paramref name="spread"/> pixels each way.</summary>
    public Vector2 Near(Vector2 p, float spread) =>
        p + new Vector2(((float)random.NextDouble() - 0.5f) * 2f * spread, ((float)random.NextDouble() - 0.5f) * 2f * spread);

    /// <summary>
    /// Game seconds since a gesture's first frame, as its later frames see them, and where a frame
    /// falls against a planned moment, to the nearest frame.
    /// </summary>
    private readonly struct GestureClock
    {
        private readonly float start;

        private GestureClock(float start) => this.start = start;

        /// <summary>Starts on the gesture's first frame.</summary>
        public static GestureClock Start() => new(Time.time);

        private static float HalfFrame => Time.deltaTime * 0.5f;

        private float Elapsed => Time.time - start;

        /// <summary>True while this frame is nearer a moment before <paramref name="seconds"/> than it.</summary>
        public bool Before(float seconds) => Elapsed < seconds - HalfFrame;

        /// <summary>How far through <paramref name="seconds"/> this frame is, 0 to 1; 1 from the nearest frame to its end on.</summary>
        public float Progress(float seconds) =>
            Elapsed >= seconds - HalfFrame || seconds <= 0f ? 1f : Math.Max(0f, Elapsed / seconds);
    }
}
