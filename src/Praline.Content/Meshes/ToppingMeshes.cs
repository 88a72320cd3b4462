using System.Numerics;
using Praline.Engine.Meshes;

namespace Praline.Content.Meshes;

/// <summary>
/// Low-poly toppings (hundreds are on screen at once, each about ten pixels across, and software GL
/// pays for every triangle: see <see cref="TriangleBudget.Topping"/>) and the shakers that sprinkle
/// them.
/// </summary>
public static class ToppingMeshes
{
    /// <summary>
    /// How far a flat topping's outline sits above its origin: where the top face of a thick one
    /// would be, so one lying on a topping point shows on the coating rather than through it.
    /// </summary>
    public const float FlatLift = 0.025f;

    /// <summary>
    /// How far a flat topping's centre rises above its outline: a shallow dome that catches the light
    /// and still shows as a sliver when the topping is seen edge-on.
    /// </summary>
    public const float FlatDome = 0.035f;

    /// <summary>A rod-shaped sprinkle.</summary>
    public static MeshData Sprinkle() => Shapes.Box(new Vector3(0.075f, 0.26f, 0.075f));

    /// <summary>A sugar pearl: a hexagonal bipyramid whose normals point away from its centre, so it shades round.</summary>
    public static MeshData Pearl()
    {
        const float r = 0.08f;
        var m = new MeshData();
        var top = m.AddVertex(new Vector3(0f, r, 0f), Vector3.UnitY, new Vector2(0.5f, 1f));
        var bottom = m.AddVertex(new Vector3(0f, -r, 0f), -Vector3.UnitY, new Vector2(0.5f, 0f));
        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.Tau / 6f;
            var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            m.AddVertex(n * r, n, new Vector2(k / 6f, 0.5f));
        }

        for (var k = 0; k < 6; k++)
        {
            int a = 2 + k, b = 2 + ((k + 1) % 6);
            var side = m.Positions[a] + m.Positions[b];
            Shapes.AddOriented(m, top, a, b, side + m.Positions[top]);
            Shapes.AddOriented(m, bottom, a, b, side + m.Positions[bottom]);
        }

        return m;
    }

    /// <summary>A flat five-pointed star: its outline filled from a raised centre, seen from both sides.</summary>
    public static MeshData Star() => FlatOutline(StarOutline(0.13f, 0.06f, 5));

    /// <summary>A flat heart: twelve points of the heart curve filled from a raised centre, seen from both sides.</summary>
    public static MeshData Heart()
    {
        var pts = new List<Vector2>();
        for (var k = 0; k < 12; k++)
        {
            var t = k * MathF.Tau / 12f;
            var x = 16f * MathF.Pow(MathF.Sin(t), 3f);
            var y = (13f * MathF.Cos(t)) - (5f * MathF.Cos(2f * t)) - (2f * MathF.Cos(3f * t)) - MathF.Cos(4f * t);
            pts.Add(new Vector2(x, y) * 0.0075f);
        }

        return FlatOutline(pts);
    }

    // A chopped nut's corners: an uneven ring of five round its middle, a ridge point above and a
    // lower one beneath, neither over the ring's centre, so no two of its faces catch the light alike.
    private static readonly Vector3[] NutCorners =
    [
        new(0.108f, 0.008f, 0.012f), new(0.034f, -0.012f, 0.088f), new(-0.07f, 0.014f, 0.062f),
        new(-0.104f, -0.006f, -0.03f), new(0.018f, 0.004f, -0.09f),
        new(0.022f, 0.072f, -0.006f), new(-0.018f, -0.058f, 0.01f),
    ];

    /// <summary>A chopped nut: an irregular faceted chunk (ten flat faces).</summary>
    public static MeshData NutChunk() => Chunk(NutCorners);

    // A freeze-dried raspberry piece: a plump, lumpy crumb, taller than a nut chunk.
    private static readonly Vector3[] RaspberryCorners =
    [
        new(0.1f, 0.01f, 0.02f), new(0.03f, -0.02f, 0.1f), new(-0.085f, 0.02f, 0.055f),
        new(-0.09f, -0.01f, -0.05f), new(0.025f, 0.015f, -0.1f),
        new(-0.01f, 0.1f, 0.012f), new(0.012f, -0.075f, -0.01f),
    ];

    /// <summary>A freeze-dried raspberry piece: a lumpy faceted crumb (ten flat faces).</summary>
    public static MeshData RaspberryPiece() => Chunk(RaspberryCorners);

    // A piece of crushed cookie: broad and flat, with a sharp broken outline.
    private static readonly Vector3[] CrumbCorners =
    [
        new(0.12f, 0.0f, 0.03f), new(0.02f, 0.01f, 0.11f), new(-0.1f, -0.01f, 0.06f),
        new(-0.09f, 0.0f, -0.07f), new(0.05f, -0.01f, -0.1f),
        new(0.01f, 0.035f, 0.0f), new(-0.01f, -0.035f, 0.01f),
    ];

    /// <summary>A piece of crushed cookie: a flat broken chip (ten flat faces).</summary>
    public static MeshData CookieCrumb() => Chunk(CrumbCorners);

    // A cocoa nib: a long, narrow splinter of roasted bean.
    private static readonly Vector3[] NibCorners =
    [
        new(0.13f, 0.005f, 0.0f), new(0.03f, -0.01f, 0.045f), new(-0.12f, 0.01f, 0.03f),
        new(-0.1f, -0.005f, -0.035f), new(0.04f, 0.01f, -0.05f),
        new(0.0f, 0.045f, 0.0f), new(0.01f, -0.04f, 0.0f),
    ];

    /// <summary>A cocoa nib: a faceted splinter (ten flat faces).</summary>
    public static MeshData CocoaNib() => Chunk(NibCorners);

    /// <summary>A sea-salt flake: a flat, broken hexagonal crystal, seen from both sides.</summary>
    public static MeshData SaltFlake() => FlatOutline(
        [new(0.12f, 0.01f), new(0.05f, 0.1f), new(-0.07f, 0.09f), new(-0.12f, -0.01f), new(-0.04f, -0.1f), new(0.08f, -0.08f)]);

    // Ten facets: an uneven ring of five corners round the middle, fanned to a point above and one
    // beneath (the last two corners), neither over the ring's centre, so no two faces catch the light alike.
    private static MeshData Chunk(Vector3[] corners)
    {
        var m = new MeshData();
        for (var k = 0; k < 5; k++)
        {
            Vector3 a = corners[k], b = corners[(k + 1) % 5];
            AddFacet(m, corners[5], a, b);
            AddFacet(m, corners[6], a, b);
        }

        return m;
    }

    /// <summary>A thin flake.</summary>
    public static MeshData Flake() => Shapes.Box(new Vector3(0.2f, 0.025f, 0.13f));

    // Three shakers stand on the shelf through both topping stages, small on screen.
    private const int ShakerSegments = 16;

    /// <summary>The shaker: a glass jar from −0.6 up to 0.7 under a domed steel cap (origin at its middle).</summary>
    public static MeshData ShakerJar() => Shapes.Lathe(
        [new(0f, -0.6f), new(0.42f, -0.6f), new(0.46f, -0.55f), new(0.46f, 0.62f), new(0.4f, 0.7f), new(0f, 0.7f)], ShakerSegments);

    /// <summary>The topping inside the jar, seen through the glass.</summary>
    public static MeshData ShakerFill() => Shapes.Cylinder(0.4f, 0.8f, ShakerSegments).Translated(new Vector3(0f, -0.56f, 0f));

    /// <summary>The shaker's cap.</summary>
    public static MeshData ShakerCap() => Shapes.Lathe(
        [new(0f, 0.66f), new(0.5f, 0.66f), new(0.5f, 0.66f), new(0.5f, 0.84f), new(0.44f, 0.96f), new(0.2f, 1.02f), new(0f, 1.03f)], ShakerSegments);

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
    /// A flat shape from an outline in the x-z plane that is star-shaped about the centre of its
    /// extent: one triangle per outline edge, fanned from that centre (which becomes the origin and
    /// rises <see cref="FlatDome"/> above the outline), the outline <see cref="FlatLift"/> above the
    /// origin, facing +y with smooth normals. One sheet: draw it with a double-sided material.
    /// </summary>
    public static MeshData FlatOutline(IReadOnlyList<Vector2> outline)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var centre = (min + max) * 0.5f;
        var size = Vector2.Max(max - min, new Vector2(1e-6f));
        var m = new MeshData();
        Vector3 At(Vector2 p) => new(p.X - centre.X, FlatLift, p.Y - centre.Y);
        var c = m.AddVertex(At(centre) + new Vector3(0f, FlatDome, 0f), Vector3.UnitY, new Vector2(0.5f, 0.5f));
        foreach (var p in outline)
        {
            m.AddVertex(At(p), Vector3.UnitY, (p - min) / size);
        }

        for (var k = 0; k < outline.Count; k++)
        {
            Shapes.AddOriented(m, c, c + 1 + k, c + 1 + ((k + 1) % outline.Count), Vector3.UnitY);
        }

        return m.RecalculateNormals();
    }

    // One face of a faceted shape, with its own corners so its normal stays its own; turned to face
    // away from the origin.
    private static void AddFacet(MeshData m, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, a + b + c) < 0f)
        {
            n = -n;
        }

        n = Vector3.Normalize(n);
        var i = m.AddVertex(a, n, new Vector2(0f, 0f));
        m.AddVertex(b, n, new Vector2(1f, 0f));
        m.AddVertex(c, n, new Vector2(0f, 1f));
        Shapes.AddOriented(m, i, i + 1, i + 2, n);
    }
}
