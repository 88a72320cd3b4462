using System.Numerics;
using Praline.Content.Sprites;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Game.Props;

namespace Praline.Content.Templates;

/// <summary>
/// The guide picture of the finished treat: the treat is shown as it looks after the toppings
/// (<see cref="DippingObjectInfo.SetPreviewForScreenShot(DippingObjectStatus, ToppingBottleInfo[])"/>,
/// dressed from the pattern's shakers), rendered on the CPU into a texture, and put back as it was.
/// </summary>
/// <remarks>
/// Rendering is the slow part (tens of milliseconds a treat) and needs nothing of the treat once its
/// meshes and poses are taken, so inside <see cref="RenderInBackground"/> it runs on a worker while
/// the build goes on; dressing the treat, which draws from the shared random numbers, stays on the
/// building thread in the same order as ever.
/// </remarks>
public static class GuidePicture
{
    public const int Size = 256;

    [ThreadStatic]
    private static List<Task>? background;

    /// <summary>
    /// Until the returned scope is disposed, captures on this thread return their texture at once and
    /// render it on a worker; disposing the scope waits until every one is drawn (and rethrows what
    /// went wrong in one). Without a scope a capture is drawn before it returns.
    /// </summary>
    public static BackgroundRenders RenderInBackground()
    {
        var previous = background;
        background = [];
        return new BackgroundRenders(previous);
    }

    /// <summary>
    /// Renders the finished treat (24-bit RGB, like a screen capture); inside
    /// <see cref="RenderInBackground"/> the texture is drawn by the time that scope has been disposed.
    /// </summary>
    public static Texture2D Capture(DippingObjectInfo info, ToppingBottleInfo[] shakers)
    {
        info.SetPreviewForScreenShot(DippingObjectStatus.AfterTopping, shakers);
        var r = new PreviewRenderer();
        foreach (var mr in info.Node.GetComponentsInChildren<MeshRenderer>(false))
        {
            var mesh = mr.Node.GetComponent<MeshFilter>()?.sharedMesh;
            var mat = mr.sharedMaterial;
            if (!mr.Enabled || mesh is null || mat is null || mr.Node.GetComponent<ToppingPoint>() is not null)
            {
                continue;
            }

            var tex = mat.mainTexture as Texture2D;
            Func<Vector2, Color>? sample = tex is null ? null : uv => tex.GetPixel((int)(Mathx.Repeat(uv.X, 1f) * (tex.width - 1)), (int)(Mathx.Clamp01(uv.Y) * (tex.height - 1)));
            r.Add(mesh.vertices, mesh.normals, mesh.uv, mesh.triangles, mr.Node.LocalToWorld, mat.color, sample, mat.Glossiness);
        }

        var bounds = r.WorldBounds();
        var target = bounds.Center;
        var eye = target + (Vector3.Normalize(new Vector3(0f, 0.55f, -1f)) * (bounds.Size.Length() * 1.45f));
        var texture = new Texture2D(Size, Size, TextureFormat.RGB24) { name = "Guide " + info.Node.Name };
        void Draw()
        {
            var canvas = r.Render(Size, Size, eye, target, 36f, Palette.UiCream);
            texture.SetPixels(canvas.ToColors());
            texture.Apply();
        }

        if (background is { } renders)
        {
            renders.Add(Task.Run(Draw));
        }
        else
        {
            Draw();
        }

        info.SetPreviewForScreenShot(DippingObjectStatus.Initialized, shakers);
        return texture;
    }

    /// <summary>The captures rendering in the background; disposing waits for them.</summary>
    public readonly struct BackgroundRenders : IDisposable
    {
        private readonly List<Task>? previous;

        internal BackgroundRenders(List<Task>? previous) => this.previous = previous;

        /// <inheritdoc />
        public void Dispose()
        {
            var renders = background;
            background = previous;
            if (renders is not null)
            {
                Task.WaitAll(renders);
            }
        }
    }
}
