/*
 * Draws a small fixed scene in a real window and judges the renderer by the pixels it reads back.
 * Run registers the scene that Build makes, opens the window and hooks FrameDrawn; the handler
 * lets the first frames pass, photographs one frame drawn with shader variants and the next with
 * the full shader. Check then tests projection, render target and font on that second frame, and
 * CompareShading sets the two pictures against each other. The handler and Run share a few locals,
 * and the first failure text found decides the exit code.
 */
using System.Numerics;
using Praline.Backend;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Meshes;
using Praline.Engine.Rendering;
using Praline.Engine.Timing;
using EngineColor = Praline.Engine.Mathematics.Color;

namespace Praline;

/// <summary>
/// Checks the renderer on this machine: a red cube must appear at the pixel the engine's camera
/// projects it to (and not where a wrong matrix or mirrored axis would put it), and a render target
/// with green above and blue below must read back upright. Prints one line and exits 0 or 1.
/// </summary>
internal static class SelfTest
{
    public const string SceneName = "PralineSelfTest";
    /// <summary>
    /// Off centre on both axes, so a mirrored axis moves it to another pixel. In a 450x800 window
    /// with the 60° view it projects to about (363, 503), and the mirrored pixels are (86, 503) and
    /// (363, 296).
    /// </summary>
    public static readonly Vector3 RedCube = new(2f, 1.5f, 0f);
    /// <summary>
    /// The layer separates the two cameras: the main one draws everything but this bit, the capture
    /// camera this bit alone.
    /// </summary>
    private const int CaptureLayer = 8;
    /// <summary>
    /// The handler needs two drawn frames from this one on, so the frame limit in Run must stay far
    /// enough above it.
    /// </summary>
    private const int FramesBeforeCheck = 5;

    /// <summary>Builds the probe scene: main camera at (0, 0, −10) looking along +z, 60° vertical field of view.</summary>
    public static void Build(Scene scene)
    {
        // Nodes made below are not handed the scene; this open scope is what ties them to it.
        using var _ = Scene.BuildInto(scene);
        var cam = new Node("Main Camera") { Position = new Vector3(0f, 0f, -10f) };
        var main = cam.AddComponent<Camera>();
        // Black matters: the mirrored pixels are compared with it, and CompareShading counts
        // whatever is not black as drawn.
        main.backgroundColor = EngineColor.Black;
        // Without this mask the green and blue boxes, each 8 wide around x = 0, would fill the
        // pixels that the mirror check expects to be black.
        main.cullingMask = ~(1 << CaptureLayer);
        Box("Red", RedCube, Vector3.One, new EngineColor(1f, 0f, 0f), 0);

        // No field keeps the target. FindTarget gets it back through the camera that draws into
        // it.
        var rt = new RenderTexture(64, 64) { name = "SelfTestTarget" };
        var capture = new Node("Capture Camera") { Position = new Vector3(0f, 0f, -5f) };
        var cc = capture.AddComponent<Camera>();
        cc.targetTexture = rt;
        cc.backgroundColor = EngineColor.Black;
        cc.cullingMask = 1 << CaptureLayer;
        // The green box covers y 0 to 4 and the blue one -4 to 0, both wider than the capture
        // camera's view, so their edge runs across the middle of the target and no background
        // shows.
        Box("Green", new Vector3(0f, 2f, 0f), new Vector3(8f, 4f, 0.1f), new EngineColor(0f, 1f, 0f), CaptureLayer);
        Box("Blue", new Vector3(0f, -2f, 0f), new Vector3(8f, 4f, 0.1f), new EngineColor(0f, 0f, 1f), CaptureLayer);
        // Everything in the row must stay clear of the point (2, -1.5), where the check for a
        // mirrored y axis expects black.
        ShadingRow();
    }

    /// <summary>
    /// Lit surfaces along the bottom of the view, away from where the red cube's checks look: a
    /// textured shiny sphere in a point light's reach, a matte box beyond it, an instanced row of
    /// shiny beads and an unlit textured quad, under a key light. Each is shaded by a variant with
    /// parts of the shader left out, which must draw what the shader with everything on draws.
    /// </summary>
    private static void ShadingRow()
    {
        var sun = new Node("Key") { Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.9f, 0f) };
        sun.AddComponent<Light>().intensity = 0.9f;
        // The lamp is about 1.5 from the sphere's centre, inside its range of 2, and about 2.05
        // from the matte box's centre.
        var lamp = new Node("Lamp") { Position = new Vector3(-2.3f, -2.1f, -1.2f) }.AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.color = new EngineColor(1f, 0.7f, 0.4f);
        lamp.range = 2f;
        lamp.intensity = 2f;

        var checker = new Engine.Rendering.Texture2D(4, 4) { name = "Checker" };
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                checker.SetPixel(x, y, (x + y) % 2 == 0 ? EngineColor.White : new EngineColor(0.3f, 0.5f, 0.9f));
            }
        }

        checker.Apply();
        var shiny = new Material(ShaderKind.Lit, new EngineColor(0.9f, 0.8f, 0.7f), "Shiny") { mainTexture = checker };
        shiny.SetFloat(Material.GlossinessParameter, 0.8f);
        shiny.SetFloat(Material.SpecularParameter, 0.6f);
        Shape("Sphere", Shapes.Sphere(0.6f, 24, 16).ToMesh("Sphere"), new Vector3(-2.4f, -3f, 0f), Vector3.One, shiny);

        var matte = new Material(ShaderKind.Lit, new EngineColor(0.4f, 0.8f, 0.5f), "Matte");
        // With no specular part this surface needs a different variant from the shiny sphere's.
        matte.SetFloat(Material.SpecularParameter, 0f);
        Shape("Matte", Shapes.Box(Vector3.One).ToMesh("Box"), new Vector3(-0.9f, -3f, 0f), new Vector3(0.8f, 0.9f, 0.9f), matte);

        // One mesh and one material serve all ten beads. Making either inside the loop would end
        // the sharing that lets the row be drawn as instances.
        var bead = Shapes.Sphere(0.5f, 12, 8).ToMesh("Sphere");
        var gloss = new Material(ShaderKind.Lit, new EngineColor(0.8f, 0.5f, 0.6f), "Gloss");
        gloss.SetFloat(Material.GlossinessParameter, 0.1f);
        for (var i = 0; i < 10; i++)
        {
            // Centres are 0.2 apart and each bead is 0.18 wide, so neighbours do not touch; the
            // height cycles through -3, -2.85 and -2.7.
            Shape("Row" + i, bead, new Vector3(0.0f + (0.2f * i), -3f + (0.15f * (i % 3)), 0f), new Vector3(0.18f, 0.18f, 0.18f), gloss);
        }

        Shape("Flat", Shapes.Box(Vector3.One).ToMesh("Box"), new Vector3(2.6f, -3f, 0f), new Vector3(0.8f, 0.8f, 0.1f),
            new Material(ShaderKind.Unlit, new EngineColor(1f, 0.9f, 0.6f), "Flat") { mainTexture = checker });
    }

    /// <summary>
    /// Uses the caller's mesh and material as they are, so several nodes can share them. The layer
    /// is left alone, which keeps the node in the main camera's view.
    /// </summary>
    private static void Shape(string name, Mesh mesh, Vector3 position, Vector3 size, Material material)
    {
        var node = new Node(name) { Position = position, LocalScale = size };
        node.AddComponent<MeshFilter>().sharedMesh = mesh;
        node.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    /// <summary>
    /// Unlit, so the lights of the shading row cannot shift the pure colours that Check compares.
    /// </summary>
    private static void Box(string name, Vector3 position, Vector3 size, EngineColor colour, int layer)
    {
        var node = new Node(name) { Position = position, LocalScale = size, Layer = layer };
        node.AddComponent<MeshFilter>().sharedMesh = Shapes.Box(Vector3.One).ToMesh("Box");
        node.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit, colour, name);
    }

    public static int Run(AppOptions options)
    {
        SceneManager.Register(SceneName, Build);
        // The frame limit replaces any --frames given, so the window closes by itself after 8
        // frames.
        using var window = new DesktopWindow(options with { Frames = FramesBeforeCheck + 3 }, withSound: false);
        string? failure = null;
        var checkedFrame = false;
        Color32Frame? specialised = null;
        window.Renderer.FrameDrawn += () =>
        {
            // Skips frames after the check is done, the early ones, and any drawn while another
            // scene is active.
            if (checkedFrame || Time.frameCount < FramesBeforeCheck || SceneManager.ActiveScene.Name != SceneName)
            {
                return;
            }

            // This frame with each draw's own shader variant, the next with everything on.
            if (specialised is null)
            {
                specialised = Color32Frame.ReadScreen();
                // This takes effect from the next frame, which is why the two pictures come from
                // two calls of this handler.
                window.Renderer.SpecialisedShaders = false;
                return;
            }

            window.Renderer.SpecialisedShaders = true;
            // Set before the checks run, so they are made once whatever they find.
            checkedFrame = true;
            // The shading is compared just when Check found nothing, so one reason is reported.
            // Check itself looks at the frame drawn with the full shader.
            failure = Check() ?? CompareShading(specialised, Color32Frame.ReadScreen());
        };
        // Blocks until the window is done. The handler has run by then, so the locals it set can
        // be read below.
        var code = window.Run(SceneName);
        if (code != 0)
        {
            return code;
        }

        // A window that closes normally before both pictures were taken would otherwise count as a
        // pass.
        if (!checkedFrame)
        {
            failure ??= "the probe scene never drew";
        }

        if (failure is not null)
        {
            return Program.Fail(1, "self-test failed: " + failure);
        }

        Console.WriteLine("self-test: ok");
        Log.Info("Renderer self-test passed.");
        return 0;
    }

    /// <summary>
    /// Returns null when all is well, or else the first problem found.
    /// </summary>
    private static string? Check()
    {
        var cam = Camera.Main!;
        var p = cam.WorldToScreenPoint(RedCube);
        int x = (int)p.X, y = (int)p.Y;
        var w = Screen.Width;
        var h = Screen.Height;
        if (!IsColour(ReadScreen(x, y), 1, 0, 0))
        {
            return $"no red at the cube's projected pixel ({x}, {y}) from the bottom-left";
        }

        // Pixels count from 0, so the mirror of x is w - 1 - x: 363 in a width of 450 becomes 86.
        if (!IsColour(ReadScreen(w - 1 - x, y), 0, 0, 0) || !IsColour(ReadScreen(x, h - 1 - y), 0, 0, 0))
        {
            return "red where a mirrored axis would put the cube";
        }

        var rt = FindTarget();
        if (rt is null)
        {
            return "no render target in the probe scene";
        }

        // While this is set ReadPixels takes from the target. It is cleared again afterwards so
        // that later reads see the screen.
        RenderTexture.active = rt;
        var tex = new Engine.Rendering.Texture2D(rt.width, rt.height, TextureFormat.RGB24);
        tex.ReadPixels(new PixelRect(0, 0, rt.width, rt.height), 0, 0);
        tex.Apply();
        RenderTexture.active = null;
        // Row 0 is the bottom. In the 64-pixel target this reads row 60, and the next line row 3,
        // a little inside each edge.
        var top = tex.GetPixel(rt.width / 2, rt.height - 4);
        var bottom = tex.GetPixel(rt.width / 2, 3);
        if (!IsColour(top, 0, 1, 0) || !IsColour(bottom, 0, 0, 1))
        {
            return $"the render target reads back wrong: top {top}, bottom {bottom} (expected green above blue)";
        }

        // Text: a system TrueType font, when the machine has one, loads with the glyphs asked for.
        if (Fonts.LatinPath is not null)
        {
            var font = Fonts.Get(24, "Praline 123");
            if (!Fonts.IsTrueType(24) || font.GlyphCount < 95)
            {
                return $"the font '{Fonts.LatinPath}' did not load ({font.GlyphCount} glyphs)";
            }
        }

        return null;
    }

    /// <summary>Pixels that differ by more than rounding between the variants' picture and the full shader's.</summary>
    private static string? CompareShading(Color32Frame variants, Color32Frame full)
    {
        var lit = 0;
        var worst = 0;
        var where = (0, 0);
        // Both pictures are indexed by the second one's size, so they must be equally large.
        for (var y = 0; y < full.Height; y++)
        {
            for (var x = 0; x < full.Width; x++)
            {
                var a = variants[x, y];
                var b = full[x, y];
                lit += a.R + a.G + a.B > 0 ? 1 : 0;
                var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                // Strictly greater, so the position reported is the first pixel, from the bottom
                // row up, that reached the worst difference.
                if (d > worst)
                {
                    worst = d;
                    where = (x, y);
                }
            }
        }

        // Two black pictures would match perfectly, so at least a fiftieth of the pixels must be
        // lit: 7200 of 360000 at 450x800. The red cube counts too, but covers only about 6500
        // there.
        if (lit < full.Width * full.Height / 50)
        {
            return "the shading row was not drawn";
        }

        return worst > 2 ? $"a shader variant draws differently from the full shader: {worst}/255 at ({where.Item1}, {where.Item2})" : null;
    }

    /// <summary>The screen's pixels, bottom row first.</summary>
    private sealed class Color32Frame
    {
        private readonly byte[] rgb;

        private Color32Frame(int width, int height, byte[] rgb)
        {
            Width = width;
            Height = height;
            this.rgb = rgb;
        }

        public int Width { get; }

        public int Height { get; }

        public (int R, int G, int B) this[int x, int y]
        {
            get
            {
                // Three bytes a pixel and no padding between rows: in a width of 450, pixel (2, 1)
                // starts at byte 1356.
                var i = ((y * Width) + x) * 3;
                return (rgb[i], rgb[i + 1], rgb[i + 2]);
            }
        }

        public static Color32Frame ReadScreen()
        {
            // Clears any render target left active, so that the window's pixels are read.
            RenderTexture.active = null;
            var w = Screen.Width;
            var h = Screen.Height;
            var t = new Engine.Rendering.Texture2D(w, h, TextureFormat.RGB24);
            t.ReadPixels(new PixelRect(0, 0, w, h), 0, 0);
            // The picture keeps its own copy of the bytes, since it has to last until the next
            // frame is compared with it.
            return new Color32Frame(w, h, t.GetRawTextureData().ToArray());
        }
    }

    /// <summary>
    /// Returns the first target found. The capture camera is the one camera in Build that is given
    /// one.
    /// </summary>
    private static RenderTexture? FindTarget()
    {
        foreach (var c in SceneManager.ActiveScene.FindAll<Camera>())
        {
            if (c.targetTexture is not null)
            {
                return c.targetTexture;
            }
        }

        return null;
    }

    private static EngineColor ReadScreen(int x, int y)
    {
        RenderTexture.active = null;
        var t = new Engine.Rendering.Texture2D(1, 1, TextureFormat.RGB24);
        t.ReadPixels(new PixelRect(x, y, 1, 1), 0, 0);
        return t.GetPixel(0, 0);
    }

    /// <summary>
    /// Each channel may be off by just under 0.1, about 25 steps of 255, and alpha is not looked
    /// at.
    /// </summary>
    private static bool IsColour(EngineColor c, float r, float g, float b) =>
        MathF.Abs(c.r - r) < 0.1f && MathF.Abs(c.g - g) < 0.1f && MathF.Abs(c.b - b) < 0.1f;
}
