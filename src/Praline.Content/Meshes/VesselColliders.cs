using System.Numerics;

namespace Praline.Content.Meshes;

/// <summary>Coarse collision shapes: every triangle of a mesh collider takes part in contacts, so they stay small.</summary>
public static class VesselColliders
{
    /// <summary>The inside of the bowl and its rim, 16 sides: what the pieces land in.</summary>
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
        p.Add(new Vector2(0f, VesselMeshes.InnerBottom));
        return Shapes.Lathe(p, 16);
    }
}
