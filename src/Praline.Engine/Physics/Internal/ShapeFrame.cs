using System.Numerics;

namespace Praline.Engine.Physics.Internal;

/// <summary>Where a collider's node sits in the frame of the body that carries its shapes, and its world scale.</summary>
internal readonly record struct ShapeFrame(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public Vector3 Place(Vector3 localPoint) => Position + Vector3.Transform(localPoint * Scale, Rotation);
}
