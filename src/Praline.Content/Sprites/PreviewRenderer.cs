/*
 * Draws meshes into a PixelCanvas in software. Add queues meshes, and Render draws the whole queue
 * without clearing it, so one instance can be rendered again from another eye. Render first moves
 * all vertices to world and screen space once, then bands of rows run in parallel: Raster finds
 * the covered samples, and a callback does the depth test and lighting. The bands share the
 * colour, depth and alpha buffers without locks because their row ranges never overlap. Finally
 * each 2 × 2 block of samples is averaged and blended over the background.
 */
using System.Numerics;
using Praline.Engine.Mathematics;

namespace Praline.Content.Sprites;

/// <summary>
/// A small CPU rasteriser (z-buffer, Lambert and Blinn light, 2× supersampling) that renders the
/// finished treat into the guide picture while the content is built, off the main thread and without
/// the GPU. Coordinates are the game's: left-handed, y up; the camera looks along its +z.
/// </summary>
public sealed class PreviewRenderer
{
    // More bands than this cost more in setting up triangles than they save in filling them.
    private const int MaxBands = 8;

    private readonly List<Item> items = [];

    /// <summary>Adds a mesh placed by <paramref name="world"/> (row-vector convention), tinted and optionally textured.</summary>
    public void Add(IReadOnlyList<Vector3> positions, IReadOnlyList<Vector3> normals, IReadOnlyList<Vector2> uvs, IReadOnlyList<int> triangles,
        Matrix4x4 world, Color color, Func<Vector2, Color>? texture = null, float gloss = 0.3f) =>
        items.Add(new Item(positions, normals, uvs, triangles, world, color, texture, gloss));

    /// <summary>Number of meshes added.</summary>
    public int Count => items.Count;

    /// <summary>World-space bounds of everything added.</summary>
    public Bounds WorldBounds()
    {
        // Seeding the box from the first point keeps the origin out of it, which a default Bounds
        // would otherwise include. With no vertices the default Bounds comes back.
        var first = true;
        var b = default(Bounds);
        foreach (var it in items)
        {
            foreach (var p in it.Positions)
            {
                var w = Vector3.Transform(p, it.World);
                if (first)
                {
                    b = new Bounds(w, Vector3.Zero);
                    first = false;
                }
                else
                {
                    b.Encapsulate(w);
                }
            }
        }

        return b;
    }

    /// <summary>Renders everything from <paramref name="eye"/> toward <paramref name="target"/>.</summary>
    public PixelCanvas Render(int width, int height, Vector3 eye, Vector3 target, float fovDeg, Color background)
    {
        const int ss = 2;
        int w = width * ss, h = height * ss;
        var color = new Vector3[w * h];
        var depth = new float[w * h];
        var alpha = new float[w * h];
        Array.Fill(depth, float.MaxValue);
        var forward = Vector3.Normalize(target - eye);
        // With forward at +z this gives +x. A view straight up or down makes the cross product
        // zero and the basis NaN, so eye and target must differ sideways.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        // The field of view is vertical: at 90 degrees f is 1, and a point as far up as it is deep
        // lands on the top edge. Dividing x by the aspect keeps shapes undistorted.
        var f = 1f / MathF.Tan(fovDeg * 0.5f * MathF.PI / 180f);
        var aspect = width / (float)height;
        var light = Vector3.Normalize(new Vector3(-0.5f, 0.8f, -0.6f));
        var fill = Vector3.Normalize(new Vector3(0.7f, 0.2f, -0.4f));

        Vector3 ToScreen(Vector3 p)
        {
            // The returned Z is the view depth, not a projected one. Points at or behind the eye
            // give meaningless x and y, and Raster rejects their triangles by that depth.
            var d = p - eye;
            var z = Vector3.Dot(d, forward);
            var x = Vector3.Dot(d, right) * f / aspect / z;
            var y = Vector3.Dot(d, up) * f / z;
            return new Vector3(((x * 0.5f) + 0.5f) * w, ((y * 0.5f) + 0.5f) * h, z);
        }

        var placed = new List<(Item It, Vector3[] Sp, Vector3[] Wn, Vector3[] Wp)>(items.Count);
        foreach (var it in items)
        {
            var n = it.Positions.Count;
            var sp = new Vector3[n];
            var wn = new Vector3[n];
            var wp = new Vector3[n];
            for (var i = 0; i < n; i++)
            {
                wp[i] = Vector3.Transform(it.Positions[i], it.World);
                sp[i] = ToScreen(wp[i]);
                wn[i] = Vector3.Normalize(Vector3.TransformNormal(it.Normals[i], it.World));
            }

            placed.Add((it, sp, wn, wp));
        }

        // Each band of rows is drawn on its own thread, every band taking all triangles in the same
        // order, so each pixel sees the same depth tests as in one pass: the same picture, sooner.
        var bands = Math.Clamp(Environment.ProcessorCount, 1, MaxBands);
        // Integer division makes each band end where the next begins: 100 rows in 8 bands split at
        // 0, 12, 25, 37 and so on to 100, with no gap or shared row.
        Parallel.For(0, bands, band => DrawBand((band * h) / bands, ((band + 1) * h) / bands));

        void DrawBand(int rowStart, int rowEnd)
        {
            foreach (var (it, sp, wn, wp) in placed)
            {
                DrawItem(it, sp, wn, wp, rowStart, rowEnd);
            }
        }

        void DrawItem(Item it, Vector3[] sp, Vector3[] wn, Vector3[] wp, int rowStart, int rowEnd)
        {
            for (var t = 0; t + 2 < it.Triangles.Count; t += 3)
            {
                int a = it.Triangles[t], b = it.Triangles[t + 1], c = it.Triangles[t + 2];
                Raster(sp[a], sp[b], sp[c], (u, v, wgt, px, py) =>
                {
                    var z = (sp[a].Z * u) + (sp[b].Z * v) + (sp[c].Z * wgt);
                    var k = (py * w) + px;
                    // Equal depth keeps the earlier triangle, so the order of Add calls decides
                    // between coincident surfaces.
                    if (z <= 0.01f || z >= depth[k])
                    {
                        return;
                    }

                    var nrm = Vector3.Normalize((wn[a] * u) + (wn[b] * v) + (wn[c] * wgt));
                    var pos = (wp[a] * u) + (wp[b] * v) + (wp[c] * wgt);
                    var view = Vector3.Normalize(eye - pos);
                    // Back faces are not culled. Turning the normal toward the eye lights both
                    // sides of an open surface.
                    if (Vector3.Dot(nrm, view) < 0f)
                    {
                        nrm = -nrm;
                    }

                    var baseColor = it.Color;
                    if (it.Texture is not null)
                    {
                        // Texture coordinates are read only here, so an untextured mesh may pass
                        // an empty list. The texture function is called from several threads at
                        // once.
                        var uv = (it.Uvs[a] * u) + (it.Uvs[b] * v) + (it.Uvs[c] * wgt);
                        baseColor *= it.Texture(uv);
                    }

                    var diffuse = MathF.Max(0f, Vector3.Dot(nrm, light)) * 0.8f;
                    var fillLight = MathF.Max(0f, Vector3.Dot(nrm, fill)) * 0.25f;
                    var half = Vector3.Normalize(light + view);
                    var specular = MathF.Pow(MathF.Max(0f, Vector3.Dot(nrm, half)), 40f) * it.Gloss;
                    var rim = MathF.Pow(1f - MathF.Max(0f, Vector3.Dot(nrm, view)), 3f) * 0.15f;
                    // Highlight and rim are added as white, untouched by the tint. The result may
                    // exceed 1: facing the main light, the base colour is already scaled by about
                    // 1.13. PixelCanvas clamps when its pixels are exported.
                    var lit = (new Vector3(baseColor.r, baseColor.g, baseColor.b) * (0.32f + diffuse + fillLight)) + new Vector3(specular + rim);
                    depth[k] = z;
                    color[k] = lit;
                    alpha[k] = 1f;
                }, w, rowStart, rowEnd);
            }
        }

        var canvas = new PixelCanvas(width, height).Fill(background);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var sum = Vector3.Zero;
                var cover = 0f;
                for (var sy = 0; sy < ss; sy++)
                {
                    for (var sx = 0; sx < ss; sx++)
                    {
                        var k = (((y * ss) + sy) * w) + (x * ss) + sx;
                        sum += color[k] * alpha[k];
                        cover += alpha[k];
                    }
                }

                if (cover > 0f)
                {
                    // Averaging over covered samples only keeps empty black ones from darkening
                    // the outline. With three of four covered, the colour is the mean of three and
                    // the alpha is 0.75.
                    var c = sum / cover;
                    canvas.Blend(x, y, new Color(c.X, c.Y, c.Z, cover / (ss * ss)));
                }
            }
        }

        return canvas;
    }

    // Plots the triangle's pixels in rows rowStart..rowEnd - 1.
    private static void Raster(Vector3 a, Vector3 b, Vector3 c, Action<float, float, float, int, int> plot, int w, int rowStart, int rowEnd)
    {
        // There is no near-plane clipping: one vertex too close drops the whole triangle.
        if (a.Z <= 0.01f || b.Z <= 0.01f || c.Z <= 0.01f)
        {
            return;
        }

        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var maxX = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var minY = Math.Max(rowStart, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var maxY = Math.Min(rowEnd - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        if (minY > maxY)
        {
            return;
        }

        // Twice the signed area. Dividing by it cancels the winding's sign, so both windings are
        // drawn, while slivers near zero are skipped before the division.
        var area = ((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y));
        if (MathF.Abs(area) < 1e-9f)
        {
            return;
        }

        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Each weight belongs to the opposite corner. For (0,0), (4,0), (0,4) the area is
                // 16, and the sample at (0.5, 0.5) gets 0.75, 0.125 and 0.125.
                var w0 = (((b.X - px) * (c.Y - py)) - ((c.X - px) * (b.Y - py))) / area;
                var w1 = (((c.X - px) * (a.Y - py)) - ((a.X - px) * (c.Y - py))) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                {
                    continue;
                }

                plot(w0, w1, w2, x, y);
            }
        }
    }

    /// <summary>
    /// Normals, and Uvs when there is a texture, must run parallel to Positions, since Triangles
    /// indexes them all.
    /// </summary>
    private sealed record Item(IReadOnlyList<Vector3> Positions, IReadOnlyList<Vector3> Normals, IReadOnlyList<Vector2> Uvs, IReadOnlyList<int> Triangles,
        Matrix4x4 World, Color Color, Func<Vector2, Color>? Texture, float Gloss);
}
