using System.Collections;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Routines;

namespace Praline.Engine.Tests.Core;

/// <summary>
/// Switching off or destroying a subtree in play (a message that goes away, a prop put aside) makes
/// no garbage: the walk that tells its behaviours and stops their routines copies what it walks into
/// pooled arrays, not new ones.
/// </summary>
public sealed class TeardownGarbageTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Teardown_SubtreeWithRunningRoutines_AllocatesNothing(bool destroy)
    {
        // The first subtree warms up what the teardown runs; the second is counted.
        void TearDown(Node root)
        {
            if (destroy)
            {
                EngineObject.Destroy(root);
            }
            else
            {
                root.SetActive(false);
            }

            host.Step(2);
        }

        var first = Subtree("first");
        var second = Subtree("second");
        host.Step(3);
        TearDown(first);
        var loopers = second.GetComponentsInChildren<Looper>();

        var before = GC.GetAllocatedBytesForCurrentThread();
        TearDown(second);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(8, loopers.Count);
        Assert.All(loopers, l => Assert.True(l.Routine!.IsDone));
    }

    // A root with a few children, each with two behaviours running a routine.
    private static Node Subtree(string name)
    {
        var root = new Node(name);
        for (var i = 0; i < 4; i++)
        {
            var child = new Node($"{name}.{i}");
            child.SetParent(root, false);
            child.AddComponent<Looper>();
            child.AddComponent<Looper>();
        }

        return root;
    }

    private sealed class Looper : Behaviour
    {
        public Routine? Routine { get; private set; }

        protected internal override void Start() => Routine = StartRoutine(Forever());

        private static IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }
    }
}
