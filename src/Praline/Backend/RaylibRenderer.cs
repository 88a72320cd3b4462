using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Praline.Engine.Rendering.Camera;

namespace Praline.Backend;

/// <summary>
/// Draws the engine's scene through raylib: every enabled camera in order of depth (those with a
/// target texture into it, then those on the screen), each with opaque meshes nearest first (identical ones
/// instanced), blob shadows, then transparent meshes and particles from back to front; then the
/// overlay passes (the UI) on the screen, the frame statistics and any requested screenshots.
/// </summary>
/// <remarks>Main thread only; needs an open window. Also serves render-target read-backs.</remarks>
public sealed unsafe partial class RaylibRenderer : IFrameRenderer, IGraphicsDevice, IDisposable
{
    private readonly MeshCache meshes = new();
    private readonly LitShader shader;
    private readonly SceneLighting lighting = new();
    private readonly List<EngineCamera> cameras = [];
    private readonly List<DrawItem> opaque = [];
    private readonly List<DrawItem> transparent = [];
    private readonly Raylib_cs.Texture2D white;
    private readonly FrameStats stats = new();

    /// <summary>Opens the renderer on the current window.</summary>
    public RaylibRenderer()
    {
        shader = new LitShader();
        if (!shader.IsValid)
        {
            throw new InvalidOperationException("The lit shader did not compile on this GL driver.");
        }

        white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        InitBillboards();
    }

    /// <summary>GPU copies of textures and render targets; the UI drawing uses them too.</summary>
    public TextureCache Textures { get; } = new();

    /// <summary>Drawn on the screen after every camera, in order (the UI registers its pass here).</summary>
    public List<Action<Scene>> OverlayPasses { get; } = [];

    /// <summary>Raised when the frame is fully drawn, before it is shown: the screen can be read back now.</summary>
    public event Action? FrameDrawn;

    /// <summary>Draws the frame time and rate in a corner.</summary>
    public bool ShowFps { get; set; }

    /// <summary>Wall time of the last <see cref="Render"/> call, buffer swap included.</summary>
    public double LastRenderMilliseconds { get; private set; }

    /// <summary>Folder for requested screenshots, or none to ignore requests.</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>Batch identical meshes into instanced draws.</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>
    /// Shade each draw with the shader variant made for what it needs (the default); off, every draw
    /// uses the variant with everything on, which must give the same picture (the self-test compares).
    /// </summary>
    public bool SpecialisedShaders { get; set; } = true;

    /// <summary>Triangles drawn in the last frame.</summary>
    public int TrianglesLastFrame => stats.Triangles;

    /// <summary>Meshes and textures given new GPU buffers in the last frame (first uses, changes of size).</summary>
    public int NewBuffersLastFrame { get; private set; }

    /// <summary>Bytes the last frame's drawing allocated on its thread (0 once every cache is filled).</summary>
    public long LastRenderBytes { get; private set; }

    /// <summary>Draw calls in the last frame.</summary>
    public int DrawCallsLastFrame => stats.DrawCalls;

    /// <inheritdoc />
    public void Render(Scene scene)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var texturesCreated = Textures.Created;
        try
        {
            RenderFrame(scene);
        }
        finally
        {
            LastRenderMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            LastRenderBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            NewBuffersLastFrame = meshes.NewBuffersThisFrame + instancedMeshes.NewBuffersThisFrame + Textures.Created - texturesCreated;
        }
    }

    /// <summary>
    /// Show each frame at the start of the next one instead of at its end (the default). The frame's
    /// drawing is handed to the GL driver when it is issued; on software GL (llvmpipe) its
    /// rasteriser threads fill the pixels while the main thread goes on to the next frame's physics
    /// steps and updates, and the buffer swap, which waits for those pixels, comes just before the
    /// next frame is drawn. The game's own order within a frame is unchanged; what is shown is the
    /// same picture, a frame's game work later. Off, each frame is shown when it is drawn.
    /// </summary>
    public bool OverlapPresent { get; set; } = true;

    private bool presentPending;

    /// <summary>Shows the frame drawn last if it is still waiting (at the next frame, and on closing).</summary>
    public void PresentPending()
    {
        if (presentPending)
        {
            presentPending = false;
            EndDrawing();
        }
    }

    /// <summary>Where the last <see cref="Render"/> call's time went, part by part.</summary>
    public RenderPartTimes LastParts { get; private set; }

    // Tick counts of the frame being drawn, summed over its cameras.
    private long opaqueTicks;
    private long effectsTicks;

    private static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    private void RenderFrame(Scene scene)
    {
        var presenting = System.Diagnostics.Stopwatch.GetTimestamp();
        PresentPending();
        var presented = System.Diagnostics.Stopwatch.GetTimestamp();
        opaqueTicks = effectsTicks = 0;
        meshes.BeginFrame();
        instancedMeshes.BeginFrame();
        Textures.CollectReleased();
        Prepare(scene);
        stats.Begin();
        var world = RenderWorld.Of(scene);
        cameras.Clear();
        // By index, here and over the world's lists below: a foreach over the interface boxes its enumerator.
        var allCameras = world.Cameras;
        for (var i = 0; i < allCameras.Count; i++)
        {
            var c = allCameras[i];
            if (c.IsActiveAndEnabled && c.targetTexture is not { IsReleased: true })
            {
                cameras.Add(c);
            }
        }

        cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        foreach (var c in cameras)
        {
            if (c.targetTexture is { } rt)
            {
                BeginTextureMode(Textures.GetTarget(rt));
                DrawCamera(world, c, rt.width, rt.height);
                EndTextureMode();
            }
        }

        BeginDrawing();

        // Drawn over by the first camera's clear (or the black one below).
        WarmUpShaders();
        var first = true;
        foreach (var c in cameras)
        {
            if (c.targetTexture is null)
            {
                if (first && c.clearFlags != CameraClearFlags.SolidColor)
                {
                    ClearBackground(Raylib_cs.Color.Black);
                }

                first = false;
                DrawCamera(world, c, GetScreenWidth(), GetScreenHeight());
            }
        }

        if (first)
        {
            ClearBackground(Raylib_cs.Color.Black);
        }

        var overlay = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var pass in OverlayPasses)
        {
            pass(scene);
        }

        if (ShowFps)
        {
            DrawStats();
        }

        var handover = System.Diagnostics.Stopwatch.GetTimestamp();
        TakeRequestedScreenshots();
        FrameDrawn?.Invoke();
        if (OverlapPresent)
        {
            Rlgl.DrawRenderBatchActive();
            GlFlush.Run();
            presentPending = true;
        }
        else
        {
            EndDrawing();
        }

        var end = System.Diagnostics.Stopwatch.GetTimestamp();

        // Collecting is the rest before the overlay: the caches, the scene's look-through, each
        // camera's lights and draw lists, render targets' cameras drawn whole.
        LastParts = new RenderPartTimes(
            Ms(presented - presenting),
            Ms(overlay - presented - opaqueTicks - effectsTicks),
            Ms(opaqueTicks),
            Ms(effectsTicks),
            Ms(handover - overlay),
            Ms(end - handover));
    }

    /// <summary>
    /// Writes a PNG of what has been drawn so far this frame to an absolute or relative path; false
    /// if it could not be encoded. A write that fails (a full disk) throws: raylib's own file writer
    /// reports success for a file it could not fill, so the bytes are written here instead.
    /// </summary>
    public static unsafe bool SaveScreen(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        // Batched 2D drawing is not in the back buffer until flushed.
        Rlgl.DrawRenderBatchActive();
        var shot = LoadImageFromScreen();
        byte* png = null;
        try
        {
            var size = 0;
            fixed (byte* type = ".png\0"u8)
            {
                png = ExportImageToMemory(shot, (sbyte*)type, &size);
            }

            if (png is null || size <= 0)
            {
                return false;
            }

            try
            {
                using var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None);
                file.Write(new ReadOnlySpan<byte>(png, size));
            }
            catch (IOException)
            {
                // No half picture left behind to be mistaken for a whole one.
                File.Delete(full);
                throw;
            }

            return true;
        }
        finally
        {
            if (png is not null)
            {
                MemFree(png);
            }

            UnloadImage(shot);
        }
    }

    private int shotIndex;

    private void TakeRequestedScreenshots()
    {
        while (ScreenCapture.TryTake(out var name))
        {
            if (ScreenshotFolder is null)
            {
                continue;
            }

            var safe = string.Concat(name.Select(ch => char.IsLetterOrDigit(ch) || ch is '-' or '_' ? ch : '_'));
            var path = Path.Combine(ScreenshotFolder, $"{shotIndex++:000}-{safe}.png");
            string? failure;
            try
            {
                failure = SaveScreen(path) ? null : "the PNG could not be written";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e.Message;
            }

            // A full disk or a folder taken away mid-run costs pictures, never the game; one line says so.
            if (failure is not null && !screenshotFailed)
            {
                screenshotFailed = true;
                Praline.Engine.Diagnostics.Log.Warning($"Screenshot not written: {path} ({failure}); later failures are not reported.");
            }
        }
    }

    private bool screenshotFailed;

    // How many frames a statistics text is shown before it is refreshed.
    private const int StatsRefreshFrames = 20;

    private string statsText = string.Empty;

    // Due at once, so the first frame drawn already has its text.
    private int statsAge = StatsRefreshFrames;

    private void DrawStats()
    {
        // Refreshed a few times a second: readable, and no new string every frame.
        if (++statsAge >= StatsRefreshFrames)
        {
            statsAge = 0;
            var ms = GetFrameTime() * 1000f;
            statsText = $"{GetFPS()} fps  {ms:0.0} ms  {stats.DrawCalls} draws  {stats.Triangles / 1000}k tris";
        }

        DrawRectangle(4, 4, MeasureText(statsText, 16) + 8, 22, new Raylib_cs.Color(0, 0, 0, 150));
        DrawText(statsText, 8, 7, 16, Raylib_cs.Color.RayWhite);
    }

    /// <inheritdoc />
    public void ReadPixels(RenderTexture? source, PixelRect rect, Span<byte> rgba)
    {
        Rlgl.DrawRenderBatchActive();
        if (source is not null && !Textures.HasTarget(source))
        {
            rgba.Clear();
            return;
        }

        // A render target comes back as GL stores it, bottom row first; the screen top row first.
        var image = source is null ? LoadImageFromScreen() : LoadImageFromTexture(Textures.GetTarget(source).Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            var src = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            for (var row = 0; row < rect.height; row++)
            {
                var y = rect.y + row;
                var imageRow = source is null ? image.Height - 1 - y : y;
                if ((uint)imageRow >= (uint)image.Height)
                {
                    continue;
                }

                var from = ((imageRow * image.Width) + rect.x) * 4;
                var count = Math.Min(rect.width, image.Width - rect.x) * 4;
                src.Slice(from, count).CopyTo(rgba.Slice(row * rect.width * 4, count));
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        PresentPending();
        DisposeBillboards();
        if (warmUpMesh.VaoId != 0)
        {
            UnloadMesh(warmUpMesh);
        }

        meshes.Dispose();
        instancedMeshes.Dispose();
        Textures.Dispose();
        shader.Dispose();
    }
}
