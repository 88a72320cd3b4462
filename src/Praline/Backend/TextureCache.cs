using Praline.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture2D = Praline.Engine.Rendering.Texture2D;
using EngineTexture = Praline.Engine.Rendering.Texture;

namespace Praline.Backend;

/// <summary>
/// GPU copies of engine textures and render targets, made on first use on the main thread. Rows go
/// up bottom row first, as GL stores them, so texture coordinate (0, 0) is the bottom-left pixel for
/// both kinds; 2D drawing of either therefore uses a source rectangle of negative height.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture2D, (Raylib_cs.Texture2D Gpu, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> released = [];

    /// <summary>Textures given a GPU copy since the cache was made (for the frame record).</summary>
    public int Created { get; private set; }

    /// <summary>The GPU texture of an engine texture or render target (uploaded or updated as needed).</summary>
    public Raylib_cs.Texture2D Get(EngineTexture texture) => texture switch
    {
        EngineTexture2D t => Get(t),
        RenderTexture rt => GetTarget(rt).Texture,
        _ => throw new ArgumentException($"Unknown texture type {texture.GetType().Name}.", nameof(texture)),
    };

    /// <summary>The GPU copy of a CPU texture, re-uploaded when it was applied since.</summary>
    public Raylib_cs.Texture2D Get(EngineTexture2D texture)
    {
        if (textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return entry.Gpu;
        }

        var format = texture.format == TextureFormat.RGB24 ? PixelFormat.UncompressedR8G8B8 : PixelFormat.UncompressedR8G8B8A8;
        var data = texture.GetRawTextureData();
        Raylib_cs.Texture2D gpu;
        fixed (byte* p = data)
        {
            if (entry.Gpu.Id != 0)
            {
                gpu = entry.Gpu;
                UpdateTexture(gpu, p);
            }
            else
            {
                Created++;
                var id = Rlgl.LoadTexture(p, texture.width, texture.height, format, 1);
                gpu = new Raylib_cs.Texture2D { Id = id, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = format };
                SetTextureFilter(gpu, texture.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                SetTextureWrap(gpu, TextureWrap.Clamp);
            }
        }

        textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>The GPU render target of an engine render texture, created on first use.</summary>
    public RenderTexture2D GetTarget(RenderTexture rt)
    {
        if (!targets.TryGetValue(rt, out var gpu))
        {
            gpu = LoadRenderTexture(rt.width, rt.height);
            SetTextureFilter(gpu.Texture, rt.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            targets[rt] = gpu;
        }

        return gpu;
    }

    /// <summary>True when the render target already exists on the GPU.</summary>
    public bool HasTarget(RenderTexture rt) => targets.ContainsKey(rt);

    /// <summary>Frees render targets the engine released.</summary>
    public void CollectReleased()
    {
        foreach (var rt in targets.Keys)
        {
            if (rt.IsReleased)
            {
                released.Add(rt);
            }
        }

        foreach (var rt in released)
        {
            UnloadRenderTexture(targets[rt]);
            targets.Remove(rt);
        }

        released.Clear();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var (gpu, _) in textures.Values)
        {
            UnloadTexture(gpu);
        }

        foreach (var rt in targets.Values)
        {
            UnloadRenderTexture(rt);
        }

        textures.Clear();
        targets.Clear();
    }
}
