/*
 * Tests when routines start, resume and end, measured in frames and in phases within a frame.
 * Probe records the current phase in its Update and LateUpdate, and its Note stamps each routine
 * step with the frame number and that phase. Most tests start a routine on a probe, step the host
 * at 0.1 s per frame and compare the stamps. The last ones check that destroying the node or
 * stopping the routine ends it.
 */
using System.Collections;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Routines;
using Praline.Engine.Timing;

namespace Praline.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.1f);

    /// <summary>
    /// Phase is static and would keep the value of the previous test. NestedEnumerator expects it
    /// to be empty before the first frame.
    /// </summary>
    public RoutineTests() => Probe.Phase = "";

    public void Dispose() => host.Dispose();

    /// <summary>Notes the phase of the frame in which each step of a routine runs.</summary>
    private sealed class Probe : Behaviour
    {
        public static string Phase { get; set; } = "";

        public List<string> Steps { get; } = [];

        protected internal override void Update() => Phase = "update";

        protected internal override void LateUpdate() => Phase = "late";

        /// <summary>
        /// For example, "resumed@2:update" means a step that ran in frame 2, after Update but
        /// before LateUpdate.
        /// </summary>
        public void Note(string what) => Steps.Add($"{what}@{Time.frameCount}:{Phase}");
    }

    private static IEnumerator Yielding(Probe p, object? what)
    {
        p.Note("first");
        yield return what;
        p.Note("resumed");
    }

    public static TheoryData<string, int, string> Cases => new()
    {
        // A routine started in frame 1's Update.
        { "next frame", 2, "update" },       // resumes with the routines after Update of frame 2
        { "end of frame", 1, "late" },       // resumes after frame 1 is drawn
        { "0.25 seconds", 4, "update" },     // started at t = 0.1, due at 0.35: frame 4 (t = 0.4)
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Yield_ResumesInTheRightStepOfTheRightFrame(string wait, int frame, string phase)
    {
        var probe = new Node("n").AddComponent<Probe>();
        object? what = wait switch
        {
            "next frame" => null,
            "end of frame" => Wait.EndOfFrame,
            _ => Wait.Seconds(0.25f),
        };
        // Added after the probe, so the probe's Update has already set the phase when the routine
        // starts in frame 1. The first stamp depends on that order.
        var starter = probe.Node.AddComponent<Starter>();
        starter.Begin = () => probe.StartRoutine(Yielding(probe, what));

        host.Step(5);

        Assert.Equal($"first@1:update", probe.Steps[0]);
        Assert.Equal($"resumed@{frame}:{phase}", probe.Steps[1]);
    }

    private sealed class Starter : Behaviour
    {
        public Action? Begin { get; set; }

        protected internal override void Update()
        {
            Begin?.Invoke();
            // Cleared after the first call, so the routine starts in frame 1 and not again in each
            // later frame.
            Begin = null;
        }
    }

    [Fact]
    public void StartRoutine_RunsFirstStepAtOnce()
    {
        var probe = new Node("n").AddComponent<Probe>();
        var r = probe.StartRoutine(Yielding(probe, null));
        // No frame has run yet, so the one recorded step must have happened inside StartRoutine,
        // up to the first yield.
        Assert.Single(probe.Steps);
        Assert.False(r.IsDone);
    }

    [Fact]
    public void WaitingOnRoutine_ResumesInTheFrameItEnds()
    {
        var probe = new Node("n").AddComponent<Probe>();
        IEnumerator Inner()
        {
            yield return Wait.Seconds(0.15f);
            probe.Note("inner done");
        }

        IEnumerator Outer()
        {
            yield return probe.StartRoutine(Inner());
            probe.Note("outer resumed");
        }

        probe.StartRoutine(Outer());
        host.Step(4);

        // The inner wait starts at t = 0 and is due at 0.15, so it ends in frame 2 (t = 0.2). The
        // outer routine must follow in that same frame, not one later.
        Assert.Equal(["inner done@2:update", "outer resumed@2:update"], probe.Steps);
    }

    [Fact]
    public void NestedEnumerator_RunsAsChildRoutine()
    {
        var probe = new Node("n").AddComponent<Probe>();
        IEnumerator Inner()
        {
            probe.Note("inner");
            yield return null;
        }

        IEnumerator Outer()
        {
            // Yields the bare enumerator without StartRoutine; the engine must run it as a routine
            // and wait for it to finish.
            yield return Inner();
            probe.Note("outer");
        }

        probe.StartRoutine(Outer());
        host.Step(2);

        // The inner step runs at once, before any frame, so its phase is empty. Its yield ends in
        // frame 1, and the outer routine goes on in that frame.
        Assert.Equal(["inner@0:", "outer@1:update"], probe.Steps);
    }

    [Fact]
    public void DestroyedNode_EndsItsRoutines()
    {
        var probe = new Node("n").AddComponent<Probe>();
        var r = probe.StartRoutine(Forever(probe));
        host.Step(2);
        var count = probe.Steps.Count;

        EngineObject.Destroy(probe.Node);
        host.Step(3);

        Assert.True(r.IsDone);
        // Destruction waits for the end of the frame, so the routine ticks once more in the first
        // of the three steps and not in the other two.
        Assert.Equal(count + 1, probe.Steps.Count);
    }

    [Fact]
    public void StopRoutine_EndsIt()
    {
        var probe = new Node("n").AddComponent<Probe>();
        var r = probe.StartRoutine(Forever(probe));
        // Stopped before any frame, so the step that ran inside StartRoutine remains the only one.
        probe.StopRoutine(r);
        host.Step(3);
        Assert.True(r.IsDone);
        Assert.Single(probe.Steps);
    }

    /// <summary>
    /// Never finishes by itself, so IsDone can become true only when something else ends the
    /// routine.
    /// </summary>
    private static IEnumerator Forever(Probe p)
    {
        while (true)
        {
            p.Note("tick");
            yield return null;
        }
    }
}
