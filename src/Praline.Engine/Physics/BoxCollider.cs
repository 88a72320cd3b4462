/*
 * Holds a box as a centre and full size in node space and turns it into one Jitter box. Getters
 * call EnsureFitted first, which may take both values from the node's mesh; setters call KeepSize,
 * so fitting can't overwrite a chosen value. BuildShapes creates the shape, and TryUpdateShapes
 * later changes it in place. Both limit shrinking, so the physics box can be larger than the one
 * ClosestPoint uses.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics.Internal;
using Praline.Engine.Rendering;

namespace Praline.Engine.Physics;

/// <summary>A box collider, in its node's local space (scaled with the node). Added to a node with a mesh, it takes the mesh's size.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized]
    private Vector3 boxCenter;

    [Serialized]
    private Vector3 boxSize = Vector3.One;

    /// <summary>The box's centre in the node's local space.</summary>
    public Vector3 center
    {
        get
        {
            EnsureFitted();
            return boxCenter;
        }

        set
        {
            // Setting only the centre also rules out fitting: a collider not yet fitted keeps its
            // current size, (1, 1, 1) by default.
            KeepSize();
            boxCenter = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The box's full size along the node's local axes.</summary>
    public Vector3 size
    {
        get
        {
            EnsureFitted();
            return boxSize;
        }

        set
        {
            KeepSize();
            boxSize = value;
            MarkShapeDirty();
        }
    }

    /// <inheritdoc />
    public override Vector3 ClosestPoint(Vector3 position)
    {
        EnsureFitted();
        var rotation = Node.Rotation;
        // Abs keeps the half extents positive under a mirrored scale (size 2 at scale -3 gives 3);
        // otherwise the clamp's minimum would exceed its maximum.
        var half = Vector3.Abs(boxSize * Node.LossyScale) * 0.5f;
        var c = Node.TransformPoint(boxCenter);
        var local = Vector3.Transform(position - c, Quaternion.Conjugate(rotation));
        var clamped = Vector3.Clamp(local, -half, half);
        // Clamping leaves an inside point unchanged, so the exact comparison holds and the input
        // returns without rounding from the two rotations.
        return clamped == local ? position : c + Vector3.Transform(clamped, rotation);
    }

    /// <summary>
    /// Doesn't fit by itself; the bounds getter calls EnsureFitted beforehand.
    /// </summary>
    private protected override Bounds LocalBounds() => new(boxCenter, boxSize);

    private protected override void FitTo(Mesh mesh)
    {
        boxCenter = mesh.bounds.Center;
        boxSize = mesh.bounds.Size;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapeFrame frame)
    {
        EnsureFitted();
        var inner = new BoxShape(ShrinkLimitedSize(boxSize, frame.Scale));
        into.Add(new ColliderShape(this, inner, frame.Place(boxCenter), JMatrix.CreateFromQuaternion(frame.Rotation)));
    }

    internal override bool TryUpdateShapes(in ShapeFrame frame)
    {
        EnsureFitted();
        if (Shapes.Count != 1 || Shapes[0] is not ColliderShape { OriginalShape: BoxShape box } shape)
        {
            return false;
        }

        // An edge of 1 built at scale 1 and shrunk to 0.01 stops at 0.05; one first built at 0.01
        // stays 0.01.
        box.Size = ShrinkLimitedSize(boxSize, frame.Scale);
        shape.Translation = frame.Place(boxCenter);
        shape.Transformation = JMatrix.CreateFromQuaternion(frame.Rotation);
        return true;
    }

    internal override bool TryShapeSize(out Vector3 size)
    {
        // Built edges are at least 1e-4, so a zero size can only mean there is no single box
        // shape.
        size = Shapes is [ColliderShape { OriginalShape: BoxShape box }] ? (Vector3)box.Size : default;
        return size != default;
    }
}
