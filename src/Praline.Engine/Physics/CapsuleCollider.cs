using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics.Internal;
using Praline.Engine.Rendering;

namespace Praline.Engine.Physics;

/// <summary>
/// A capsule collider: a cylinder with round caps along one of its node's local axes. The height is
/// the full length including the caps; the radius grows with the larger of the two other scale parts.
/// Added to a node with a mesh, it is fitted around the mesh (along its longest side).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Serialized]
    private Vector3 capsuleCenter;

    [Serialized]
    private float capsuleRadius = 0.5f;

    [Serialized]
    private float capsuleHeight = 2f;

    [Serialized]
    private int capsuleDirection = 1;

    /// <summary>The capsule's centre in the node's local space.</summary>
    public Vector3 center
    {
        get
        {
            EnsureFitted();
            return capsuleCenter;
        }

        set
        {
            KeepSize();
            capsuleCenter = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The radius of the cylinder and the caps, before the node's scale.</summary>
    public float radius
    {
        get
        {
            EnsureFitted();
            return capsuleRadius;
        }

        set
        {
            KeepSize();
            capsuleRadius = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The full length including both caps, before the node's scale.</summary>
    public float height
    {
        get
        {
            EnsureFitted();
            return capsuleHeight;
        }

        set
        {
            KeepSize();
            capsuleHeight = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The local axis the capsule runs along: 0 = x, 1 = y, 2 = z.</summary>
    public int direction
    {
        get
        {
            EnsureFitted();
            return capsuleDirection;
        }

        set
        {
            KeepSize();
            if ((uint)value > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The direction is 0 (x), 1 (y) or 2 (z).");
            }

            capsuleDirection = value;
            MarkShapeDirty();
        }
    }

    /// <inheritdoc />
    public override Vector3 ClosestPoint(Vector3 position)
    {
        EnsureFitted();
        var (a, b, r) = WorldSegment();
        var onAxis = ClosestOnSegment(a, b, position);
        var d = position - onAxis;
        var length = d.Length();
        return length <= r ? position : onAxis + (d * (r / length));
    }

    private protected override Bounds LocalBounds()
    {
        var size = new Vector3(capsuleRadius * 2f);
        var length = MathF.Max(capsuleHeight, size.X);
        size = capsuleDirection switch
        {
            0 => size with { X = length },
            2 => size with { Z = length },
            _ => size with { Y = length },
        };
        return new Bounds(capsuleCenter, size);
    }

    private protected override Bounds ComputeBounds(Matrix4x4 localToWorld)
    {
        var (a, b, r) = WorldSegment();
        return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
    }

    /// <summary>Along the mesh's longest side, as thick as the larger of the other two.</summary>
    private protected override void FitTo(Mesh mesh)
    {
        var size = mesh.bounds.Size;
        capsuleCenter = mesh.bounds.Center;
        capsuleDirection = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        var (along, a, b) = capsuleDirection switch
        {
            0 => (size.X, size.Y, size.Z),
            1 => (size.Y, size.X, size.Z),
            _ => (size.Z, size.X, size.Y),
        };
        capsuleRadius = MathF.Max(a, b) * 0.5f;
        capsuleHeight = MathF.Max(along, capsuleRadius * 2f);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapeFrame frame)
    {
        EnsureFitted();
        var (r, length) = Dimensions(frame.Scale);
        var inner = new CapsuleShape(r, length);
        into.Add(new ColliderShape(this, inner, frame.Place(capsuleCenter), Orientation(frame.Rotation)));
    }

    internal override bool TryUpdateShapes(in ShapeFrame frame)
    {
        EnsureFitted();
        if (Shapes.Count != 1 || Shapes[0] is not ColliderShape { OriginalShape: CapsuleShape capsule } shape)
        {
            return false;
        }

        var (r, length) = Dimensions(frame.Scale);
        capsule.Radius = r;
        capsule.Length = length;
        shape.Translation = frame.Place(capsuleCenter);
        shape.Transformation = Orientation(frame.Rotation);
        return true;
    }

    internal static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f)
        {
            return a;
        }

        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }

    private static Vector3 Axis(int direction) => direction switch
    {
        0 => Vector3.UnitX,
        2 => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    /// <summary>World radius and the length of the cylinder part for a world scale.</summary>
    private (float Radius, float Length) Dimensions(Vector3 scale)
    {
        var s = SafeScale(scale);
        var (along, across) = capsuleDirection switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        var r = MathF.Max(MathF.Abs(capsuleRadius) * across, 1e-4f);
        var length = MathF.Max((MathF.Abs(capsuleHeight) * along) - (2f * r), 0f);
        return (r, length);
    }

    /// <summary>The capsule's end points of the axis segment and its radius, in world space.</summary>
    private (Vector3 A, Vector3 B, float Radius) WorldSegment()
    {
        var (r, length) = Dimensions(Node.LossyScale);
        var c = Node.TransformPoint(capsuleCenter);
        var axis = Vector3.Transform(Axis(capsuleDirection), Node.Rotation);
        var half = axis * (length * 0.5f);
        return (c - half, c + half, r);
    }

    /// <summary>Jitter's capsule runs along its local y; turn it onto the chosen axis.</summary>
    private JMatrix Orientation(Quaternion frameRotation)
    {
        var turn = capsuleDirection switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return JMatrix.CreateFromQuaternion(frameRotation * turn);
    }
}
