/*
 * Tests spheres and boxes against a camera's view: the constructor derives the plane slopes once,
 * and each test moves the centre into camera space, where +Z is forward. The values are a
 * snapshot, so a camera that moves or changes its lens needs a new instance.
 */
using System.Numerics;
using Praline.Engine.Mathematics;
using EngineCamera = Praline.Engine.Rendering.Camera;

namespace Praline.Backend;

/// <summary>A camera's view volume for a cheap, conservative bounding-sphere test in its own space.</summary>
internal readonly struct ViewFrustum
{
    private readonly Vector3 position;
    private readonly Quaternion inverse;
    private readonly float near;
    private readonly float far;
    private readonly float tanX;
    private readonly float tanY;
    private readonly float secX;
    private readonly float secY;
    private readonly bool ortho;
    private readonly float halfX;
    private readonly float halfY;

    public ViewFrustum(EngineCamera cam)
    {
        position = cam.Node.Position;
        inverse = Quaternion.Inverse(cam.Node.Rotation);
        near = cam.nearClipPlane;
        far = cam.farClipPlane;
        ortho = cam.orthographic;
        tanY = MathF.Tan(cam.fieldOfView * 0.5f * Mathx.Deg2Rad);
        tanX = tanY * cam.aspect;
        // Moving a slanted side plane outward by r shifts it r * sec along the axis, hence this
        // factor.
        secX = MathF.Sqrt(1f + (tanX * tanX));
        secY = MathF.Sqrt(1f + (tanY * tanY));
        halfY = cam.orthographicSize;
        halfX = halfY * cam.aspect;
    }

    public bool MayContain(Bounds b) => MayContainSphere(b.Center, b.Extents.Length());

    /// <summary>Whether any of the sphere may be in view.</summary>
    public bool MayContainSphere(Vector3 centre, float r)
    {
        var c = Vector3.Transform(centre - position, inverse);
        if (c.Z + r < near || c.Z - r > far)
        {
            return false;
        }

        if (ortho)
        {
            return MathF.Abs(c.X) - r <= halfX && MathF.Abs(c.Y) - r <= halfY;
        }

        // With tanY 1 and Z 5, a sphere of radius 1 passes up to |Y| of about 6.41. Each plane is
        // tested alone, so one just outside a corner can pass too.
        return MathF.Abs(c.X) - (r * secX) <= c.Z * tanX && MathF.Abs(c.Y) - (r * secY) <= c.Z * tanY;
    }
}
