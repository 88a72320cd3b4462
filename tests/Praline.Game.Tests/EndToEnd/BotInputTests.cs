/*
 * Checks how the bot's planned gestures come out as the per-frame pointer input the game reads.
 * Finger plugs a BotInput into a headless loop with a fixed frame time; stepping the host makes
 * the loop call Read, which stores the snapshot with its game time. The tests start a gesture
 * through Play, step frames, and compare the recorded reads with the plan: when the press and lift
 * come, where the finger is, and what happens when a gesture is cancelled or replaced.
 */
using System.Numerics;
using Praline.Autoplay;
using Praline.Engine.Input;
using Praline.Engine.Loop;
using Praline.Engine.Timing;

namespace Praline.Game.Tests.EndToEnd;

public sealed class BotInputTests
{
    private static readonly Vector2 From = new(60f, 300f);
    private static readonly Vector2 To = new(380f, 340f);

    /// <summary>The bot's finger as the input of a headless loop at a fixed frame time, each frame's read kept with its game time.</summary>
    private sealed class Finger : IInputSource, IDisposable
    {
        private readonly HeadlessHost host;

        public Finger(float frameTime, int seed = 1)
        {
            host = new HeadlessHost(frameTime: frameTime);
            // From here the loop pulls its input from this object, so the reads are recorded by
            // stepping the host and not by the tests.
            host.Loop.InputSource = this;
            Gestures = new Gestures(new Random(seed));

            // The clock has run a while before the gesture starts, as it has in a game.
            host.Step(7);
            // Drops the idle warm-up reads, so the first entry belongs to the first frame of the
            // gesture.
            Reads.Clear();
        }

        public BotInput Input { get; } = new();

        public Gestures Gestures { get; }

        public List<(float Time, InputSnapshot Read)> Reads { get; } = [];

        public InputSnapshot Step()
        {
            host.Step();
            return Reads[^1].Read;
        }

        /// <summary>Plays a gesture to its end (and the frame after it).</summary>
        public List<(float Time, InputSnapshot Read)> Play(IEnumerable<Pointer> gesture)
        {
            Input.Play(gesture);
            // The cap makes a gesture that never finishes fail the assertion instead of hanging.
            // The longest one planned here, 2.25 s at 600 frames a second, needs about 1,350
            // frames.
            for (var i = 0; i < 100_000 && Input.Busy; i++)
            {
                host.Step();
            }

            Assert.False(Input.Busy);
            return Reads;
        }

        InputSnapshot IInputSource.Read()
        {
            var read = Input.Read();
            Reads.Add((Time.time, read));
            return read;
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Pairs four gestures with four frame times, 16 cases, from 30 to 600 frames a second.
    /// </summary>
    public static TheoryData<string, float> GesturesAtFrameTimes()
    {
        var data = new TheoryData<string, float>();
        foreach (var gesture in new[] { "tap", "hold", "drag", "circles" })
        {
            foreach (var frameTime in new[] { 1f / 30f, 1f / 60f, 1f / 300f, 1f / 600f })
            {
                data.Add(gesture, frameTime);
            }
        }

        return data;
    }

    /// <summary>
    /// Gives the gesture and the time from press to lift. The drag moves for 0.7 s and lingers 0.25
    /// s, so 0.95 s; the circles are 2.5 turns of 0.9 s, so 2.25 s.
    /// </summary>
    private static (IEnumerable<Pointer> Gesture, float Seconds) Plan(Gestures g, string gesture) => gesture switch
    {
        "tap" => (g.Tap(From), Gestures.TapSeconds),
        "hold" => (g.Hold(From, 1.3f), 1.3f),
        "drag" => (g.Drag(From, To, 0.7f, linger: 0.25f), 0.95f),
        _ => (g.Circles(From, 40f, 2.5f, 0.9f), 2.25f),
    };

    [Theory]
    [MemberData(nameof(GesturesAtFrameTimes))]
    public void Play_AGesture_LastsItsGameSecondsAndEndsWherePlanned_AtAnyFrameTime(string gesture, float frameTime)
    {
        using var finger = new Finger(frameTime);
        var (planned, seconds) = Plan(finger.Gestures, gesture);
        var reads = finger.Play(planned);

        // One touch: down on the gesture's first frame, up on the frame nearest its planned end.
        var start = reads[0].Time;
        Assert.True(reads[0].Read.PointerWentDown);
        Assert.Single(reads, r => r.Read.PointerWentDown);
        var lift = reads.Single(r => r.Read.PointerWentUp);
        // The frame nearest the planned end is at most half a frame away; the extra hundredth
        // allows for rounding. At 30 frames a second that is about 0.017 s either way.
        Assert.InRange(lift.Time - start, seconds - (frameTime * 0.51f), seconds + (frameTime * 0.51f));
        Assert.All(reads.TakeWhile(r => !r.Read.PointerWentUp), r => Assert.True(r.Read.PointerHeld));

        // Positions before the lift only; the lift's own position is kept apart as the end.
        var held = reads.TakeWhile(r => !r.Read.PointerWentUp).Select(r => r.Read.PointerPosition).ToList();
        var end = lift.Read.PointerPosition;
        switch (gesture)
        {
            case "drag":
                // The move ends on the frame nearest 0.7 s, where the finger was aimed; it stays there.
                Assert.True(Vector2.Distance(end, To) <= 4f * MathF.Sqrt(2f));
                // The first frame no more than about half a frame before 0.7 s: at 30 frames a
                // second, frame 21 at 0.7 s, since frame 20 at 0.667 s is too early.
                var arrival = reads.FindIndex(r => r.Time - start >= 0.7f - (frameTime * 0.51f));
                Assert.True(Vector2.Distance(reads[arrival].Read.PointerPosition, end) <= 1.5f * MathF.Sqrt(2f));
                // After the arrival frame the position must be exactly equal, with no tremble
                // while lingering.
                Assert.All(held.Skip(arrival + 1), p => Assert.Equal(end, p));
                break;
            case "circles":
                // Two and a half turns end across the circle from where they began.
                var centre = (held[0] + end) * 0.5f;
                // The first and last positions lie half a turn apart, so their midpoint should be
                // the circle's centre.
                Assert.True(Vector2.Distance(centre, From) <= 2f * 1.5f);
                // A radius of 40 pixels give or take a tenth is 36 to 44, so the ends are 72 to 88
                // apart, with 3 pixels of slack on each side.
                Assert.InRange(Vector2.Distance(end, held[0]), (2f * 36f) - 3f, (2f * 44f) + 3f);
                break;
            default:
                // The finger may miss its aim by up to 3 pixels on each axis, about 4.2 along the
                // diagonal, but while held it must stay within half a pixel per axis of where it
                // lifts.
                Assert.True(Vector2.Distance(end, From) <= 3f * MathF.Sqrt(2f));
                Assert.All(held, p => Assert.True(Vector2.Distance(p, end) <= 0.45f * MathF.Sqrt(2f) + 1e-4f));
                break;
        }

        // The same seed at the same frame time plays the same gesture.
        using var again = new Finger(frameTime);
        // A second finger with the same default seed replays the plan; the snapshots are compared,
        // not their times.
        Assert.Equal(reads.Select(r => r.Read), again.Play(Plan(again.Gestures, gesture).Gesture).Select(r => r.Read));
    }

    [Fact]
    public void Read_ATapAtFiftyFrames_GoesDownHoldsThreeFramesAndGoesUpOnceEach()
    {
        using var finger = new Finger(1f / 50f);
        finger.Input.Play(finger.Gestures.Tap(new Vector2(100f, 200f)));
        // Frames are 0.02 s long: the press comes on read 0, the finger is held through read 2,
        // and the lift on read 3 is 0.06 s after the press.
        var reads = Enumerable.Range(0, 6).Select(_ => finger.Step()).ToList();

        Assert.Equal([true, false, false, false, false, false], reads.Select(r => r.PointerWentDown));
        Assert.Equal([true, true, true, false, false, false], reads.Select(r => r.PointerHeld));
        Assert.Equal([false, false, false, true, false, false], reads.Select(r => r.PointerWentUp));
        Assert.All(reads, r => Assert.True(Vector2.Distance(r.PointerPosition, new Vector2(100f, 200f)) <= 3f * MathF.Sqrt(2f)));
        // The two masks combined are zero only if both are, so no key is held or pressed.
        Assert.All(reads, r => Assert.Equal(0UL, r.KeysHeld | r.KeysWentDown));
        Assert.False(finger.Input.Busy);
    }

    [Fact]
    public void Cancel_MidDrag_LiftsWhereTheFingerWas()
    {
        using var finger = new Finger(1f / 60f);
        finger.Input.Play(finger.Gestures.Drag(new Vector2(0f, 0f), new Vector2(300f, 0f), seconds: 0.5f));
        for (var i = 0; i < 10; i++)
        {
            finger.Step();
        }

        // The eleventh frame is about 0.17 s into a 0.5 s drag, so the finger is still moving when
        // it is cancelled.
        var held = finger.Step();
        finger.Input.Cancel();
        var lifted = finger.Step();

        Assert.True(held.PointerHeld);
        Assert.True(lifted.PointerWentUp);
        Assert.False(lifted.PointerHeld);
        Assert.Equal(held.PointerPosition, lifted.PointerPosition);
        // The lift is reported for a single frame; a second one could be taken for another
        // release.
        Assert.False(finger.Step().PointerWentUp);
    }

    [Fact]
    public void Play_WhileHeld_LiftsForAFrameThenPressesAfresh()
    {
        using var finger = new Finger(1f / 60f);
        finger.Input.Play(finger.Gestures.Hold(new Vector2(50f, 50f), seconds: 0.2f));
        finger.Step();
        finger.Step();
        // Two frames are about 0.03 s of a 0.2 s hold, so the tap interrupts a finger that is
        // still down.
        finger.Input.Play(finger.Gestures.Tap(new Vector2(200f, 50f)));
        var lift = finger.Step();
        var press = finger.Step();

        // Without the lift the game would see one long hold that jumped, and a button would not click.
        Assert.True(lift.PointerWentUp);
        Assert.True(Vector2.Distance(lift.PointerPosition, new Vector2(50f, 50f)) <= 4f * MathF.Sqrt(2f));
        Assert.True(press.PointerWentDown);
        Assert.True(Vector2.Distance(press.PointerPosition, new Vector2(200f, 50f)) <= 3f * MathF.Sqrt(2f));
    }
}
