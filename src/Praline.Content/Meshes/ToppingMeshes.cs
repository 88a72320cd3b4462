using System.Numerics;

namespace Praline.Content.Meshes;

/// <summary>Low-poly toppings (hundreds are on screen at once) and the shakers that sprinkle them.</summary>
public static class ToppingMeshes
{
    /// <summary>A rod-shaped sprinkle.</summary>
    public static MeshData Sprinkle() => Shapes.Box(new Vector3(0.075f, 0.26f, 0.075f));

    /// <summary>A sugar pearl.</summary>
    public static MeshData Pearl() => Shapes.Sphere(0.08f, 6, 4);

    /// <summary>A flat five-pointed star.</summary>
    public static MeshData Star() => Prism(StarOutline(0.13f, 0.06f, 5), 0.05f);

    /// <summary>A flat heart.</summary>
    public static MeshData Heart()
    {
        var pts = new List<Vector2>();
        for (var k = 0; k < 16; k++)
        {
            var t = k * MathF.Tau / 16f;
            var x = 16f * MathF.Pow(MathF.Sin(t), 3f);
            var y = (13f * MathF.Cos(t)) - (5f * MathF.Cos(2f * t)) - (2f * MathF.Cos(3f * t)) - MathF.Cos(4f * t);
            pts.Add(new Vector2(x, y) * 0.0075f);
        }

        return Prism(pts, 0.05f);
    }

    /// <summary>A chopped nut: a lumpy chunk.</summary>
    public static MeshData NutChunk() => Shapes.Sphere(0.09f, 5, 3).Transformed(Matrix4x4.CreateScale(1.2f, 0.8f, 1f)).RecalculateNormals(30f);

    /// <summary>A thin flake.</summary>
    public static MeshData Flake() => Shapes.Box(new Vector3(0.2f, 0.025f, 0.13f));

    /// <summary>The shaker: a glass jar from −0.6 up to 0.7 under a domed steel cap (origin at its middle).</summary>
    public static MeshData ShakerJar() => Shapes.Lathe(
        [new(0f, -0.6f), new(0.42f, -0.6f), new(0.46f, -0.55f), new(0.46f, 0.62f), new(0.4f, 0.7f), new(0f, 0.7f)], 20);

    /// <summary>The topping inside the jar, seen through the glass.</summary>
    public static MeshData ShakerFill() => Shapes.Cylinder(0.4f, 0.8f, 16).Translated(new Vector3(0f, -0.56f, 0f));

    /// <summary>The shaker's cap.</summary>
    public static MeshData ShakerCap() => Shapes.Lathe(
        [new(0f, 0.66f), new(0.5f, 0.66f), new(0.5f, 0.66f), new(0.5f, 0.84f), new(0.44f, 0.96f), new(0.2f, 1.02f), new(0f, 1.03f)], 20);

    /// <summary>A star outline with alternating radii.</summary>
    public static List<Vector2> StarOutline(float outer, float inner, int points)
    {
        var v = new List<Vector2>();
        for (var k = 0; k < points * 2; k++)
        {
            var a = (MathF.PI * 0.5f) + (k * MathF.PI / points);
            var r = k % 2 == 0 ? outer : inner;
            v.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }

        return v;
    }

    /// <summary>
    /// A flat prism from an outline that is star-shaped about its centroid (a fan from the centre
    /// fills it), <paramref name="depth"/> thick along y.
    /// </summary>
    public static MeshData Prism(IReadOnlyList<Vector2> outline, float depth)
    {
        var m = new MeshData();
        var centre = Vector2.Zero;
        foreach (var p in outline)
        {
            centre += p;
        }

        centre /= outline.Count;
        var h = depth * 0.5f;
        foreach (var sign in new[] { 1f, -1f })
        {
            var n = new Vector3(0f, sign, 0f);
            var c = m.AddVertex(new Vector3(centre.X, sign * h, centre.Y), n, new Vector2(0.5f, 0.5f));
            for (var k = 0; k < outline.Count; k++)
            {
                m.AddVertex(new Vector3(outline[k].X, sign * h, outline[k].Y), n, new Vector2(0.5f, 0.5f));
            }

            for (var k = 0; k < outline.Count; k++)
            {
                Shapes.AddOriented(m, c, c + 1 + k, c + 1 + ((k + 1) % outline.Count), n);
            }
        }

        for (var k = 0; k < outline.Count; k++)
        {
            var a = outline[k];
            var b = outline[(k + 1) % outline.Count];
            var mid = (a + b) * 0.5f - centre;
            var outward = new Vector3(mid.X, 0f, mid.Y);
            var i0 = m.AddVertex(new Vector3(a.X, h, a.Y), outward, Vector2.Zero);
            var i1 = m.AddVertex(new Vector3(b.X, h, b.Y), outward, Vector2.Zero);
            var i2 = m.AddVertex(new Vector3(a.X, -h, a.Y), outward, Vector2.Zero);
            var i3 = m.AddVertex(new Vector3(b.X, -h, b.Y), outward, Vector2.Zero);
            Shapes.AddOriented(m, i0, i1, i2, outward);
            Shapes.AddOriented(m, i1, i3, i2, outward);
        }

        return m.RecalculateNormals(40f);
    }
}
