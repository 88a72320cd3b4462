using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;
using Praline.Game.Common;
using Praline.Game.Flow;

namespace Praline.Game.Props;

/// <summary>
/// The treat: a bare model and its coating shell. Eases toward its status plan, tells whether it
/// touches or is under the liquid, and carries the routines that move it between the stations.
/// </summary>
public sealed partial class DippingObjectInfo : Behaviour
{
    /// <summary>Whether the splash has been played for this object.</summary>
    public bool isChocolateSplashParticlePlayed;

    public float dippingObjectDippingDeltime;

    /// <summary>Uniform local scale applied at set-up.</summary>
    public float dippingObjectScaleFactor = 1f;

    /// <summary>World height at which the drop onto the topping plate ends.</summary>
    public float dippingObjectDropOffset;

    /// <summary>Dipped upside down: half-turned before dipping and before taking out.</summary>
    public bool isInverseDipping;

    /// <summary>A picture of the finished treat.</summary>
    public Texture2D? capturedTexture;

    public Node? dippingObjectFBX;
    public Node? dippingObjectCoatingFBX;
    public ToppingStyleName toppingStyleName;

    /// <summary>Number of rays cast when topping points are made.</summary>
    public int toppingPointsSpawnCount;

    public Node? toppingPointsParent;
    public DippingObjectPlan? nowDippingObjectPlan;
    public DippingObjectPlan[] dippingObjectPlans = [];

    /// <summary>The bare model, a child of the root; made by <see cref="BakeDippingObject()"/>.</summary>
    public Node? dippingObject;

    /// <summary>The coating shell, a child of the root; made by <see cref="BakeDippingObject()"/>.</summary>
    public Node? dippingCoatingObject;

    /// <summary>Fully under the liquid: the coating's top is more than 0.1 below the surface node.</summary>
    public bool IsDipped
    {
        get
        {
            var top = RendererBounds(dippingCoatingObject).Max.Y;
            var s = SurfaceHeight();
            LogLine.Info(top, "/", s);
            return top < s - 0.1f;
        }
    }

    /// <summary>Touching the liquid: the bare model's bottom is at or below the surface node.</summary>
    public bool IsCollidedWithWaterSurface
    {
        get
        {
            var bottom = RendererBounds(dippingObject).Min.Y;
            var s = SurfaceHeight();
            LogLine.Info(bottom, "/", s);
            return bottom <= s;
        }
    }

    /// <summary>Centre of the bare model's world bounds.</summary>
    public Vector3 MeshBoundsCenter => RendererBounds(dippingObject).Center;

    /// <summary>The world box of the bare model and its coating together, or null with neither drawn.</summary>
    public Bounds? CoatingBounds()
    {
        var bare = DrawnBounds(dippingObject);
        var coat = DrawnBounds(dippingCoatingObject);
        if (bare is { } b && coat is { } c)
        {
            b.Encapsulate(c);
            return b;
        }

        return bare ?? coat;
    }

    /// <summary>The lowest world height of the bare model's and the coating's drawn surfaces (their vertices); null with neither drawn.</summary>
    public float? LowestPointY()
    {
        var bare = LowestVertexY(dippingObject);
        var coat = LowestVertexY(dippingCoatingObject);
        return bare is { } b && coat is { } c ? MathF.Min(b, c) : bare ?? coat;
    }

    private static float? LowestVertexY(Node? node)
    {
        if (!node.Alive() || !node!.ActiveInHierarchy || node.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh || mesh.vertices.Length == 0)
        {
            return null;
        }

        // Only the height is wanted: the matrix's second column, applied to each vertex.
        var m = node.LocalToWorld;
        var lowest = float.MaxValue;
        foreach (var v in mesh.vertices)
        {
            lowest = MathF.Min(lowest, (v.X * m.M12) + (v.Y * m.M22) + (v.Z * m.M32));
        }

        return lowest + m.M42;
    }

    private static Bounds? DrawnBounds(Node? node) =>
        node.Alive() && node!.GetComponent<MeshRenderer>() is { } renderer ? renderer.bounds : null;

    public float BottomToCenterLength =>
        dippingObject.Alive() ? dippingObject!.Position.Y - RendererBounds(dippingObject).Min.Y : 0f;

    public float TopToCenterLength => RendererBounds(Node).Max.Y - Node.Position.Y;

    public DippingObjectPlan? GetDippingObjectPlan(DippingObjectStatus status)
    {
        foreach (var plan in dippingObjectPlans)
        {
            if (plan is not null && plan.sceneName == status)
            {
                return plan;
            }
        }

        return null;
    }

    public void SetDippingObjectStatus(DippingObjectStatus status)
    {
        var plan = GetDippingObjectPlan(status);
        nowDippingObjectPlan = plan;
        switch (status)
        {
            case DippingObjectStatus.AfterTakeOut:
                dippingCoatingObject?.SetActive(true);
                break;
            case DippingObjectStatus.Initialized:
                var sm = StageManager.Instance;
                if (sm is not null)
                {
                    StaticMethod.SetLayerRecursively(Node, sm.dippingObjectLayerMask);
                }

                SetEnableAllToppingPointsMesh(false);
                if (plan is not null && plan.properTr.Alive())
                {
                    Node.Position = plan.properTr!.Position;
                    Node.LocalRotation = plan.properTr.LocalRotation;
                }

                dippingCoatingObject?.SetActive(false);
                break;
            default:
                break;
        }
    }

    public void InitializeDippingObject(DippingObjectPlan[] _dippingObjectPlans)
    {
        dippingObjectPlans = _dippingObjectPlans ?? [];
        SetDippingObjectStatus(DippingObjectStatus.Initialized);
        var f = dippingObjectScaleFactor;
        Node.LocalScale = new Vector3(f, f, f);
    }

    // Worked out once in the template (PrepareCoarseCoating) and shared by its clones, as read-only
    // data: the cloner copies the reference, not the arrays.
    [Serialized]
    private CoarseCoating? coarseCoating;

    /// <summary>Most triangles the coating collides with in play (it moves, and every triangle costs each physics step).</summary>
    public const int CoatingColliderTriangles = 240;

    /// <summary>
    /// Authoring, once the coating's collider has its last shape: works out the coarse copy the clones
    /// collide with in play and keeps it in the template, so that each clone takes it instead of
    /// working it out in the frame that builds the pattern (about 0.7 MB and a few milliseconds), and
    /// the physics shapes its clones' coatings are built from when they join the world.
    /// </summary>
    public void PrepareCoarseCoating()
    {
        coarseCoating = null;
        if (dippingCoatingObject.Alive() && dippingCoatingObject!.GetComponent<MeshCollider>() is { convex: false } coat)
        {
            var (vertices, triangles) = CollisionMesh.Cluster(coat.vertices, coat.triangles, CoatingColliderTriangles);
            coarseCoating = new CoarseCoating(coat.vertices.Length, coat.triangles.Length, vertices, triangles);

            // And the physics shapes of it, which the clone's coating otherwise makes in the step it
            // joins the world as the treat comes out of the chocolate.
            coat.PrepareShapesFor(vertices, triangles);
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        // In play only: the template keeps the full coating its topping points were cast onto; the
        // moving clone collides with a coarse copy, within a cell of the same surface: the one the
        // template worked out for the same full coating, else made here.
        if (dippingCoatingObject.Alive() && dippingCoatingObject!.GetComponent<MeshCollider>() is { convex: false } coat)
        {
            var (vertices, triangles) = coarseCoating is { } made && made.Fits(coat)
                ? (made.Vertices, made.Triangles)
                : CollisionMesh.Cluster(coat.vertices, coat.triangles, CoatingColliderTriangles);
            if (!ReferenceEquals(triangles, coat.triangles))
            {
                coat.SetMesh(vertices, triangles);
            }
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var plan = nowDippingObjectPlan;
        if (plan is null || !plan.properTr.Alive())
        {
            return;
        }

        var lp = Node.LocalPosition;
        Node.LocalPosition = lp + ((plan.properTr!.Position - lp) * Mathx.Clamp01(plan.speed));
    }

    private static Bounds RendererBounds(Node? node)
    {
        var renderer = node.Alive() ? node!.GetComponent<MeshRenderer>() : null;
        return renderer?.bounds ?? default;
    }

    private static float SurfaceHeight()
    {
        var surface = StageManager.Instance?.nowPatternStage?.bowlInfo?.waterSurface;
        return surface.Alive() ? surface!.Node.Position.Y : 0f;
    }

    /// <summary>The coarse coating worked out for a full coating of so many vertices and triangle indices.</summary>
    private sealed record CoarseCoating(int FullVertices, int FullTriangles, Vector3[] Vertices, int[] Triangles)
    {
        public bool Fits(MeshCollider full) => full.vertices.Length == FullVertices && full.triangles.Length == FullTriangles;
    }
}
