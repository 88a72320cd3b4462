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
    public static readonly Vector3 RedCube = new(2f, 1.5f, 0f);
    private const int CaptureLayer = 8;
    private const int FramesBeforeCheck = 5;

    /// <summary>Builds the probe scene: main camera at (0, 0, −10) looking along +z, 60° vertical field of view.</summary>
    public static void Build(Scene scene)
    {
        using var _ = Scene.BuildInto(scene);
        var cam = new Node("Main Camera") { Position = new Vector3(0f, 0f, -10f) };
        var main = cam.AddComponent<Camera>();
        main.backgroundColor = EngineColor.Black;
        main.cullingMask = ~(1 << CaptureLayer);
        Box("Red", RedCube, Vector3.One, new EngineColor(1f, 0f, 0f), 0);

        var rt = new RenderTexture(64, 64) { name = "SelfTestTarget" };
        var capture = new Node("Capture Camera") { Position = new Vector3(0f, 0f, -5f) };
        var cc = capture.AddComponent<Camera>();
        cc.targetTexture = rt;
        cc.backgroundColor = EngineColor.Black;
        cc.cullingMask = 1 << CaptureLayer;
        Box("Green", new Vector3(0f, 2f, 0f), new Vector3(8f, 4f, 0.1f), new EngineColor(0f, 1f, 0f), CaptureLayer);
        Box("Blue", new Vector3(0f, -2f, 0f), new Vector3(8f, 4f, 0.1f), new EngineColor(0f, 0f, 1f), CaptureLayer);
    }

    private static void Box(string name, Vector3 position, Vector3 size, EngineColor colour, int layer)
    {
        var node = new Node(name) { Position = position, LocalScale = size, Layer = layer };
        node.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(1f, 1f, 1f);
        node.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit, colour, name);
    }

    public static int Run(AppOptions options)
    {
        SceneManager.Register(SceneName, Build);
        using var window = new DesktopWindow(options with { Frames = FramesBeforeCheck + 2 }, withSound: false);
        string? failure = null;
        var checkedFrame = false;
        window.Renderer.FrameDrawn += () =>
        {
            if (checkedFrame || Time.frameCount < FramesBeforeCheck || SceneManager.ActiveScene.Name != SceneName)
            {
                return;
            }

            checkedFrame = true;
            failure = Check();
        };
        var code = window.Run(SceneName);
        if (code != 0)
        {
            return code;
        }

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

        if (!IsColour(ReadScreen(w - 1 - x, y), 0, 0, 0) || !IsColour(ReadScreen(x, h - 1 - y), 0, 0, 0))
        {
            return "red where a mirrored axis would put the cube";
        }

        var rt = FindTarget();
        if (rt is null)
        {
            return "no render target in the probe scene";
        }

        RenderTexture.active = rt;
        var tex = new Engine.Rendering.Texture2D(rt.width, rt.height, TextureFormat.RGB24);
        tex.ReadPixels(new PixelRect(0, 0, rt.width, rt.height), 0, 0);
        tex.Apply();
        RenderTexture.active = null;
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

    private static bool IsColour(EngineColor c, float r, float g, float b) =>
        MathF.Abs(c.r - r) < 0.1f && MathF.Abs(c.g - g) < 0.1f && MathF.Abs(c.b - b) < 0.1f;
}
