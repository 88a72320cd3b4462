using System.Numerics;

namespace Praline.Content.Sprites;

/// <summary>Signed distance functions of 2D shapes (negative inside), in pixels.</summary>
public static class Sdf
{
    /// <summary>A disc.</summary>
    public static Func<Vector2, float> Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    /// <summary>An axis-aligned rectangle with rounded corners.</summary>
    public static Func<Vector2, float> RoundRect(float x0, float y0, float x1, float y1, float radius)
    {
        var c = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        var h = new Vector2((x1 - x0) * 0.5f, (y1 - y0) * 0.5f) - new Vector2(radius);
        return p =>
        {
            var q = Vector2.Abs(p - c) - h;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };
    }

    /// <summary>A stroke between two points with round ends.</summary>
    public static Func<Vector2, float> Segment(float ax, float ay, float bx, float by, float halfWidth)
    {
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        return p => SegmentDistance(p, a, b) - halfWidth;
    }

    /// <summary>A stroke along a polyline with round joints.</summary>
    public static Func<Vector2, float> Polyline(IReadOnlyList<Vector2> points, float halfWidth) => p =>
    {
        var d = float.MaxValue;
        for (var i = 0; i < points.Count - 1; i++)
        {
            d = MathF.Min(d, SegmentDistance(p, points[i], points[i + 1]));
        }

        return d - halfWidth;
    };

    /// <summary>A filled polygon (any winding, may be concave).</summary>
    public static Func<Vector2, float> Polygon(IReadOnlyList<Vector2> v) => p =>
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = v.Count - 1; i < v.Count; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) &&
                p.X < ((v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y)) + v[i].X)
            {
                inside = !inside;
            }
        }

        return inside ? -d : d;
    };

    /// <summary>An ellipse (approximate distance, exact on the outline).</summary>
    public static Func<Vector2, float> Ellipse(float cx, float cy, float rx, float ry) => p =>
    {
        var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
        var k = q.Length();
        return (k - 1f) * MathF.Min(rx, ry);
    };

    /// <summary>A star with the given number of points.</summary>
    public static Func<Vector2, float> Star(float cx, float cy, float outer, float inner, int points, float turnDeg = 90f)
    {
        var v = new List<Vector2>();
        for (var k = 0; k < points * 2; k++)
        {
            var a = (turnDeg * MathF.PI / 180f) + (k * MathF.PI / points);
            var r = k % 2 == 0 ? outer : inner;
            v.Add(new Vector2(cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r)));
        }

        return Polygon(v);
    }

    /// <summary>The union of shapes.</summary>
    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => p =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes)
        {
            d = MathF.Min(d, s(p));
        }

        return d;
    };

    /// <summary>A shape with another cut out of it.</summary>
    public static Func<Vector2, float> Subtract(Func<Vector2, float> shape, Func<Vector2, float> cut) =>
        p => MathF.Max(shape(p), -cut(p));

    /// <summary>The ring of a shape's outline, <paramref name="halfWidth"/> to either side.</summary>
    public static Func<Vector2, float> Outline(Func<Vector2, float> shape, float halfWidth) =>
        p => MathF.Abs(shape(p)) - halfWidth;

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
