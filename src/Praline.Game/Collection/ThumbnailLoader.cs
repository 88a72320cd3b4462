using System.Collections.Concurrent;
using Praline.Engine.Rendering;

namespace Praline.Game.Collection;

/// <summary>
/// Reads and decodes the collection's pictures on a worker, one at a time in the order asked for,
/// and hands the textures over on the main thread a few a frame (<see cref="TakeReady"/>), so that
/// opening a full collection never holds up a frame.
/// </summary>
/// <remarks>
/// A thumbnail that cannot be read is made from its photograph instead; a picture that cannot be
/// read at all comes back as null (the tile keeps its empty frame). Thread-safe.
/// </remarks>
public sealed class ThumbnailLoader
{
    private readonly ConcurrentQueue<(int Id, bool Large)> asked = new();
    private readonly ConcurrentQueue<(int Id, bool Large, Texture2D? Texture)> ready = new();
    private readonly ConcurrentDictionary<(int, bool), byte> queued = new();
    private readonly object gate = new();
    private readonly CollectionStore store;
    private readonly int thumbnailSize;
    private bool running;

    /// <summary>A loader of <paramref name="store"/>'s pictures; thumbnails made from photographs are <paramref name="thumbnailSize"/> square.</summary>
    public ThumbnailLoader(CollectionStore store, int thumbnailSize)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
        this.thumbnailSize = thumbnailSize;
    }

    /// <summary>True while something asked for has not been handed over yet.</summary>
    public bool Busy => !queued.IsEmpty;

    /// <summary>Asks for the thumbnail (or, <paramref name="large"/>, the photograph) of treat <paramref name="id"/>; asking twice loads once.</summary>
    public void Request(int id, bool large = false)
    {
        if (!queued.TryAdd((id, large), 0))
        {
            return;
        }

        asked.Enqueue((id, large));
        lock (gate)
        {
            if (running)
            {
                return;
            }

            running = true;
        }

        Task.Run(Work);
    }

    /// <summary>Hands over at most <paramref name="max"/> loaded pictures (main thread; each costs the caller no more than storing it).</summary>
    public int TakeReady(int max, Action<int, bool, Texture2D?> take)
    {
        ArgumentNullException.ThrowIfNull(take);
        var n = 0;
        while (n < max && ready.TryDequeue(out var item))
        {
            queued.TryRemove((item.Id, item.Large), out _);
            take(item.Id, item.Large, item.Texture);
            n++;
        }

        return n;
    }

    private void Work()
    {
        while (true)
        {
            while (asked.TryDequeue(out var job))
            {
                ready.Enqueue((job.Id, job.Large, Load(job.Id, job.Large)));
            }

            lock (gate)
            {
                if (asked.IsEmpty)
                {
                    running = false;
                    return;
                }
            }
        }
    }

    private Texture2D? Load(int id, bool large)
    {
        if (!large && TryRead(store.ThumbnailPath(id)) is { } thumbnail)
        {
            return thumbnail;
        }

        var picture = TryRead(store.PicturePath(id));
        return large || picture is null ? picture : TextureScaling.Shrink(picture, thumbnailSize, thumbnailSize);
    }

    private static Texture2D? TryRead(string path)
    {
        try
        {
            var texture = PngCodec.Decode(File.ReadAllBytes(path));
            texture.name = Path.GetFileName(path);
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }
}
