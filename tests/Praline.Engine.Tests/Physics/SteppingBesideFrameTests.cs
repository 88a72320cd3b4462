using System.Globalization;
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Engine.Routines;
using Praline.Engine.Timing;

namespace Praline.Engine.Tests.Physics;

/// <summary>
/// The frame's last fixed step solves beside the frame and is finished after the drawing: the world
/// comes out as if it had been solved where it began, whatever the game does with the world while it
/// solves, and the frame sees the documented order.
/// </summary>
public sealed class SteppingBesideFrameTests
{
    // Enough boxes that the solve runs on Jitter's worker threads and takes long enough to be caught mid-way.
    private const int Boxes = 300;

    [Fact]
    public void Pile_GameReadsAndChangesTheWorldWhileItSolves_SameAsSolvedOnTheFrame()
    {
        var onTheFrame = Meddle(beside: false);
        var beside = Meddle(beside: true);
        var again = Meddle(beside: true);

        Assert.Contains(onTheFrame.Log, l => l.StartsWith("enter", StringComparison.Ordinal));
        Assert.Contains(onTheFrame.Log, l => l.StartsWith("ray", StringComparison.Ordinal));
        Assert.Equal(onTheFrame.Log, beside.Log);
        Assert.Equal(onTheFrame.Log, again.Log);
        Assert.Equal(onTheFrame.Poses, beside.Poses);
        Assert.Equal(onTheFrame.Poses, again.Poses);
    }

    [Fact]
    public void FrameWithAStep_UpdateSeesTheWorldBeforeIt_CallbacksComeAfterLateUpdate()
    {
        using var host = new HeadlessHost(frameTime: 1f / 300f);
        PhysicsFixtures.Floor();
        var ball = PhysicsFixtures.Box(new Vector3(0f, 0.102f, 0f), name: "ball");
        var log = new List<string>();
        var watcher = ball.Node.AddComponent<OrderWatcher>();
        watcher.log = log;

        // Falls onto the floor within a few steps; every frame logs what it saw.
        Assert.True(host.StepUntil(() => log.Exists(l => l.StartsWith("enter", StringComparison.Ordinal)), 60));

        var enter = log.FindIndex(l => l.StartsWith("enter", StringComparison.Ordinal));
        var frame = log[enter].Split(' ')[1];
        Assert.Equal($"late {frame}", log[enter - 1]);
        Assert.Equal($"end {frame}", log[enter + 1]);

        // A frame that carried a step showed the pose before it in Update and the pose after it by the
        // end of the frame.
        var update = log.FindIndex(l => l.StartsWith($"update {frame} ", StringComparison.Ordinal));
        var end = log.FindIndex(l => l.StartsWith($"end {frame}", StringComparison.Ordinal));
        Assert.Equal(watcher.LastStepFrame.ToString(CultureInfo.InvariantCulture), frame);
        Assert.True(update < enter && enter < end);
        Assert.NotEqual(watcher.PoseInUpdate, watcher.PoseAtEnd);
    }

    [Fact]
    public void NodeMovedByHandWhileTheStepSolves_KeepsThatPose_AndTheBodyGoesOnFromThere()
    {
        using var host = new HeadlessHost(frameTime: 1f / 300f);
        PhysicsFixtures.Floor();
        var box = PhysicsFixtures.Box(new Vector3(0f, 2f, 0f));
        var mover = box.Node.AddComponent<HandMover>();
        mover.to = new Vector3(3f, 4f, 0f);

        // Runs to the first frame with a step, in whose Update the node is moved.
        Assert.True(host.StepUntil(() => mover.Done, 12));

        Assert.Equal(mover.to, box.Node.Position);
        host.Step(60);
        Assert.InRange(box.Node.Position.X, 2.99f, 3.01f);
        Assert.InRange(box.Node.Position.Y, 2f, 3.99f);
    }

    [Fact]
    public void NodeScaledWhileEveryStepSolves_IsWrittenBackAndFallsOn()
    {
        using var host = new HeadlessHost(frameTime: 1f / 300f);
        PhysicsFixtures.Floor();
        var box = PhysicsFixtures.Box(new Vector3(0f, 2f, 0f));
        var mover = box.Node.AddComponent<HandMover>();
        mover.scaleOnly = true;

        Assert.True(host.StepUntil(() => mover.Done, 12));
        var after = box.Node.Position.Y;

        Assert.True(after < 2f, $"{after}");
        host.Step(60);
        Assert.True(box.Node.Position.Y < after - 0.1f, $"{box.Node.Position.Y} after {after}");
    }

    [Fact]
    public void StepStillSolvingAtTheFrameEnd_LeftOpen_TheNextFrameWithAStepFinishesItBeforeFixedUpdate()
    {
        // The gate outlives the host, whose world's step thread may still be passing it.
        using var gate = new ManualResetEventSlim(false);
        using var host = new HeadlessHost(frameTime: 1f / 300f);
        var (ball, watcher) = FallingUntilAStepIsHeld(host, gate);
        var before = watcher.HeightsInFixedUpdate[^1];
        host.Step(3);

        // The frames went on without waiting, showing the box where it was before the held step.
        Assert.Equal(before, ball.Node.Position.Y);
        Assert.Equal(4, watcher.Steps);

        gate.Set();
        Assert.True(host.StepUntil(() => watcher.Steps == 5, 12));

        // The next FixedUpdate saw the held step's result, as it does when every frame waits.
        Assert.True(watcher.HeightsInFixedUpdate[4] < before - 0.001f, $"{watcher.HeightsInFixedUpdate[4]} after {before}");
    }

    [Fact]
    public void StepLeftOpen_AQueryInALaterFrameWaitsForIt_AndSeesTheBodiesAfterIt()
    {
        // The gate outlives the host, whose world's step thread may still be passing it.
        using var gate = new ManualResetEventSlim(false);
        using var host = new HeadlessHost(frameTime: 1f / 300f);
        var (ball, watcher) = FallingUntilAStepIsHeld(host, gate);
        var before = ball.Node.Position.Y;

        // The next frame's Update lets the solve go, then casts a ray down onto the box.
        watcher.gate = gate;
        host.Step(1);

        Assert.True(watcher.RayHeight < before + 0.1f - 0.001f, $"{watcher.RayHeight} from {before}");
        Assert.Equal(watcher.RayHeight - 0.1f, watcher.HeightAfterRay, 4);
    }

    // A box falls for three steps, then the fourth is held at the gate as it solves beside its frame.
    private static (Rigidbody Ball, FixedWatcher Watcher) FallingUntilAStepIsHeld(HeadlessHost host, ManualResetEventSlim gate)
    {
        var world = PhysicsWorld.Of(HeadlessHost.Scene);
        world.StepMayOutlastFrame = true;
        var ball = PhysicsFixtures.Box(new Vector3(0f, 2f, 0f), name: "ball");
        var watcher = ball.Node.AddComponent<FixedWatcher>();
        Assert.True(host.StepUntil(() => watcher.Steps == 3, 30));
        world.SolveGate = gate;
        Assert.True(host.StepUntil(() => watcher.Steps == 4, 12));
        return (ball, watcher);
    }

    private static (List<string> Log, List<Vector3> Poses) Meddle(bool beside)
    {
        using var host = new HeadlessHost(frameTime: 1f / 300f);
        PhysicsWorld.Of(HeadlessHost.Scene).StepsBesideFrame = beside;
        PhysicsFixtures.Floor();
        Rng.Seed(5);
        var log = new List<string>();
        var boxes = new List<Rigidbody>();
        for (var i = 0; i < Boxes; i++)
        {
            var at = new Vector3((i % 10 * 0.22f) - 1f, 0.3f + (i / 100 * 0.25f), ((i / 10) % 10 * 0.22f) - 1f);
            var box = PhysicsFixtures.Box(at, size: 0.2f, name: $"box{i}");
            box.Node.Rotation = Rng.Rotation;
            box.Node.AddComponent<EventRecorder>().log = log;
            boxes.Add(box);
        }

        var meddler = new Node("meddler").AddComponent<Meddler>();
        meddler.log = log;
        meddler.boxes = boxes;
        host.Step(400);
        return (log, [.. boxes.Select(b => b.Node.Position)]);
    }

    /// <summary>Reads and changes the world in Update, on frames with and without a step.</summary>
    private sealed class Meddler : Behaviour
    {
        public List<string> log = [];
        public List<Rigidbody> boxes = [];

        protected internal override void Update()
        {
            var f = Time.frameCount;
            var box = boxes[f % boxes.Count];
            log.Add($"frame {f} y {box.Node.Position.Y:R}");
            if (f % 7 == 0)
            {
                log.Add($"velocity {f} {box.velocity}");
            }

            if (f % 11 == 0 && Praline.Engine.Physics.Physics.Raycast(new Vector3(0.1f, 5f, 0.1f), -Vector3.UnitY, out var hit))
            {
                log.Add($"ray {f} {hit.collider!.Node.Name} {hit.distance:R}");
            }

            if (f % 13 == 0)
            {
                box.Node.Position += new Vector3(0f, 0.3f, 0f);
            }

            if (f % 17 == 0)
            {
                box.AddForce(new Vector3(0.5f, 1f, 0f), ForceMode.Impulse);
            }

            if (f % 29 == 0)
            {
                box.isKinematic = !box.isKinematic;
            }

            if (f % 31 == 0)
            {
                log.Add($"sleeping {f} {box.IsSleeping()}");
            }
        }
    }

    /// <summary>Counts FixedUpdates with the node's height in each; given a gate, opens it in the next Update and casts a ray down onto the node.</summary>
    private sealed class FixedWatcher : Behaviour
    {
        public ManualResetEventSlim? gate;

        public int Steps => HeightsInFixedUpdate.Count;

        public List<float> HeightsInFixedUpdate { get; } = [];

        public float RayHeight { get; private set; } = float.NaN;

        public float HeightAfterRay { get; private set; } = float.NaN;

        protected internal override void FixedUpdate() => HeightsInFixedUpdate.Add(Node.Position.Y);

        protected internal override void Update()
        {
            if (gate is null)
            {
                return;
            }

            gate.Set();
            gate = null;
            if (Praline.Engine.Physics.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit))
            {
                RayHeight = 5f - hit.distance;
                HeightAfterRay = Node.Position.Y;
            }
        }
    }

    /// <summary>Logs Update, LateUpdate, callbacks and the end of each frame, with the node's height.</summary>
    private sealed class OrderWatcher : Behaviour
    {
        public List<string> log = [];
        private float lastFixedTime;

        public int LastStepFrame { get; private set; }

        public Vector3 PoseInUpdate { get; private set; }

        public Vector3 PoseAtEnd { get; private set; }

        protected internal override void Start() => StartRoutine(EndOfFrames());

        protected internal override void Update()
        {
            var stepped = Time.fixedTime != lastFixedTime;
            lastFixedTime = Time.fixedTime;
            if (stepped)
            {
                LastStepFrame = Time.frameCount;
                PoseInUpdate = Node.Position;
            }

            log.Add($"update {Time.frameCount} {Node.Position.Y:R}");
        }

        protected internal override void LateUpdate() => log.Add($"late {Time.frameCount}");

        protected internal override void OnCollisionEnter(Collision collision) => log.Add($"enter {Time.frameCount}");

        private System.Collections.IEnumerator EndOfFrames()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                if (LastStepFrame == Time.frameCount)
                {
                    PoseAtEnd = Node.Position;
                }

                log.Add($"end {Time.frameCount}");
            }
        }
    }

    /// <summary>Moves its node by hand in the Update of the first frame that carries a step after the first, or scales it in every such frame.</summary>
    private sealed class HandMover : Behaviour
    {
        public Vector3 to;
        public bool scaleOnly;
        private float lastFixedTime;

        public bool Done { get; private set; }

        protected internal override void Update()
        {
            // Scaling goes on in every frame with a step, as a melting piece shrinks.
            if ((!Done || scaleOnly) && Time.fixedTime != lastFixedTime && lastFixedTime > 0f)
            {
                if (scaleOnly)
                {
                    Node.LocalScale *= 0.99f;
                }
                else
                {
                    Node.Position = to;
                }

                Done = true;
            }

            lastFixedTime = Time.fixedTime;
        }
    }
}
