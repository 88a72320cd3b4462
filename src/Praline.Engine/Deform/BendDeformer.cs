using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;

namespace Praline.Engine.Deform;

/// <summary>
/// Bends a mesh around an axis, like a sheet rolled over a pipe. Everything is in the mesh's local
/// space, seen from the gizmo: a frame at <see cref="GizmoPosition"/> + <see cref="Offset"/>, turned
/// by <see cref="GizmoRotation"/> (Euler degrees). In the gizmo's frame the part of the mesh from
/// y = <see cref="Bottom"/> to y = <see cref="Top"/> is wrapped onto an arc of
/// <see cref="Angle"/> × <see cref="Factor"/> degrees, curling toward +x for a positive angle; below
/// the region the mesh is untouched; above it, the mesh follows on rigidly, turned with the arc's end.
/// Lengths along the gizmo's y axis are kept on the line x = 0.
/// </summary>
public sealed class BendDeformer : Deformer
{
    [Serialized]
    private float angle;
    [Serialized]
    private float factor = 1f;
    [Serialized]
    private Vector3 offset;
    [Serialized]
    private Vector3 gizmoPosition;
    [Serialized]
    private Vector3 gizmoRotation;
    [Serialized]
    private float bottom;
    [Serialized]
    private float top = 1f;

    /// <summary>Total bend over the region, degrees (positive curls toward the gizmo's +x).</summary>
    public float Angle
    {
        get => angle;
        set => Set(ref angle, value);
    }

    /// <summary>Multiplies <see cref="Angle"/>.</summary>
    public float Factor
    {
        get => factor;
        set => Set(ref factor, value);
    }

    /// <summary>Shift of the bend's frame from <see cref="GizmoPosition"/>, in the mesh's local space.</summary>
    public Vector3 Offset
    {
        get => offset;
        set => Set(ref offset, value);
    }

    /// <summary>Where the gizmo sits, in the mesh's local space.</summary>
    public Vector3 GizmoPosition
    {
        get => gizmoPosition;
        set => Set(ref gizmoPosition, value);
    }

    /// <summary>How the gizmo is turned, Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 GizmoRotation
    {
        get => gizmoRotation;
        set => Set(ref gizmoRotation, value);
    }

    /// <summary>Start of the bent region along the gizmo's y axis.</summary>
    public float Bottom
    {
        get => bottom;
        set => Set(ref bottom, value);
    }

    /// <summary>End of the bent region along the gizmo's y axis (above <see cref="Bottom"/>).</summary>
    public float Top
    {
        get => top;
        set => Set(ref top, value);
    }

    /// <inheritdoc />
    public override void Apply(Span<Vector3> vertices, Span<Vector3> normals)
    {
        var theta = angle * factor * Mathx.Deg2Rad;
        var span = top - bottom;
        if (MathF.Abs(theta) < 1e-6f || span <= 1e-6f)
        {
            return;
        }

        var rotation = Mathx.Euler(gizmoRotation);
        var inverse = Quaternion.Inverse(rotation);
        var origin = gizmoPosition + offset;
        var radius = span / theta;
        var withNormals = normals.Length == vertices.Length;
        for (var i = 0; i < vertices.Length; i++)
        {
            var q = Vector3.Transform(vertices[i] - origin, inverse);
            var along = Math.Clamp(q.Y, bottom, top) - bottom;
            if (q.Y <= bottom)
            {
                continue;
            }

            var phi = along / radius;
            var (sin, cos) = MathF.SinCos(phi);
            var r = radius - q.X;
            var beyond = q.Y - Math.Min(q.Y, top);
            var x = radius - (r * cos) + (beyond * sin);
            var y = bottom + (r * sin) + (beyond * cos);
            vertices[i] = origin + Vector3.Transform(new Vector3(x, y, q.Z), rotation);
            if (withNormals)
            {
                var n = Vector3.Transform(normals[i], inverse);
                var turned = new Vector3((n.X * cos) + (n.Y * sin), (-n.X * sin) + (n.Y * cos), n.Z);
                normals[i] = Vector3.Transform(turned, rotation);
            }
        }
    }

    private void Set<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            Changed();
        }
    }
}
