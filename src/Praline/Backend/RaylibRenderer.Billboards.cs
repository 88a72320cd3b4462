/*
 * Draws the textured quads of a frame: camera-facing particles, and soft dark spots that serve as
 * shadows. InitBillboards makes two white textures whose alpha gives the shape, while the vertices
 * give the colour. DrawCamera sets the view vectors, the key direction and the opaque list first;
 * DrawShadows then reads that list once the solid geometry is drawn, and DrawTransparent calls
 * DrawParticles for each particle item. Positions stay in engine space until Handedness.ToRaylib
 * converts them for the vertices.
 */
using System.Numerics;
using Praline.Engine.Particles;
using Praline.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture2D = Praline.Engine.Rendering.Texture2D;

namespace Praline.Backend;

public sealed unsafe partial class RaylibRenderer
{
    private EngineTexture2D? softSpot;
    private EngineTexture2D? blob;
    /// <summary>
    /// Scratch for DrawParticles, kept between calls so that it allocates only when a system
    /// outgrows it. This and particleOrder grow together; entries past the current particle count
    /// are stale.
    /// </summary>
    private float[] particleKeys = new float[256];
    private int[] particleOrder = new int[256];
    /// <summary>
    /// Unit direction of the key light in engine space. SetLighting rewrites it for each camera
    /// before DrawShadows reads it; straight down means the spots do not slide.
    /// </summary>
    private Vector3 keyDirectionWorld = new(0f, -1f, 0f);

    private void InitBillboards()
    {
        softSpot = RadialTexture(64, static r => MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 1.6f));
        blob = RadialTexture(64, static r =>
        {
            // Flatter in the middle than the particle spot and easing to nothing at the rim: at r
            // = 0.5, k is 0.75 and the alpha 0.56, where softSpot has 0.33.
            var k = Math.Clamp(1f - (r * r), 0f, 1f);
            return k * k;
        });
    }

    private static EngineTexture2D RadialTexture(int size, Func<float, float> alpha)
    {
        var t = new EngineTexture2D(size, size, TextureFormat.RGBA32) { name = "radial" };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Samples at pixel centres, mapped to -1..1: with size 64, column 0 gives -0.984
                // and column 63 gives 0.984. In the corners r is about 1.39, where both profiles
                // clamp to 0, so the quad's square outline does not show.
                var dx = ((x + 0.5f) / size * 2f) - 1f;
                var dy = ((y + 0.5f) / size * 2f) - 1f;
                t.SetPixel(x, y, new Praline.Engine.Mathematics.Color(1f, 1f, 1f, alpha(MathF.Sqrt((dx * dx) + (dy * dy)))));
            }
        }

        t.Apply();
        return t;
    }

    private void DisposeBillboards()
    {
        softSpot = null;
        blob = null;
    }

    /// <summary>
    /// Expects depth writes to be off already, which DrawTransparent sees to, and leaves blending
    /// and culling as raylib has them by default.
    /// </summary>
    private void DrawParticles(ParticleSystem ps)
    {
        var n = ps.particleCount;
        var mat = ps.sharedMaterial;
        var additive = mat?.blendMode == Praline.Engine.Rendering.BlendMode.Additive;
        if (particleKeys.Length < n)
        {
            particleKeys = new float[n * 2];
            particleOrder = new int[n * 2];
        }

        // The identity order, which the additive case draws in as it stands: adding light gives
        // the same sum in any order, so only alpha blending pays for the sort.
        for (var i = 0; i < n; i++)
        {
            particleOrder[i] = i;
        }

        if (!additive)
        {
            for (var i = 0; i < n; i++)
            {
                ps.GetDrawState(i, out var p, out _, out _);

                // Negated distance: ascending sort draws the farthest first.
                particleKeys[i] = -Vector3.Dot(p - viewPosition, viewForward);
            }

            Array.Sort(particleKeys, particleOrder, 0, n);
        }

        var texture = Textures.Get(mat?.mainTexture ?? softSpot!);
        var right = Handedness.ToRaylib(viewRight);
        var up = Handedness.ToRaylib(viewUp);
        // Quads are batched, so whatever is pending must be drawn before the blend and culling
        // state changes under it. The same flush after End draws the particles while their own
        // state still holds.
        Rlgl.DrawRenderBatchActive();
        BeginBlendMode(additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var k = 0; k < n; k++)
        {
            ps.GetDrawState(particleOrder[k], out var pos, out var size, out var colour);
            if (size <= 0f || colour.a <= 0f)
            {
                continue;
            }

            // Flushes the batch now if four more vertices would not fit, so that a quad is never
            // split between two batches.
            Rlgl.CheckRenderBatchLimit(4);
            var c = Convert.ToRaylib(colour);
            var centre = Handedness.ToRaylib(pos);
            var h = size * 0.5f;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // The corners step half a size along the camera's right and up axes, which keeps the
            // quad facing the view.
            Corner(centre - (right * h) + (up * h), 0f, 1f);
            Corner(centre - (right * h) - (up * h), 0f, 0f);
            Corner(centre + (right * h) - (up * h), 1f, 0f);
            Corner(centre + (right * h) + (up * h), 1f, 1f);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndBlendMode();
        stats.Count(1, n * 2);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// A soft dark spot under each shadow caster, on the top of the nearest receiver below it,
    /// shifted along the key light and fading with height: cheap on software GL and enough to seat
    /// objects on surfaces.
    /// </summary>
    private void DrawShadows()
    {
        var strength = RenderSettings.shadowStrength;
        if (strength <= 0f || opaque.Count == 0)
        {
            return;
        }

        // The receivers' tops and footprints, gathered once: every caster looks through all of them,
        // and hundreds of toppings lying about are receivers.
        var receiverCount = 0;
        foreach (var item in opaque)
        {
            // A mesh with several parts has one item for each, all with the same box, so part 0
            // answers for the whole mesh here and in the caster loop.
            if (item.Part != 0 || !item.Renderer.receiveShadows)
            {
                continue;
            }

            // Grows from empty to 64, then doubles; the array is kept from frame to frame.
            if (receivers.Length == receiverCount)
            {
                Array.Resize(ref receivers, Math.Max(64, receiverCount * 2));
            }

            var rb = item.Bounds;
            receivers[receiverCount++] = new Receiver(rb.Min, rb.Max, item.Renderer);
        }

        var drawn = 0;
        var texture = Textures.Get(blob!);
        var d = keyDirectionWorld;
        foreach (var caster in opaque)
        {
            if (caster.Part != 0 || !caster.Renderer.castShadows)
            {
                continue;
            }

            var cb = caster.Bounds;
            var size = MathF.Max(cb.Extents.X, cb.Extents.Z);
            if (size <= 1e-5f)
            {
                continue;
            }

            var bottom = cb.Min.Y;
            var found = false;
            var top = float.NegativeInfinity;
            // A receiver's top may lie a little above the caster's bottom, by a quarter of its
            // half height, so an object sunk slightly into a surface still finds it.
            var highest = bottom + (cb.Extents.Y * 0.25f);
            var cx0 = cb.Center.X;
            var cz0 = cb.Center.Z;
            for (var k = 0; k < receiverCount; k++)
            {
                ref readonly var receiver = ref receivers[k];
                // Keeps the highest top that is low enough, lies under the caster's centre and is
                // not the caster's own. Tops at 0 and 0.8 under a caster with its bottom at 1 give
                // 0.8.
                var rt = receiver.Max.Y;
                if (rt > highest || rt <= top
                    || cx0 < receiver.Min.X || cx0 > receiver.Max.X || cz0 < receiver.Min.Z || cz0 > receiver.Max.Z
                    || ReferenceEquals(receiver.Renderer, caster.Renderer))
                {
                    continue;
                }

                top = rt;
                found = true;
            }

            if (!found)
            {
                continue;
            }

            var height = MathF.Max(0f, bottom - top);
            // Full strength at contact, gone at six sizes up: with size 0.5 and height 1.5 the
            // fade is 1 - 1.5 / 3 = 0.5.
            var fade = Math.Clamp(1f - (height / (size * 6f)), 0f, 1f);
            if (fade <= 0f)
            {
                continue;
            }

            // Slide along the key light, but never far from the object.
            var shift = Vector2.Zero;
            // A level or rising key light would make the division below blow up or point
            // backwards, so the spot then stays straight under the caster.
            if (d.Y < -0.05f)
            {
                // Follows the light from the caster's centre down to the surface: for a direction
                // of (0.6, -0.8, 0) and a centre 0.4 above, t is 0.5 and the spot moves 0.3 along
                // X.
                var t = (cb.Center.Y - top) / -d.Y;
                shift = new Vector2(d.X, d.Z) * t;
                var len = shift.Length();
                var limit = size * 1.5f;
                if (len > limit)
                {
                    shift *= limit / len;
                }
            }

            // State is changed only at the first spot, so a frame without any costs no flush.
            // Depth writes are off so that overlapping spots blend instead of hiding one another.
            if (drawn == 0)
            {
                Rlgl.DrawRenderBatchActive();
                BeginBlendMode(Raylib_cs.BlendMode.Alpha);
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                Rlgl.SetTexture(texture.Id);
                Rlgl.Begin(DrawMode.Quads);
            }

            drawn++;
            // Widens as the caster rises: 1.1 sizes plus a fifth of the height, so size 0.5 at
            // height 1.5 gives 0.85.
            var radius = size * (1.1f + (0.2f * height / size));
            // Lifted just off the surface, or the spot would fight with it in the depth test.
            var y = top + MathF.Max(0.0015f, 0.01f * size);
            var cx = cb.Center.X + shift.X;
            var cz = cb.Center.Z + shift.Y;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(0, 0, 0, Convert.ToByte(strength * fade));
            Corner(Handedness.ToRaylib(new Vector3(cx - radius, y, cz - radius)), 0f, 0f);
            Corner(Handedness.ToRaylib(new Vector3(cx + radius, y, cz - radius)), 1f, 0f);
            Corner(Handedness.ToRaylib(new Vector3(cx + radius, y, cz + radius)), 1f, 1f);
            Corner(Handedness.ToRaylib(new Vector3(cx - radius, y, cz + radius)), 0f, 1f);
        }

        if (drawn > 0)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            EndBlendMode();
            stats.Count(1, drawn * 2);
        }

        // No renderer is held past the frame.
        Array.Clear(receivers, 0, receiverCount);
    }

    private Receiver[] receivers = [];

    /// <summary>A shadow receiver's box and renderer (its top is <see cref="Max"/>.Y).</summary>
    private readonly record struct Receiver(Vector3 Min, Vector3 Max, Renderer Renderer);
}
