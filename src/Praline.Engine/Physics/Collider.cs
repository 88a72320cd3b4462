using System.Numerics;
using Jitter2.Collision.Shapes;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics.Internal;
using Praline.Engine.Rendering;
using JBody = Jitter2.Dynamics.RigidBody;
using Praline.Engine.Loop;

namespace Praline.Engine.Physics;

/// <summary>
/// A shape that collides or, as a trigger, reports overlaps. It belongs to the rigid body on its node
/// or nearest ancestor; without one it is static and follows its node (driven by velocity, so what
/// rests on it moves with it). Its layer is its node's layer.
/// </summary>
/// <remarks>
/// It takes part in its scene's physics world while it is enabled and its node is active; changes to
/// its settings, its node's pose, scale or layer take effect at the next physics step or query.
/// </remarks>
public abstract partial class Collider : Behaviour
{
    [Serialized]
    private bool trigger;

    [Serialized]
    private bool fitted;

    /// <summary>Creates the collider.</summary>
    protected Collider() => Id = Interlocked.Increment(ref EngineContext.Current.nextColliderId);

    /// <summary>A trigger does not collide; it reports what overlaps it with OnTriggerEnter/OnTriggerExit.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger != value)
            {
                trigger = value;
                MarkShapeDirty();
            }
        }
    }

    /// <summary>The rigid body this collider belongs to, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody => World is not null ? Body : FindBody();

    /// <summary>The world-space axis-aligned box around the collider, from its node's current pose (also while disabled).</summary>
    public Bounds bounds
    {
        get
        {
            EnsureFitted();
            return ComputeBounds(Node.LocalToWorld);
        }
    }

    internal int Id { get; }

    internal PhysicsWorld? World { get; set; }

    internal Rigidbody? Body { get; set; }

    /// <summary>The Jitter body that carries the shapes: the rigid body's, or one of the collider's own.</summary>
    /// <remarks>Reading it waits for a step being solved beside the frame, as for a body.</remarks>
    internal JBody? Carrier
    {
        get
        {
            World?.AwaitStep();
            return carrier;
        }

        set => carrier = value;
    }

    [NonSerialized]
    private JBody? carrier;

    internal List<RigidBodyShape> Shapes { get; } = [];

    // Read by the contact filter on Jitter's threads; written only between steps.
    internal int CachedLayer;
    internal bool CachedTrigger;

    internal int SeenTransformVersion;
    internal int SeenLayerVersion;
    internal Node? SeenParent;
    internal Vector3 SeenScale;
    internal Vector3 RelativePosition;
    internal Quaternion RelativeRotation = Quaternion.Identity;
    internal bool ShapeDirty = true;
    internal bool Pending;
    internal bool Driving;
    internal int SyncStamp;

    // The pairs this collider is part of, threaded through the pairs (see Pair).
    internal Pair? FirstPair;
    internal int PairCount;

    /// <summary>The point of the collider's solid nearest to <paramref name="position"/>; the position itself when it lies inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    /// <summary>Joins the physics world.</summary>
    protected internal override void OnEnable() => PhysicsWorld.Of(Node.Scene).Request(this);

    /// <summary>Leaves the physics world; its contacts and trigger overlaps end.</summary>
    protected internal override void OnDisable() => World?.Request(this);

    /// <summary>Applies values a designer changed in fields.</summary>
    protected internal override void OnValidate() => MarkShapeDirty();

    /// <summary>The local-space box of the collider's solid, before the node's transform.</summary>
    private protected abstract Bounds LocalBounds();

    /// <summary>World bounds for a node matrix.</summary>
    private protected virtual Bounds ComputeBounds(Matrix4x4 localToWorld) => LocalBounds().Transform(localToWorld);

    /// <summary>Builds the collider's Jitter shapes in its body's frame.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, in ShapeFrame frame);

    /// <summary>Moves or resizes the existing shapes in place; false when they must be rebuilt.</summary>
    internal virtual bool TryUpdateShapes(in ShapeFrame frame) => false;

    /// <summary>Whether the shapes have a volume, so they count for the body's mass and inertia.</summary>
    internal virtual bool HasVolume => true;

    /// <summary>
    /// The size of the collider's one shape along the shape's own axes (box edges, sphere diameter),
    /// for carrying contacts over a resize; false for shapes whose contacts are rebuilt instead.
    /// </summary>
    internal virtual bool TryShapeSize(out Vector3 size)
    {
        size = default;
        return false;
    }

    /// <summary>
    /// A collider added to a node with a mesh takes the mesh's size the first time it is used,
    /// unless its size was set first. Clones keep what their original had.
    /// </summary>
    private protected void EnsureFitted()
    {
        if (fitted)
        {
            return;
        }

        fitted = true;
        if (Node.GetComponent<MeshFilter>()?.sharedMesh is { vertexCount: > 0 } mesh)
        {
            FitTo(mesh);
        }
    }

    /// <summary>Marks the size as chosen, so it is never fitted to a mesh.</summary>
    private protected void KeepSize() => fitted = true;

    /// <summary>Takes the size of the node's mesh.</summary>
    private protected virtual void FitTo(Mesh mesh)
    {
    }

    /// <summary>Asks for the shapes to be rebuilt at the next step or query.</summary>
    private protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        if (World is not null)
        {
            World.Request(this);
        }
    }

    internal Rigidbody? FindBody()
    {
        for (var n = Node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && !rb.IsDestroyed)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>Node scale with zero parts kept tiny, so shapes never collapse.</summary>
    private protected static Vector3 SafeScale(Vector3 s) => Vector3.Max(Vector3.Abs(s), new Vector3(1e-4f));

    /// <summary>
    /// The thinnest a collider gets when its node is scaled down after it was built bigger (world
    /// units, along each of its axes): 0.05.
    /// </summary>
    /// <remarks>
    /// Jitter lets a resting body sink a fixed 0.01 into what it rests on before it pushes back. A
    /// body thinner than twice that rests with its middle under the surface, and a one-sided mesh
    /// (a vessel's floor) then pushes it through. A shrinking collider therefore stops at five times
    /// that overlap, or at the largest size it has had if that was smaller; a collider built small
    /// keeps its own size. A melting piece keeps resting on what it rests on while what is drawn
    /// goes on shrinking, by then hidden in what has melted.
    /// </remarks>
    public const float ShrinkFloor = 0.05f;

    /// <summary>The largest world scale the collider's node has had while it was built.</summary>
    private Vector3 peakScale;

    /// <summary>
    /// <paramref name="size"/> (in the node's units) at world scale <paramref name="scale"/>, never under
    /// <see cref="ShrinkFloor"/> along an axis once it was bigger than that there.
    /// </summary>
    private protected Vector3 ShrinkLimitedSize(Vector3 size, Vector3 scale)
    {
        peakScale = Vector3.Max(peakScale, Vector3.Abs(scale));
        var floor = Vector3.Min(Vector3.Abs(size * peakScale), new Vector3(ShrinkFloor));
        return Vector3.Max(Vector3.Max(Vector3.Abs(size * scale), floor), new Vector3(1e-4f));
    }
}
