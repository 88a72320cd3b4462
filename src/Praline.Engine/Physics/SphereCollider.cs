/*
 * Keeps a centre and radius in node space and turns them into a single physics sphere, with bounds
 * and closest-point queries computed from the same two fields. BuildShapes creates the shape,
 * while TryUpdateShapes moves and resizes an existing one in place. Both call EnsureFitted before
 * reading the fields, as do the getters and ClosestPoint. World sizes go through WorldRadius, so
 * queries and shapes scale alike.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics.Internal;
using Praline.Engine.Rendering;

namespace Praline.Engine.Physics;

/// <summary>A sphere collider; its radius grows with the largest part of its node's scale. Added to a node with a mesh, it takes the mesh's size.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized]
    private Vector3 sphereCenter;

    [Serialized]
    private float sphereRadius = 0.5f;

    /// <summary>The sphere's centre in the node's local space.</summary>
    public Vector3 center
    {
        get
        {
            EnsureFitted();
            return sphereCenter;
        }

        set
        {
            KeepSize();
            sphereCenter = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The sphere's radius before the node's scale.</summary>
    public float radius
    {
        get
        {
            EnsureFitted();
            return sphereRadius;
        }

        set
        {
            KeepSize();
            sphereRadius = value;
            MarkShapeDirty();
        }
    }

    /// <inheritdoc />
    public override Vector3 ClosestPoint(Vector3 position)
    {
        EnsureFitted();
        // A point at distance 8 from a sphere of radius 2 is pulled in by 2 / 8 = 0.25 along d;
        // points within the radius return unchanged.
        var c = Node.TransformPoint(sphereCenter);
        var r = WorldRadius(Node.LossyScale);
        var d = position - c;
        var length = d.Length();
        return length <= r ? position : c + (d * (r / length));
    }

    private protected override Bounds LocalBounds() => new(sphereCenter, new Vector3(sphereRadius * 2f));

    private protected override Bounds ComputeBounds(Matrix4x4 localToWorld)
    {
        // The box is built from the diameter rather than by transforming a local box, so rotating
        // the node doesn't enlarge it.
        var r = WorldRadius(Node.LossyScale);
        return new Bounds(Vector3.Transform(sphereCenter, localToWorld), new Vector3(r * 2f));
    }

    private protected override void FitTo(Mesh mesh)
    {
        var e = mesh.bounds.Extents;
        sphereCenter = mesh.bounds.Center;
        sphereRadius = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapeFrame frame)
    {
        EnsureFitted();
        var inner = new SphereShape(MathF.Max(WorldRadius(frame.Scale), 1e-4f));
        into.Add(new ColliderShape(this, inner, frame.Place(sphereCenter), JMatrix.CreateFromQuaternion(frame.Rotation)));
    }

    internal override bool TryUpdateShapes(in ShapeFrame frame)
    {
        EnsureFitted();
        // Anything but exactly one wrapped sphere returns false before any change is made.
        if (Shapes.Count != 1 || Shapes[0] is not ColliderShape { OriginalShape: SphereShape sphere } shape)
        {
            return false;
        }

        sphere.Radius = MathF.Max(WorldRadius(frame.Scale), 1e-4f);
        shape.Translation = frame.Place(sphereCenter);
        shape.Transformation = JMatrix.CreateFromQuaternion(frame.Rotation);
        return true;
    }

    /// <summary>
    /// Uses absolute scale, so mirrored nodes keep a positive factor: radius 0.5 under scale (1,
    /// -3, 2) passes size 1 and scale 3 on each axis, then halves the resulting diameter.
    /// </summary>
    private float WorldRadius(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        var widest = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return ShrinkLimitedSize(new Vector3(2f * sphereRadius), new Vector3(widest)).X * 0.5f;
    }

    internal override bool TryShapeSize(out Vector3 size)
    {
        // Reads the built shape, so the 1e-4 radius floor is included.
        size = Shapes is [ColliderShape { OriginalShape: SphereShape sphere }] ? new Vector3(2f * sphere.Radius) : default;
        return size != default;
    }
}
