using System.Numerics;
using Praline.Engine.Meshes;

namespace Praline.Content.Meshes;

/// <summary>The set: the counter the props stand on, the tiled wall behind it, a shelf and a cake stand.</summary>
public static class KitchenMeshes
{
    /// <summary>The counter: a long wooden slab, its top at y = 0.</summary>
    public static MeshData Counter(float length, float depth) =>
        Shapes.Box(new Vector3(length, 1.2f, depth), 1).Translated(new Vector3(0f, -0.6f, 0f));

    /// <summary>The back wall, facing −z.</summary>
    public static MeshData Wall(float width, float height) =>
        Shapes.Box(new Vector3(width, height, 0.4f)).Translated(new Vector3(0f, height * 0.5f, 0.2f));

    /// <summary>A wooden board for the shakers to stand on.</summary>
    public static MeshData Shelf() => Shapes.Box(new Vector3(7.2f, 0.2f, 1.8f)).Translated(new Vector3(0f, -0.1f, 0f));

    /// <summary>How far the cake stand's foot lies below its plate's top.</summary>
    public const float CakeStandHeight = 2.3f;

    /// <summary>A cake stand: a foot, a stem and a wide plate whose top is at y = 0.</summary>
    public static MeshData CakeStand() => Shapes.Lathe(
        [new(0f, -CakeStandHeight), new(1.2f, -CakeStandHeight), new(1.2f, -CakeStandHeight), new(1.1f, -2.15f), new(0.35f, -1.9f), new(0.25f, -1.2f), new(0.3f, -0.35f),
         new(1.9f, -0.12f), new(2.1f, -0.05f), new(2.1f, 0f), new(2.1f, 0f), new(0f, 0f)], 36);

    /// <summary>A saucer-shaped soft shadow disc lying just above a surface.</summary>
    public static MeshData ShadowDisc(float radius) => Shapes.Disc(radius, 24);

    /// <summary>
    /// A tiled surface: square quads of <paramref name="tile"/> metres, each mapping its texture once,
    /// in the x-z plane facing up (a counter top) or, turned, the x-y plane facing −z (a wall).
    /// </summary>
    public static MeshData Tiles(float x0, float x1, float a0, float a1, float tile, bool wall)
    {
        var m = new MeshData();
        var n = wall ? new Vector3(0f, 0f, -1f) : Vector3.UnitY;
        for (var x = x0; x < x1 - 1e-3f; x += tile)
        {
            for (var a = a0; a < a1 - 1e-3f; a += tile)
            {
                var xe = MathF.Min(x + tile, x1);
                var ae = MathF.Min(a + tile, a1);
                Vector3 P(float px, float pa) => wall ? new Vector3(px, pa, 0f) : new Vector3(px, 0f, pa);
                var i0 = m.AddVertex(P(x, a), n, new Vector2(0f, 0f));
                var i1 = m.AddVertex(P(xe, a), n, new Vector2((xe - x) / tile, 0f));
                var i2 = m.AddVertex(P(x, ae), n, new Vector2(0f, (ae - a) / tile));
                var i3 = m.AddVertex(P(xe, ae), n, new Vector2((xe - x) / tile, (ae - a) / tile));
                Shapes.AddOriented(m, i0, i2, i1, n);
                Shapes.AddOriented(m, i1, i2, i3, n);
            }
        }

        return m;
    }
}
