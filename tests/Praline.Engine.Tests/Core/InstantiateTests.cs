/*
 * Tests what EngineObject.Instantiate copies, shares or resets when it clones a tree of nodes.
 * Template builds a small tree in a separate scene, where its components stay asleep, and fills a
 * Holder with references, records, collections and private fields. The tests clone the root into
 * the host's running scene and compare the clone's Holder with the template's.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Curves;
using Praline.Engine.Loop;

namespace Praline.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A plain data class, not an engine object: a clone must get its own instances, while the node
    /// reference inside is remapped or kept like any other.
    /// </summary>
    [Serializable]
    public sealed class Plan
    {
        public int status;
        public Node? targetTr;
    }

    /// <summary>
    /// Has a field for each copying rule under test. The initial values matter, because a field
    /// that isn't copied must show its initialiser's value in the clone.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public Node? inside;
        public Node? outside;
        public Holder? peer;
        public Plan[] plans = [];
        public List<Plan> planList = [];
        public Curve curve = new();
        public int[] numbers = [];
        [Serialized]
        private int kept = 1;
        private int notKept = 7;
        [NonSerialized]
        public int skipped = 3;
        public int awakeCount;

        /// <summary>
        /// The enclosing test class can't reach private fields of a nested class, so these
        /// properties let it set and read them.
        /// </summary>
        public int Kept { get => kept; set => kept = value; }

        public int NotKept { get => notKept; set => notKept = value; }

        protected internal override void Awake() => awakeCount++;
    }

    private static (Scene Templates, Node Root, Holder Holder, Node Child, Node Outside) Template()
    {
        var templates = new Scene("templates");
        // New nodes go to the templates scene until this scope is disposed when the method
        // returns. Nodes that a test creates afterwards belong to the host's scene again.
        using var _ = Scene.BuildInto(templates);
        var root = new Node("root");
        var child = new Node("child");
        child.SetParent(root, false);
        child.LocalPosition = new Vector3(0, 2, 0);
        // Given no parent, so it lies outside the tree under root and references to it must
        // survive cloning unchanged.
        var outside = new Node("outside");
        var h = root.AddComponent<Holder>();
        var peer = child.AddComponent<Holder>();
        h.inside = child;
        h.outside = outside;
        h.peer = peer;
        h.plans = [new Plan { status = 1, targetTr = child }, new Plan { status = 2, targetTr = outside }];
        h.planList = [new Plan { status = 5, targetTr = root }];
        h.curve = Curve.Linear(0, 0, 1, 1);
        h.numbers = [1, 2, 3];
        // These values differ from the initialisers (1, 7 and 3), so the clone shows which were
        // copied and which started afresh.
        h.Kept = 42;
        h.NotKept = 99;
        h.skipped = 9;
        return (templates, root, h, child, outside);
    }

    [Fact]
    public void Instantiate_RemapsInsideReferences_KeepsOutsideOnes()
    {
        var (_, root, _, child, outside) = Template();

        var clone = EngineObject.Instantiate(root);
        var h = clone.GetComponent<Holder>()!;

        Assert.NotSame(child, h.inside);
        Assert.Same(clone.GetChild(0), h.inside);
        Assert.Same(outside, h.outside);
        Assert.Same(clone.GetChild(0).GetComponent<Holder>(), h.peer);
        // Remapping must reach into records held in arrays and lists as well. The list's record
        // points at the root itself, which becomes the clone.
        Assert.Same(h.inside, h.plans[0].targetTr);
        Assert.Same(outside, h.plans[1].targetTr);
        Assert.Same(clone, h.planList[0].targetTr);
    }

    [Fact]
    public void Instantiate_DeepCopiesRecordsArraysListsAndCurves()
    {
        var (_, root, original, _, _) = Template();

        var h = EngineObject.Instantiate(root).GetComponent<Holder>()!;

        Assert.NotSame(original.plans, h.plans);
        Assert.NotSame(original.plans[0], h.plans[0]);
        Assert.NotSame(original.planList, h.planList);
        Assert.NotSame(original.numbers, h.numbers);
        Assert.Equal([1, 2, 3], h.numbers);
        Assert.NotSame(original.curve, h.curve);
        Assert.Equal(0.5f, h.curve.Evaluate(0.5f), 5);
        // Writing to the clone's record proves independence: the template still reads 1.
        h.plans[0].status = 77;
        Assert.Equal(1, original.plans[0].status);
    }

    [Fact]
    public void Instantiate_PrivateFieldsStartFromInitialisers_UnlessSerialized()
    {
        var (_, root, _, _, _) = Template();

        var h = EngineObject.Instantiate(root).GetComponent<Holder>()!;

        Assert.Equal(42, h.Kept);
        Assert.Equal(7, h.NotKept);
        Assert.Equal(3, h.skipped);
    }

    [Fact]
    public void Instantiate_AwakensClone_NotTemplate()
    {
        var (_, root, original, _, _) = Template();

        var clone = EngineObject.Instantiate(root);

        // The template must never wake: its count of 0 shows that the clone's 1 comes from a
        // single Awake of its own.
        Assert.Equal(0, original.awakeCount);
        Assert.Equal(1, clone.GetComponent<Holder>()!.awakeCount);
        Assert.Same(HeadlessHost.Scene, clone.Scene);
        Assert.Equal(new Vector3(0, 2, 0), clone.GetChild(0).LocalPosition);
    }

    [Fact]
    public void Instantiate_UnderParent_KeepsLocalPose()
    {
        var (_, root, _, _, _) = Template();
        root.LocalPosition = new Vector3(1, 0, 0);
        var parent = new Node("parent") { Position = new Vector3(0, 10, 0) };

        var clone = EngineObject.Instantiate(root, parent);

        Assert.Same(parent, clone.Parent);
        // The local position (1, 0, 0) is kept under a parent at (0, 10, 0), giving (1, 10, 0).
        // Keeping the world position would have given (1, 0, 0).
        Assert.Equal(new Vector3(1, 10, 0), clone.Position);
    }

    [Fact]
    public void Instantiate_OfInactiveTemplate_StaysAsleepUntilActivated()
    {
        var (_, root, _, _, _) = Template();
        root.SetActive(false);

        var clone = EngineObject.Instantiate(root);

        // The clone takes over the inactive state, so Awake waits for SetActive(true) instead of
        // running during Instantiate.
        Assert.Equal(0, clone.GetComponent<Holder>()!.awakeCount);
        clone.SetActive(true);
        Assert.Equal(1, clone.GetComponent<Holder>()!.awakeCount);
    }
}
