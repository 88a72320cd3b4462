using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;
using Praline.Game.Common;

namespace Praline.Game.Props;

/// <summary>The topping points spread over the coating.</summary>
public sealed partial class DippingObjectInfo
{
    private const float SamplingRadius = 5f;

    /// <summary>
    /// Authoring: casts <see cref="toppingPointsSpawnCount"/> rays from random points of a sphere of
    /// radius 5 around the coating toward its centre and puts a point where each ray first hits,
    /// unless it hits an existing point, turned to stand along the surface's normal there.
    /// </summary>
    public void MakeToppingPoints()
    {
        // The bare model's trigger capsule would catch the rays before they reach the coating.
        var bareCollider = dippingObject.Alive() ? dippingObject!.GetComponent<Collider>() : null;
        if (bareCollider is not null)
        {
            bareCollider.Enabled = false;
        }

        for (var i = 0; i < toppingPointsSpawnCount; i++)
        {
            var c = dippingCoatingObject.Alive() ? dippingCoatingObject!.Position : Node.Position;
            var a = Rng.Range(0f, 360f) * Mathx.Deg2Rad;
            var b = Rng.Range(0f, 180f) * Mathx.Deg2Rad;
            var o = c + (SamplingRadius * new Vector3(MathF.Sin(a) * MathF.Cos(b), MathF.Cos(a), MathF.Sin(a) * MathF.Sin(b)));
            LogLine.Info(o.Y);

            // The template's own scene: authoring runs in a detached scene, never the one on screen.
            if (!PhysicsWorld.Of(Node.Scene).Raycast(o, c - o, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers)
                || hit.collider is null
                || hit.collider.Node.GetComponent<ToppingPoint>() is not null)
            {
                continue;
            }

            var point = Primitives.CreateSphere();
            if (point.GetComponent<Collider>() is null)
            {
                point.AddComponent<SphereCollider>();
            }

            point.AddComponent<ToppingPoint>();
            point.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
            point.Name = "Point" + i;
            point.Position = hit.point;
            point.Rotation = Outward(hit, c);
            point.SetParent(toppingPointsParent, true);
        }

        if (bareCollider is not null)
        {
            bareCollider.Enabled = true;
        }
    }

    /// <summary>
    /// The turn of a point made at <paramref name="hit"/>: its local y axis along the coating's
    /// surface normal there, so a topping stands on the surface whatever the ray's slant (a coating
    /// whose origin is at one end would otherwise have its points lean toward that end). A hit
    /// without a normal falls back to the direction from <paramref name="centre"/>.
    /// </summary>
    private static Quaternion Outward(RaycastHit hit, Vector3 centre)
    {
        var normal = hit.normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.normal) : Vector3.Normalize(hit.point - centre);
        var turn = Mathx.LookRotation(normal, MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        return turn * Mathx.Euler(90f, 0f, 0f);
    }

    /// <summary>Authoring: destroys every active topping point under the root, last found first.</summary>
    public void DeleteAllToppintPoints()
    {
        var points = Node.GetComponentsInChildren<ToppingPoint>(false);
        for (var i = points.Count - 1; i >= 0; i--)
        {
            DestroyImmediate(points[i].Node);
        }
    }

    /// <summary>Shows or hides the spheres of every active topping point; their colliders stay.</summary>
    public void SetEnableAllToppingPointsMesh(bool b)
    {
        foreach (var point in Node.GetComponentsInChildren<ToppingPoint>(false))
        {
            var renderer = point.GetComponent<MeshRenderer>();
            if (renderer is not null)
            {
                renderer.Enabled = b;
            }
        }
    }
}
