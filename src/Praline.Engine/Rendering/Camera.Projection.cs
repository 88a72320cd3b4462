using System.Numerics;
using Praline.Engine.Mathematics;

namespace Praline.Engine.Rendering;

public sealed partial class Camera
{
    /// <summary>The world-to-camera transform: camera space has +z forward, +y up, +x right (no scale).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position);
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>A world point as a screen point: x, y in pixels from the bottom-left, z its distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>A world point as a viewport point: x, y from 0 (bottom-left) to 1 (top-right), z its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var c = Vector3.Transform(position - Node.Position, Quaternion.Inverse(Node.Rotation));
        float hx, hy;
        if (orthographic)
        {
            hy = orthographicSize;
            hx = hy * aspect;
        }
        else
        {
            // Points on the camera plane have no projection; keep them finite, far out.
            var z = MathF.Abs(c.Z) < 1e-6f ? (c.Z < 0f ? -1e-6f : 1e-6f) : c.Z;
            hy = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad) * z;
            hx = hy * aspect;
        }

        return new Vector3(0.5f + (0.5f * c.X / hx), 0.5f + (0.5f * c.Y / hy), c.Z);
    }

    /// <summary>The world point at screen point (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position) =>
        ViewportToWorldPoint(new Vector3(position.X / pixelWidth, position.Y / pixelHeight, position.Z));

    /// <summary>The world point at viewport point (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var c = CameraSpace(position.X, position.Y, position.Z);
        return Node.Position + Vector3.Transform(c, Node.Rotation);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, bottom-left origin; z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 position) =>
        ViewportPointToRay(new Vector3(position.X / pixelWidth, position.Y / pixelHeight, 0f));

    /// <summary>The ray from the near plane through a viewport point (0..1; z is ignored).</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var origin = ViewportToWorldPoint(new Vector3(position.X, position.Y, nearClipPlane));
        if (orthographic)
        {
            return new Ray(origin, Node.Forward);
        }

        var through = CameraSpace(position.X, position.Y, 1f);
        return new Ray(origin, Vector3.Transform(through, Node.Rotation));
    }

    private Vector3 CameraSpace(float vx, float vy, float distance)
    {
        var sx = (vx * 2f) - 1f;
        var sy = (vy * 2f) - 1f;
        if (orthographic)
        {
            return new Vector3(sx * orthographicSize * aspect, sy * orthographicSize, distance);
        }

        var t = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad) * distance;
        return new Vector3(sx * t * aspect, sy * t, distance);
    }
}
