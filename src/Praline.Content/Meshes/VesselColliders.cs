using System.Numerics;
using Praline.Engine.Meshes;

namespace Praline.Content.Meshes;

/// <summary>Coarse collision shapes: every triangle of a mesh collider takes part in contacts, so they stay small.</summary>
public static class VesselColliders
{
    /// <summary>
    /// The inside wall of the bowl and its rim, 16 sides, down to the edge of the flat floor: what the
    /// pieces land in. The floor itself is <see cref="Floor"/>.
    /// </summary>
    public static MeshData Interior()
    {
        var p = new List<Vector2>();
        const int steps = 6;
        for (var k = steps; k >= 0; k--)
        {
            var phi = k * MathF.PI * 0.5f / steps;
            p.Add(new Vector2(VesselMeshes.InnerBottomRadius + ((VesselMeshes.InnerRimRadius - VesselMeshes.InnerBottomRadius) * MathF.Sin(phi)),
                VesselMeshes.RimHeight - ((VesselMeshes.RimHeight - VesselMeshes.InnerBottom) * MathF.Cos(phi))));
        }

        p.Insert(0, new Vector2(VesselMeshes.RimRadius + 0.1f, VesselMeshes.RimHeight + 0.1f));
        return Shapes.Lathe(p, 16);
    }

    /// <summary>
    /// The floor as a solid disc under the flat of the inside, as thick as the vessel's bottom, 16
    /// sides; a convex collider. A melting piece ends thinner than the depth a resting body sinks
    /// into what it rests on; on a sheet of triangles its middle would then sit under the surface and
    /// be pushed through, while a solid floor pushes it back up however thin it is. The disc reaches
    /// under the foot of the wall (whose inside stays above the disc's top there, and whose outside
    /// stays below its bottom), so the floor has no seam a piece could slip through.
    /// </summary>
    public static MeshData Floor() => Shapes.Lathe(
        [
            new Vector2(0f, VesselMeshes.InnerBottom),
            new Vector2(FloorRadius, VesselMeshes.InnerBottom),
            new Vector2(FloorRadius, -VesselMeshes.OriginAboveBottom),
            new Vector2(0f, -VesselMeshes.OriginAboveBottom),
        ],
        16);

    /// <summary>The floor disc's radius: 0.25 past the flat, where the inner wall has risen 0.018 above it.</summary>
    public const float FloorRadius = VesselMeshes.InnerBottomRadius + 0.25f;
}
