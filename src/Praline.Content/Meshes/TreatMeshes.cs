using System.Numerics;

namespace Praline.Content.Meshes;

/// <summary>
/// The three treats and their coatings. Each treat is centred on its origin; its coating is a shell a
/// little outside it over the part that goes into the chocolate, with a dripping edge.
/// </summary>
public static class TreatMeshes
{
    private const float CoatThickness = 0.06f;

    // Strawberry: tip down, widest a little above the middle, a rounded dome under the leaves.
    private static readonly Vector2[] StrawberryProfile =
    [
        new(0f, -1.05f), new(0.18f, -0.95f), new(0.38f, -0.72f), new(0.58f, -0.42f), new(0.74f, -0.1f),
        new(0.83f, 0.2f), new(0.84f, 0.45f), new(0.76f, 0.68f), new(0.58f, 0.84f), new(0.32f, 0.93f), new(0f, 0.96f),
    ];

    // Two rounds of corner cutting give 44 profile points: the silhouette stays round at the size the
    // treat is shown, at half the triangles of a third round. Twenty sides carry the five lobes.
    private const int StrawberrySmoothing = 2;
    private const int StrawberrySegments = 20;

    /// <summary>The strawberry's fruit: five soft lobes round it (the tip and the top stay on the axis).</summary>
    public static MeshData Strawberry() => Shapes.Lathe(Smooth(StrawberryProfile, StrawberrySmoothing), StrawberrySegments,
        (ring, a, p) =>
        {
            var k = 1f + (0.025f * MathF.Sin(a * 5f));
            return new Vector3(p.X * k, p.Y, p.Z * k);
        });

    /// <summary>The strawberry's leaves and stem, on top of the fruit.</summary>
    public static MeshData StrawberryLeaves()
    {
        var m = new MeshData();
        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.Tau / 6f;
            // Six sides put a point at each end of the leaf; it sits a little above the top of the
            // dome, which is round all the way (the lobes run round the fruit, not up and down it).
            var leaf = Shapes.Ellipsoid(new Vector3(0.4f, 0.045f, 0.15f), 6, 4);
            var place = Matrix4x4.CreateTranslation(0.34f, 0f, 0f) * Matrix4x4.CreateRotationZ(-0.42f) * Matrix4x4.CreateRotationY(a) *
                Matrix4x4.CreateTranslation(0f, 1.01f, 0f);
            m.Append(leaf, place);
        }

        return m.Append(Shapes.Frustum(0.07f, 0.05f, 0.35f, 6).Translated(new Vector3(0f, 0.92f, 0f)));
    }

    // Twenty-four sides: four to each of the rim's six drips.

    /// <summary>The dark chocolate shell over the strawberry's lower part.</summary>
    public static MeshData StrawberryCoating() => CoatLathe(Smooth(StrawberryProfile, StrawberrySmoothing), 0.25f, 24);

    /// <summary>
    /// The coating's collision shape: the same shell with far fewer triangles, since hundreds of
    /// toppings touch it and the topping points are cast onto it.
    /// </summary>
    public static MeshData CoatingCollider(Templates.TreatKind kind) => kind switch
    {
        Templates.TreatKind.Strawberry => CoatLathe(Smooth(StrawberryProfile, 1), 0.25f, 12),
        Templates.TreatKind.Banana => BananaCoating(),
        _ => Shapes.Torus(DoughnutMajor, DoughnutMinor + CoatThickness, 14, 7, -14f, 194f),
    };

    // Banana: a gentle arc standing on its tip, fat in the middle.
    private static List<Vector3> BananaPath() => Shapes.Bezier(new Vector3(0.22f, -1.6f, 0f), new Vector3(-0.55f, 0f, 0f), new Vector3(0.22f, 1.6f, 0f), 22);

    private static float BananaRadius(float t) =>
        t < 0.06f ? 0.06f + (0.3f * t / 0.06f) : t > 0.92f ? 0.12f : 0.36f + (0.08f * MathF.Sin((t - 0.06f) / 0.86f * MathF.PI));

    /// <summary>The banana, stem end up.</summary>
    public static MeshData Banana()
    {
        var body = Shapes.Sweep(BananaPath(), BananaRadius, 10);
        var stem = Shapes.Sweep(Shapes.Bezier(new Vector3(0.22f, 1.55f, 0f), new Vector3(0.3f, 1.8f, 0f), new Vector3(0.42f, 1.95f, 0f), 4), _ => 0.08f, 6);
        return body.Append(stem);
    }

    /// <summary>The milk chocolate shell over the banana's lower half.</summary>
    public static MeshData BananaCoating()
    {
        var path = BananaPath();
        var cut = path.Take((path.Count / 2) + 1).ToList();
        return Shapes.Sweep(cut, t => BananaRadius(t * 0.5f) + CoatThickness, 10);
    }

    public const float DoughnutMajor = 1.0f;
    public const float DoughnutMinor = 0.48f;

    /// <summary>The ring doughnut, lying flat.</summary>
    public static MeshData Doughnut() => Shapes.Torus(DoughnutMajor, DoughnutMinor, 32, 16);

    /// <summary>The white chocolate glaze over the doughnut's top half, a little past its outer and inner equators.</summary>
    public static MeshData DoughnutGlaze() => Shapes.Torus(DoughnutMajor, DoughnutMinor + CoatThickness, 32, 14, -14f, 194f,
        (ring, a, p) =>
        {
            // The two edge rings drip: pull them down in lobes around the ring.
            if (ring is 0 or 14)
            {
                var drip = 0.06f + (0.07f * MathF.Max(0f, MathF.Sin(a * 7f)));
                return p - new Vector3(0f, drip, 0f);
            }

            return p;
        });

    /// <summary>
    /// A shell over a lathe profile: the profile pushed out along its normals, cut at
    /// <paramref name="topY"/>, closed by a thin rolled edge with drips.
    /// </summary>
    private static MeshData CoatLathe(IReadOnlyList<Vector2> profile, float topY, int segments)
    {
        var outer = new List<Vector2>();
        for (var i = 0; i < profile.Count; i++)
        {
            var a = profile[Math.Max(0, i - 1)];
            var b = profile[Math.Min(profile.Count - 1, i + 1)];
            var t = Vector2.Normalize(b - a);
            var n = new Vector2(t.Y, -t.X);
            var q = profile[i] + (n * CoatThickness);
            if (q.Y > topY)
            {
                break;
            }

            outer.Add(new Vector2(MathF.Max(0f, q.X), q.Y));
        }

        outer[0] = new Vector2(0f, outer[0].Y);
        var last = outer[^1];
        outer.Add(last + new Vector2(0.02f, 0.03f));
        outer.Add(last + new Vector2(-CoatThickness, 0.03f));
        var top = outer.Count - 1;
        return Shapes.Lathe(outer, segments, (ring, a, p) =>
            ring >= top - 2 ? p - new Vector3(0f, 0.05f + (0.09f * MathF.Max(0f, MathF.Sin(a * 6f))), 0f) : p);
    }

    /// <summary>Chaikin corner cutting: rounder profiles from a few hand-placed points, keeping both ends.</summary>
    public static List<Vector2> Smooth(IReadOnlyList<Vector2> pts, int iterations)
    {
        var list = pts.ToList();
        for (var k = 0; k < iterations; k++)
        {
            var next = new List<Vector2> { list[0] };
            for (var i = 0; i < list.Count - 1; i++)
            {
                next.Add(Vector2.Lerp(list[i], list[i + 1], 0.25f));
                next.Add(Vector2.Lerp(list[i], list[i + 1], 0.75f));
            }

            next.Add(list[^1]);
            list = next;
        }

        return list;
    }
}
