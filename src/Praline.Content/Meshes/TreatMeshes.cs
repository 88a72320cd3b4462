using System.Numerics;
using Praline.Engine.Meshes;

namespace Praline.Content.Meshes;

/// <summary>
/// The six treats and their coatings. Each treat is centred on its origin; its coating is a shell a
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
        Templates.TreatKind.Doughnut => Shapes.Torus(DoughnutMajor, DoughnutMinor + CoatThickness, 14, 7, -14f, 194f),
        Templates.TreatKind.Pretzel => PretzelCoat(1, 6),
        Templates.TreatKind.CakePop => CakePopCoat(10, 8),
        _ => CookieCoat(12),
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

    // Pretzel: a rope laid in the classic knot, standing facing the camera. The belly runs round the
    // bottom and up both sides into two lobes at the top; the arms come down from the lobes, cross once
    // in the middle (one in front of the other) and lie with their ends on the belly.
    private static readonly Vector3[] PretzelKnot =
    [
        new(-0.4f, -0.5f, 0.13f), new(-0.22f, -0.2f, 0.09f), new(0f, 0.08f, 0.1f), new(0.2f, 0.34f, 0.05f),
        new(0.42f, 0.56f, 0f), new(0.74f, 0.62f, 0f), new(0.95f, 0.36f, 0f), new(0.92f, -0.08f, 0f),
        new(0.66f, -0.5f, 0f), new(0.3f, -0.72f, 0f), new(0f, -0.77f, 0f), new(-0.3f, -0.72f, 0f),
        new(-0.66f, -0.5f, 0f), new(-0.92f, -0.08f, 0f), new(-0.95f, 0.36f, 0f), new(-0.74f, 0.62f, 0f),
        new(-0.42f, 0.56f, 0f), new(-0.2f, 0.34f, -0.05f), new(0f, 0.08f, -0.1f), new(0.22f, -0.2f, -0.04f),
        new(0.4f, -0.5f, 0.13f),
    ];

    /// <summary>Height below which the pretzel is coated (its lower two thirds: the belly, the ends and the crossing).</summary>
    public const float PretzelCoatTop = 0.2f;

    // Two rounds of corner cutting and nine sides: a round rope at the size it is shown, within budget.
    private const int PretzelSmoothing = 2;
    private const int PretzelSides = 9;

    private static List<Vector3> PretzelPath(int smoothing) => Smooth3(PretzelKnot, smoothing);

    // The belly is fatter than the arms, and the ends round off.
    private static float PretzelRadius(float t) =>
        (0.105f + (0.055f * MathF.Pow(MathF.Sin(t * MathF.PI), 2f))) * MathF.Min(1f, 0.55f + (MathF.Min(t, 1f - t) * 12f));

    /// <summary>The pretzel: a baked rope knotted into three holes.</summary>
    public static MeshData Pretzel() => Shapes.Sweep(PretzelPath(PretzelSmoothing), PretzelRadius, PretzelSides);

    /// <summary>The ruby chocolate shell over the pretzel's lower part, thinning to nothing where the dip ends.</summary>
    public static MeshData PretzelCoating() => PretzelCoat(PretzelSmoothing, PretzelSides);

    // Every run of the rope below the dip line gets a thicker tube of its own; where a run crosses the
    // line its tube tapers back onto the rope, so the chocolate ends in a soft edge instead of a cut.
    private static MeshData PretzelCoat(int smoothing, int sides)
    {
        var path = PretzelPath(smoothing);
        var total = 0f;
        var at = new float[path.Count];
        for (var i = 1; i < path.Count; i++)
        {
            total += Vector3.Distance(path[i], path[i - 1]);
            at[i] = total;
        }

        var m = new MeshData();
        var i0 = 0;
        while (i0 < path.Count)
        {
            if (path[i0].Y >= PretzelCoatTop)
            {
                i0++;
                continue;
            }

            var i1 = i0;
            while (i1 + 1 < path.Count && path[i1 + 1].Y < PretzelCoatTop)
            {
                i1++;
            }

            var run = path.GetRange(Math.Max(0, i0 - 1), Math.Min(path.Count - 1, i1 + 1) - Math.Max(0, i0 - 1) + 1);
            var from = at[Math.Max(0, i0 - 1)] / total;
            var to = at[Math.Min(path.Count - 1, i1 + 1)] / total;
            var openStart = i0 > 0;
            var openEnd = i1 < path.Count - 1;
            m.Append(Shapes.Sweep(run, u =>
            {
                var t = from + ((to - from) * u);
                var span = (to - from) * total;
                var fromStart = openStart ? u * span : float.MaxValue;
                var fromEnd = openEnd ? (1f - u) * span : float.MaxValue;
                var taper = Math.Clamp(MathF.Min(fromStart, fromEnd) / 0.12f, 0f, 1f);
                return PretzelRadius(t) + (CoatThickness * (0.15f + (0.85f * taper)));
            }, sides));
            i0 = i1 + 1;
        }

        return m;
    }

    // Cake pop: a ball of cake on a paper stick; the treat's origin is the ball's centre, so it turns
    // about the ball when it is dipped upside down and rolled.
    public const float CakePopRadius = 0.72f;
    public const float CakePopStickRadius = 0.06f;
    public const float CakePopStickLength = 1.45f;

    /// <summary>The cake ball, a little flattened where the stick goes in.</summary>
    public static MeshData CakePopBall() => Shapes.Sphere(CakePopRadius, 20, 12);

    /// <summary>The paper stick, from inside the ball down.</summary>
    public static MeshData CakePopStick() =>
        Shapes.Cylinder(CakePopStickRadius, CakePopStickLength + 0.5f, 8).Translated(new Vector3(0f, -CakePopStickLength - (CakePopRadius * 0.7f), 0f));

    /// <summary>The matcha chocolate shell over the whole ball, closing round the stick in a little collar.</summary>
    public static MeshData CakePopCoating() => CakePopCoat(20, 14);

    private static MeshData CakePopCoat(int segments, int rings)
    {
        var r = CakePopRadius + CoatThickness;
        var profile = new List<Vector2>
        {
            new(CakePopStickRadius + 0.005f, -r - 0.12f),
            new(CakePopStickRadius + 0.05f, -r - 0.06f),
        };
        profile.AddRange(Shapes.Arc(Vector2.Zero, r, -76f, 90f, rings));
        return Shapes.Lathe(profile, segments);
    }

    // Cookie: a round, thick cookie with rounded edges, standing on its edge facing the camera.
    public const float CookieRadius = 0.95f;
    public const float CookieHalfThickness = 0.14f;
    private const int CookieSegments = 28;

    private static List<Vector2> CookieProfile(float grow) =>
    [
        new(0f, -CookieHalfThickness - grow), .. Shapes.Arc(new Vector2(CookieRadius - 0.1f, 0f), 0.1f + grow, -89.9f, 89.9f, 6).Select(p => new Vector2(p.X, p.Y * (CookieHalfThickness + grow) / (0.1f + grow))),
        new(0f, CookieHalfThickness + grow),
    ];

    // The lathe's axis turned to face the camera (−z), its seam at the side.
    private static readonly Matrix4x4 CookieStand = Matrix4x4.CreateRotationX(-MathF.PI / 2f);

    /// <summary>The cookie, standing on its edge, faces toward −z and +z.</summary>
    public static MeshData Cookie() => Shapes.Lathe(CookieProfile(0f), CookieSegments).Transformed(CookieStand).RecalculateNormals();

    /// <summary>Height at which the cookie's dip ends: its lower half is coated.</summary>
    public const float CookieCoatTop = 0f;

    /// <summary>The caramel chocolate over the cookie's lower half: both faces and the rim, its edge drawn back onto the cookie in a soft, slightly wavy line.</summary>
    public static MeshData CookieCoating() => CookieCoat(CookieSegments);

    private static MeshData CookieCoat(int segments)
    {
        var bare = CookieProfile(0f);
        var coat = CookieProfile(CoatThickness);
        var half = segments / 2;
        var shell = Shapes.Lathe(coat, segments, (ring, a, p) =>
        {
            // The rings at the dip line (angles 0 and half a turn) come back onto the cookie.
            var j = (int)MathF.Round(a / MathF.Tau * segments);
            if (j % half != 0)
            {
                return p;
            }

            var q = bare[ring];
            var wave = 0.05f * MathF.Sin(ring * 1.9f);
            return new Vector3(q.X * MathF.Cos(a + wave), q.Y + 0.003f * MathF.Sign(q.Y), q.X * MathF.Sin(a + wave));
        }).Transformed(CookieStand);
        return KeepBelow(shell, CookieCoatTop).RecalculateNormals();
    }

    // The triangles whose middles lie below a height (their vertices stay; unused ones draw nothing).
    private static MeshData KeepBelow(MeshData m, float y)
    {
        var kept = new MeshData();
        var t = m.Triangles;
        var map = new Dictionary<int, int>();
        int Use(int i) => map.TryGetValue(i, out var k) ? k : map[i] = kept.AddVertex(m.Positions[i], m.Normals[i], m.Uvs[i]);
        for (var i = 0; i < t.Count; i += 3)
        {
            if ((m.Positions[t[i]].Y + m.Positions[t[i + 1]].Y + m.Positions[t[i + 2]].Y) / 3f < y)
            {
                kept.AddTriangle(Use(t[i]), Use(t[i + 1]), Use(t[i + 2]));
            }
        }

        return kept;
    }

    private static List<Vector3> Smooth3(IReadOnlyList<Vector3> pts, int iterations) => Chaikin(pts, iterations, Vector3.Lerp);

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
    public static List<Vector2> Smooth(IReadOnlyList<Vector2> pts, int iterations) => Chaikin(pts, iterations, Vector2.Lerp);

    // Each round puts two points on every segment, a quarter of the way in from each end.
    private static List<T> Chaikin<T>(IReadOnlyList<T> pts, int iterations, Func<T, T, float, T> lerp)
    {
        var list = pts.ToList();
        for (var k = 0; k < iterations; k++)
        {
            var next = new List<T> { list[0] };
            for (var i = 0; i < list.Count - 1; i++)
            {
                next.Add(lerp(list[i], list[i + 1], 0.25f));
                next.Add(lerp(list[i], list[i + 1], 0.75f));
            }

            next.Add(list[^1]);
            list = next;
        }

        return list;
    }
}
