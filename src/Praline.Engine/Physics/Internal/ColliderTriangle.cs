using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Praline.Engine.Physics.Internal;

/// <summary>
/// One triangle of a non-convex mesh collider, tagged with its collider. Jitter's triangles answer
/// rays only on their front; this one answers from both sides, like the collider's contacts.
/// </summary>
internal sealed class ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>The triangle's unit front normal in its body's frame.</summary>
    public JVector LocalNormal => Mesh.Indices[Index].Normal;

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var t = ref Mesh.Indices[Index];
        var a = Mesh.Vertices[t.IndexA];
        var e1 = Mesh.Vertices[t.IndexB] - a;
        var e2 = Mesh.Vertices[t.IndexC] - a;

        // Möller–Trumbore without culling.
        var p = JVector.Cross(direction, e2);
        var det = JVector.Dot(e1, p);
        normal = JVector.Zero;
        lambda = 0f;
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = origin - a;
        var u = JVector.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var q = JVector.Cross(s, e1);
        var v = JVector.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        var l = JVector.Dot(e2, q) * inv;
        if (l < 0f)
        {
            return false;
        }

        lambda = l;
        var n = t.Normal;
        normal = JVector.Dot(n, direction) > 0f ? -n : n;
        return true;
    }
}
