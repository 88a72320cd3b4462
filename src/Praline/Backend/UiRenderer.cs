using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Praline.Engine.Mathematics.Color;
using EngineSprite = Praline.Engine.Rendering.Sprite;
using EngineTexture = Praline.Engine.Rendering.Texture;
using UiImage = Praline.Engine.UI.Image;

namespace Praline.Backend;

/// <summary>
/// Draws the screen-space UI of a scene over the 3D frame: images (colour, sprite, horizontal fill),
/// raw images (any texture or render target) and labels with their rich-text runs, bottom to top in
/// the order the UI step keeps.
/// </summary>
/// <remarks>
/// Every graphic is drawn as the quad of its rectangle's world corners, so scaled, rotated and
/// mirrored elements come out as the layout has them. Engine pixels have the origin at the
/// bottom-left, raylib's at the top-left: the one flip is <see cref="ToRaylib"/>. Main thread, inside
/// the renderer's frame, after the cameras.
/// </remarks>
public sealed partial class UiRenderer
{
    private readonly TextureCache textures;
    private readonly Vector3[] corners = new Vector3[4];

    /// <summary>Creates a UI renderer drawing textures through <paramref name="textures"/> (the renderer's cache).</summary>
    public UiRenderer(TextureCache textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        this.textures = textures;
    }

    /// <summary>Adds a UI pass to <paramref name="renderer"/>'s overlay passes and returns it.</summary>
    public static UiRenderer AttachTo(RaylibRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var ui = new UiRenderer(renderer.Textures);
        renderer.OverlayPasses.Add(ui.Draw);
        return ui;
    }

    /// <summary>Draws the UI of <paramref name="scene"/>; nothing when it has no canvas.</summary>
    public void Draw(Scene scene)
    {
        var ui = UiEventSystem.Of(scene);
        if (ui is null || ui.DrawOrder.Count == 0)
        {
            return;
        }

        // A mirrored element turns its quad's winding around; the UI is flat, so nothing is culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            // By index: a foreach over the interface would box its enumerator every frame.
            var order = ui.DrawOrder;
            for (var i = 0; i < order.Count; i++)
            {
                var graphic = order[i];
                if (!graphic.Alive() || !graphic.IsActiveAndEnabled)
                {
                    continue;
                }

                switch (graphic)
                {
                    case UiImage image:
                        DrawImage(image);
                        break;
                    case RawImage raw:
                        DrawRawImage(raw);
                        break;
                    case Label label:
                        DrawLabel(label);
                        break;
                }
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>An engine screen point (origin bottom-left) as a raylib one (origin top-left).</summary>
    public static Vector2 ToRaylib(Vector3 enginePoint) => new(enginePoint.X, GetScreenHeight() - enginePoint.Y);

    private void DrawImage(UiImage image)
    {
        var tint = ToBytes(image.color);
        if (tint.A == 0)
        {
            return;
        }

        var rect = image.DrawnRect;
        if (rect.width <= 0f || rect.height <= 0f)
        {
            return;
        }

        var uv = new Rect(0f, 0f, 1f, 1f);
        var textureId = Rlgl.GetTextureIdDefault();
        if (image.sprite is { } sprite)
        {
            var gpu = textures.Get(sprite.texture);
            textureId = gpu.Id;
            uv = SpriteUv(sprite);
            if (image.type == ImageType.Filled)
            {
                uv.width *= image.fillAmount;
            }
        }

        Quad(image.Node, rect, uv, textureId, tint);
    }

    private void DrawRawImage(RawImage raw)
    {
        var tint = ToBytes(raw.color);
        if (raw.texture is not EngineTexture texture || tint.A == 0)
        {
            return;
        }

        var rect = raw.rectTransform.rect;
        if (rect.width <= 0f || rect.height <= 0f)
        {
            return;
        }

        Quad(raw.Node, rect, raw.uvRect, textures.Get(texture).Id, tint);
    }

    /// <summary>The sprite's region in texture coordinates (bottom-left origin, as the cache uploads rows).</summary>
    private static Rect SpriteUv(EngineSprite sprite)
    {
        var t = sprite.texture;
        var r = sprite.rect;
        return new Rect((float)r.x / t.width, (float)r.y / t.height, (float)r.width / t.width, (float)r.height / t.height);
    }

    /// <summary>Draws <paramref name="local"/> (in the node's own space) as a textured quad through the node's world matrix.</summary>
    private void Quad(Node node, Rect local, Rect uv, uint textureId, Raylib_cs.Color tint)
    {
        var m = node.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(local.xMin, local.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(local.xMin, local.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(local.xMax, local.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(local.xMax, local.yMin, 0f), m);
        var bl = ToRaylib(corners[0]);
        var tl = ToRaylib(corners[1]);
        var tr = ToRaylib(corners[2]);
        var br = ToRaylib(corners[3]);

        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uv.xMin, uv.yMax);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.xMin, uv.yMin);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.xMax, uv.yMin);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.xMax, uv.yMax);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Raylib_cs.Color ToBytes(EngineColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
