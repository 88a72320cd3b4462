using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics.Internal;
using Praline.Engine.Rendering;

namespace Praline.Engine.Physics;

/// <summary>
/// A collider made from a triangle mesh in its node's local space. Convex, it is the hull of the
/// vertices and may move freely on a dynamic body; non-convex, every triangle collides (from both
/// sides unless <see cref="twoSided"/> is off), which suits static or moving scenery such as a bowl
/// (keep such meshes to a few hundred triangles).
/// </summary>
/// <remarks>
/// A convex collider's hull is made once for each set of vertices and placement (where it sits in
/// its body, and its scale) and shared out as copies, so the clones of one template (each with its
/// own copy of the arrays) join the world cheaply; a template set up while its scene is built on a
/// worker has its hull made there. Editing the arrays in place is fine: call <see cref="SetMesh"/>
/// again and the edited vertices get a hull of their own.
/// </remarks>
public sealed class MeshCollider : Collider
{
    /// <summary>Vertex positions in the node's local space. Call <see cref="SetMesh"/> (or OnValidate) after changing them.</summary>
    public Vector3[] vertices = [];

    /// <summary>Three vertex indices per triangle; corners clockwise seen from the front.</summary>
    public int[] triangles = [];

    [Serialized]
    private bool isConvex;

    [Serialized]
    private bool bothSides = true;

    [Serialized]
    private Mesh? mesh;

    [NonSerialized]
    private int builtMeshVersion = -1;

    [NonSerialized]
    private Vector3[]? builtVertices;

    [NonSerialized]
    private int[]? builtTriangles;

    /// <summary>
    /// The mesh to collide with (its vertices and triangles; later changes to the mesh are picked up
    /// at the next step). Added to a node with a mesh, the collider takes that mesh.
    /// </summary>
    public Mesh? sharedMesh
    {
        get
        {
            EnsureFitted();
            return mesh;
        }

        set
        {
            KeepSize();
            Use(value);
        }
    }

    /// <summary>Collide as the convex hull of the vertices instead of the triangles themselves.</summary>
    public bool convex
    {
        get => isConvex;
        set
        {
            if (isConvex != value)
            {
                isConvex = value;
                MarkShapeDirty();
                PrepareOnWorker();
            }
        }
    }

    /// <summary>
    /// Non-convex only: collide and answer rays on both sides of every triangle (the default), at
    /// twice the cost. Off, only the front counts; wind the triangles toward where bodies are.
    /// </summary>
    public bool twoSided
    {
        get => bothSides;
        set
        {
            if (bothSides != value)
            {
                bothSides = value;
                MarkShapeDirty();
            }
        }
    }

    internal override bool HasVolume => BuiltConvex;

    /// <summary>Whether the shapes are a hull: asked for, or forced by a dynamic body (triangles cannot move with one).</summary>
    internal bool BuiltConvex { get; private set; }

    /// <summary>True when the shared mesh changed since the shapes were built.</summary>
    internal bool SharedMeshChanged => mesh is not null && mesh.Version != builtMeshVersion;

    /// <summary>True when the arrays were replaced since the shapes were built.</summary>
    internal bool MeshChanged => !ReferenceEquals(builtVertices, vertices) || !ReferenceEquals(builtTriangles, triangles) || SharedMeshChanged;

    /// <summary>Gives the collider its mesh (the arrays are kept, not copied).</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshTriangles);
        if (meshTriangles.Length % 3 != 0)
        {
            throw new ArgumentException("Triangles come as three indices each.", nameof(meshTriangles));
        }

        foreach (var i in meshTriangles)
        {
            if ((uint)i >= (uint)meshVertices.Length)
            {
                throw new ArgumentException($"Triangle index {i} is outside the {meshVertices.Length} vertices.", nameof(meshTriangles));
            }
        }

        KeepSize();
        vertices = meshVertices;
        triangles = meshTriangles;
        MarkShapeDirty();
        PrepareOnWorker();
    }

    /// <summary>
    /// While a scene is built on a worker (a template made ahead), a convex collider's hull is made
    /// there, for where the collider sits now, so that its clones joining a world later find it made
    /// instead of making it on the frame's thread. A collider whose clones sit otherwise makes its own.
    /// </summary>
    private void PrepareOnWorker()
    {
        if (!isConvex || vertices.Length == 0 || !SceneManager.IsBuildingOnWorker)
        {
            return;
        }

        var body = FindBody();
        var frame = PhysicsWorld.FrameFor(this, body is { IsDestroyed: false } ? body : null, out _, out _);
        try
        {
            HullCache.Prepare(vertices, frame);
        }
        catch (InvalidOperationException)
        {
            // Points that enclose nothing: the collider says so when it joins a world.
        }
    }

    /// <summary>
    /// Makes now, for these very arrays placed as this collider sits at the moment, the shapes that a
    /// collider given them later (<see cref="SetMesh"/>, with the same arrays, not copies) takes when it
    /// joins a world: a template working out ahead, on a worker, the mesh its clones collide with
    /// saves each clone that work in the step it joins. This collider's own mesh is not changed.
    /// </summary>
    public void PrepareShapesFor(Vector3[] meshVertices, int[] meshTriangles)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshTriangles);
        if (meshVertices.Length == 0)
        {
            return;
        }

        var body = FindBody();
        var frame = PhysicsWorld.FrameFor(this, body is { IsDestroyed: false } ? body : null, out _, out _);
        if (isConvex || body is { isKinematic: false })
        {
            try
            {
                HullCache.Prepare(meshVertices, frame);
            }
            catch (InvalidOperationException)
            {
                // Points that enclose nothing: the collider given them says so when it joins a world.
            }

            return;
        }

        if (meshTriangles.Length >= 3)
        {
            SheetCache.Prepare(meshVertices, meshTriangles, frame, bothSides);
        }
    }

    /// <summary>Takes the arrays of the shared mesh again after it changed.</summary>
    internal void RefreshFromMesh()
    {
        if (mesh is not null)
        {
            vertices = mesh.vertices;
            triangles = mesh.triangles;
        }
    }

    private protected override void FitTo(Mesh nodeMesh) => Use(nodeMesh);

    private void Use(Mesh? value)
    {
        mesh = value;
        if (value is not null)
        {
            vertices = value.vertices;
            triangles = value.triangles;
        }
        else
        {
            vertices = [];
            triangles = [];
        }

        MarkShapeDirty();
        PrepareOnWorker();
    }

    /// <inheritdoc />
    public override Vector3 ClosestPoint(Vector3 position)
    {
        EnsureFitted();
        if (BuiltConvex && Carrier is not null && Shapes.Count == 1 && !ShapeDirty)
        {
            var point = SupportPrimitives.CreatePoint();
            var identity = JQuaternion.Identity;
            JVector p = position;
            return Shapes[0].Distance(in point, in identity, in p, out _, out var closest, out _, out _) ? closest : position;
        }

        // The nearest point on the surface, triangle by triangle.
        var m = Node.LocalToWorld;
        var best = position;
        var bestDistance = float.PositiveInfinity;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = Vector3.Transform(vertices[triangles[t]], m);
            var b = Vector3.Transform(vertices[triangles[t + 1]], m);
            var c = Vector3.Transform(vertices[triangles[t + 2]], m);
            var q = ClosestOnTriangle(position, a, b, c);
            var d = Vector3.DistanceSquared(q, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = q;
            }
        }

        return best;
    }

    private protected override Bounds LocalBounds()
    {
        if (vertices.Length == 0)
        {
            return default;
        }

        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return Bounds.FromMinMax(min, max);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapeFrame frame)
    {
        EnsureFitted();
        if (SharedMeshChanged)
        {
            RefreshFromMesh();
        }

        builtMeshVersion = mesh?.Version ?? -1;
        builtVertices = vertices;
        builtTriangles = triangles;
        BuiltConvex = isConvex;
        if (!isConvex && Body is { isKinematic: false })
        {
            Diagnostics.Log.Warning($"The mesh collider on '{Node.Name}' is not convex but its rigid body is dynamic; it collides as its convex hull.");
            BuiltConvex = true;
        }

        if (vertices.Length == 0 || (!BuiltConvex && triangles.Length < 3))
        {
            return;
        }

        if (BuiltConvex)
        {
            // Clones of one template hold the same vertices: they share the making of the hull.
            into.Add(new ColliderShape(this, HullCache.Take(vertices, frame), JVector.Zero, JMatrix.Identity));
            return;
        }

        // Colliders holding the same arrays (clones given a mesh their template worked out) share the sheets.
        var sheets = SheetCache.Take(vertices, triangles, frame, bothSides);
        into.EnsureCapacity(into.Count + sheets.Front.Indices.Length + (sheets.Back?.Indices.Length ?? 0));
        AddSheet(into, sheets.Front);
        if (sheets.Back is { } back)
        {
            AddSheet(into, back);
        }
    }

    private void AddSheet(List<RigidBodyShape> into, TriangleMesh mesh)
    {
        for (var i = 0; i < mesh.Indices.Length; i++)
        {
            into.Add(new ColliderTriangle(this, mesh, i, bothSides));
        }
    }

    /// <summary>The point of triangle abc nearest to p (Ericson, Real-Time Collision Detection 5.1.5).</summary>
    internal static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }

        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }

        var vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + (ab * (d1 / (d1 - d3)));
        }

        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }

        var vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + (ac * (d2 / (d2 - d6)));
        }

        var va = (d3 * d6) - (d5 * d4);
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        }

        var denominator = 1f / (va + vb + vc);
        return a + (ab * (vb * denominator)) + (ac * (vc * denominator));
    }
}
