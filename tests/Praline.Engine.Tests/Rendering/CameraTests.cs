/*
 * Checks how a camera maps world points to screen pixels and back, which aspect ratio it uses and
 * which camera counts as the main one. The expected numbers are worked out by hand from the 450 by
 * 800 screen of the host and from the field of view, then compared within a tolerance. Screen
 * points carry the depth in front of the camera as their z, with x and y in pixels from the bottom
 * left.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;

namespace Praline.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new(450, 800);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The field of view is the full vertical angle in degrees, so the tests reckon with half of it
    /// between the centre and the top edge.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, float fov = 60f)
    {
        var node = new Node("Camera");
        node.SetPositionAndRotation(position, rotation);
        var cam = node.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// One distance covers all three components, so pixels and depth share the same tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldToScreenPoint_HandComputedPoints_LandOnEdges()
    {
        // Half of 60 degrees at distance 10 reaches tan(30°) × 10, about 5.77 up, which must land
        // on y = 800. Scaled by 450/800 it is about 3.25 sideways, which must land on x = 450.
        var cam = MakeCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        var t = MathF.Tan(30f * Mathx.Deg2Rad) * 10f;
        Near(new Vector3(225, 400, 10), cam.WorldToScreenPoint(Vector3.Zero));
        Near(new Vector3(225, 800, 10), cam.WorldToScreenPoint(new Vector3(0, t, 0)));
        Near(new Vector3(450, 400, 10), cam.WorldToScreenPoint(new Vector3(t * 450f / 800f, 0, 0)));

        // +x is to the right on screen in this left-handed space.
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 0, 0)).X > 225f);
        // The camera at z = -10 looks along +z, so this point lies 10 behind it and its depth is
        // negative.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0f);
    }

    [Fact]
    public void ScreenPointToRay_Centre_StartsOnNearPlaneAlongForward()
    {
        // A yaw of 90 degrees turns forward from +z to +x, and the ray starts on the near plane,
        // not at the camera's own position.
        var cam = MakeCamera(new Vector3(1, 2, 3), Mathx.Euler(0, 90, 0));
        var ray = cam.ScreenPointToRay(new Vector3(225, 400, 0));
        Near(new Vector3(1, 2, 3) + (Vector3.UnitX * cam.nearClipPlane), ray.Origin);
        Near(Vector3.UnitX, ray.Direction);
    }

    [Fact]
    public void ScreenPointToRay_TopCentre_IsHalfTheFieldOfViewUp()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity, 50f);
        var ray = cam.ScreenPointToRay(new Vector3(225, 800, 0));
        // Acos gives the angle without its sign, so the check on Y is needed to tell up from down.
        var angle = MathF.Acos(Vector3.Dot(ray.Direction, Vector3.UnitZ)) * Mathx.Rad2Deg;
        Assert.Equal(25f, angle, 3);
        Assert.True(ray.Direction.Y > 0f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(30f, -20f, 10f, false)]
    [InlineData(-15f, 140f, -5f, false)]
    [InlineData(30f, -20f, 10f, true)]
    public void ScreenPointToRay_ThenWorldToScreenPoint_RoundTrips(float pitch, float yaw, float roll, bool ortho)
    {
        var cam = MakeCamera(new Vector3(0.5f, 3f, -6f), Mathx.Euler(pitch, yaw, roll), 46f);
        cam.orthographic = ortho;
        cam.orthographicSize = 3f;
        foreach (var screen in new[] { new Vector2(300, 200), new Vector2(10, 790), new Vector2(225, 400), new Vector2(449, 1) })
        {
            var ray = cam.ScreenPointToRay(new Vector3(screen, 0));
            var hit = ray.GetPoint(7.5f);
            var back = cam.WorldToScreenPoint(hit);
            // The depth is not known beforehand, so the result's own Z is put into the expected
            // value and only x and y are compared here. The next line then tests that depth by
            // going back to the world point.
            Near(new Vector3(screen, back.Z), back, 2e-2f);
            Near(hit, cam.ScreenToWorldPoint(back), 2e-3f);
        }
    }

    [Fact]
    public void Aspect_FollowsTargetTextureUnlessSet()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(450f / 800f, cam.aspect, 5);
        // The texture's 200/100 replaces the screen's ratio; a value set by hand outranks both
        // until ResetAspect returns to the texture's.
        cam.targetTexture = new RenderTexture(200, 100);
        Assert.Equal(2f, cam.aspect, 5);
        Assert.Equal(200, cam.pixelWidth);
        cam.aspect = 1f;
        Assert.Equal(1f, cam.aspect);
        cam.ResetAspect();
        Assert.Equal(2f, cam.aspect, 5);
    }

    [Fact]
    public void Main_IsTheEnabledScreenCameraWithLowestDepth()
    {
        var capture = MakeCamera(Vector3.Zero, Quaternion.Identity);
        capture.targetTexture = new RenderTexture(64, 64);
        // This is the lowest depth of the three, yet the camera draws to a texture and must be
        // passed over.
        capture.depth = -5f;
        var a = MakeCamera(Vector3.Zero, Quaternion.Identity);
        a.depth = 1f;
        var b = MakeCamera(Vector3.Zero, Quaternion.Identity);
        b.depth = 0f;
        Assert.Same(b, Camera.Main);
        // A disabled component and an inactive node each take a camera out of the choice; with
        // only the texture camera left the result is null.
        b.Enabled = false;
        Assert.Same(a, Camera.Main);
        a.Node.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
