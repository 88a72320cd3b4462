using System.Globalization;
using Praline.Engine.Diagnostics;
using Praline.Engine.Rendering;
using Praline.Engine.Storage;

namespace Praline.Game.Collection;

/// <summary>
/// The finished treats kept in a folder (the data folder's <c>collection/</c>): an index file that is
/// the one source of truth, and for each treat with a picture a photograph and a thumbnail as PNG.
/// </summary>
/// <remarks>
/// <para>Every file is written atomically (temporary file, flush, rename). A treat's pictures are
/// written before the index names it, so a crash leaves at worst pictures the index does not name,
/// which the next opening deletes. File names come from the entry's id only, never from the index's
/// text, so an edited index cannot point the store at other files.</para>
/// <para>Opening survives a torn or corrupt index (the entries that can still be read, and those
/// whose pictures carry their own copy of the entry, are kept; the bad file is moved aside with a
/// warning), an entry whose picture is gone (dropped, with a warning) and a folder that cannot be
/// read or written (one error line a failed save; the game plays on). An index that is there but
/// cannot be read is never written over: this run's treats are not kept.</para>
/// <para>At most <see cref="Capacity"/> treats are kept: adding one more drops the oldest first.</para>
/// <para>Threads: <see cref="Add"/>, <see cref="Entries"/> and <see cref="Flush"/> may be called from
/// any thread; encoding and writing run in order on a worker, so the caller never waits on the disk.</para>
/// </remarks>
public sealed partial class CollectionStore
{
    /// <summary>The name of the index file inside the folder.</summary>
    public const string IndexFileName = "index.json";

    /// <summary>The photograph's text entry that carries a copy of its index entry.</summary>
    public const string EntryTextKey = "Praline.Entry";

    /// <summary>The cap when none is given.</summary>
    public const int DefaultCapacity = 200;

    private readonly object gate = new();
    private readonly List<CollectionEntry> entries = [];
    private readonly HashSet<int> unsaved = [];
    private Task pending = Task.CompletedTask;
    private int nextId = 1;

    // Set when the index exists but could not be read: it is left exactly as it is, since writing
    // this run's treats over it would lose every treat it names.
    private string? indexUnreadable;

    /// <summary>Opens the collection kept in <paramref name="folder"/> (created on the first save) and reads its index.</summary>
    public CollectionStore(string folder, int capacity = DefaultCapacity)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        Folder = Path.GetFullPath(folder);
        Capacity = capacity;
        IndexPath = Path.Combine(Folder, IndexFileName);
        Load();
    }

    /// <summary>The folder, as a full path.</summary>
    public string Folder { get; }

    /// <summary>Full path of the index file.</summary>
    public string IndexPath { get; }

    /// <summary>The most treats kept.</summary>
    public int Capacity { get; }

    /// <summary>The treats kept, oldest first (a copy).</summary>
    public IReadOnlyList<CollectionEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return [.. entries];
            }
        }
    }

    /// <summary>True once the files of treat <paramref name="id"/> are written (false while on their way, or when it is not kept).</summary>
    public bool IsSaved(int id)
    {
        lock (gate)
        {
            return !unsaved.Contains(id) && entries.Exists(e => e.Id == id);
        }
    }

    /// <summary>
    /// True while a treat added is still on its way to disk: the worker may still be reading its
    /// photograph, so a caller that hands the same texture over again waits until this is false.
    /// </summary>
    public bool HasUnsaved
    {
        get
        {
            lock (gate)
            {
                return unsaved.Count > 0;
            }
        }
    }

    /// <summary>The number of treats kept.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return entries.Count;
            }
        }
    }

    /// <summary>Full path of the photograph of the treat with id <paramref name="id"/>.</summary>
    public string PicturePath(int id) => Path.Combine(Folder, FileStem(id) + ".png");

    /// <summary>Full path of the thumbnail of the treat with id <paramref name="id"/>.</summary>
    public string ThumbnailPath(int id) => Path.Combine(Folder, FileStem(id) + "-thumb.png");

    /// <summary>
    /// Keeps a finished treat: it is in <see cref="Entries"/> at once; its pictures (when
    /// <paramref name="picture"/> is given: it and a thumbnail made from it) and the index are
    /// written on the worker. A save that fails takes the treat out again and logs one error line.
    /// The store reads <paramref name="picture"/> on the worker until the treat is written
    /// (<see cref="HasUnsaved"/> false again): change it only after that.
    /// </summary>
    /// <param name="treat">What is known of the treat.</param>
    /// <param name="picture">The photograph, or null where nothing is drawn (<paramref name="note"/> says why).</param>
    /// <param name="thumbnailSize">The width and height of the thumbnail made from <paramref name="picture"/>.</param>
    /// <param name="note">Why there is no picture, or null.</param>
    public CollectionEntry Add(NewTreat treat, Texture2D? picture, int thumbnailSize = 128, string? note = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(thumbnailSize);

        CollectionEntry entry;
        List<CollectionEntry> dropped = [];
        lock (gate)
        {
            entry = new CollectionEntry(nextId++, treat.Pattern, treat.MadeAt.ToUniversalTime(), treat.PlayThrough,
                Math.Clamp(treat.Coverage, 0f, 1f), picture is not null, picture is null ? note : null);
            entries.Add(entry);
            unsaved.Add(entry.Id);
            while (entries.Count > Capacity)
            {
                dropped.Add(entries[0]);
                entries.RemoveAt(0);
            }

            pending = pending.ContinueWith(_ => Save(entry, picture, thumbnailSize, dropped), TaskScheduler.Default);
        }

        return entry;
    }

    /// <summary>Waits until every save asked for so far has been written (or has failed).</summary>
    public void Flush()
    {
        Task wait;
        lock (gate)
        {
            wait = pending;
        }

        wait.Wait();
    }

    /// <summary>
    /// Deletes the collection kept in <paramref name="folder"/>: its index and pictures (other files
    /// are left alone). Returns false, having logged one error line, when that was not possible.
    /// </summary>
    public static bool Reset(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (!Directory.Exists(full))
        {
            return true;
        }

        try
        {
            foreach (var file in Directory.EnumerateFiles(full))
            {
                var name = Path.GetFileName(file);
                if (name.StartsWith(IndexFileName, StringComparison.Ordinal) || TryParseFileId(name, out _))
                {
                    File.Delete(file);
                }
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not reset the collection in '{full}' ({e.Message}); it is kept as it was.");
            return false;
        }
    }

    private void Save(CollectionEntry entry, Texture2D? picture, int thumbnailSize, List<CollectionEntry> dropped)
    {
        try
        {
            if (indexUnreadable is not null)
            {
                throw new IOException($"its index could not be read when the game started ({indexUnreadable}), so it is left as it is");
            }

            Directory.CreateDirectory(Folder);
            if (picture is not null)
            {
                var thumbnail = TextureScaling.Shrink(picture, thumbnailSize, thumbnailSize);
                var text = new Dictionary<string, string> { [EntryTextKey] = EntryJson(entry) };
                AtomicFile.Write(PicturePath(entry.Id), PngCodec.Encode(picture, text));
                AtomicFile.Write(ThumbnailPath(entry.Id), PngCodec.Encode(thumbnail, text));
            }

            CollectionEntry[] kept;
            lock (gate)
            {
                unsaved.Remove(entry.Id);
                kept = [.. entries.Where(e => !unsaved.Contains(e.Id))];
            }

            WriteIndex(kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (gate)
            {
                unsaved.Remove(entry.Id);
                entries.Remove(entry);

                // The treats the cap pushed out for this one are still on disk: they stay.
                entries.InsertRange(0, dropped);
                dropped.Clear();
            }

            Log.Error($"Could not keep treat {entry.Id} in the collection at '{Folder}' ({e.Message}); play goes on without it.");
            DeleteFiles(entry.Id);
            return;
        }

        foreach (var gone in dropped)
        {
            DeleteFiles(gone.Id);
        }
    }

    private void DeleteFiles(int id)
    {
        AtomicFile.TryDelete(PicturePath(id));
        AtomicFile.TryDelete(ThumbnailPath(id));
    }

    private static string FileStem(int id) => "treat-" + id.ToString("D6", CultureInfo.InvariantCulture);

    // "treat-000012.png" or "treat-000012-thumb.png" (and their temporary files) name treat 12.
    private static bool TryParseFileId(string name, out int id)
    {
        id = 0;
        if (!name.StartsWith("treat-", StringComparison.Ordinal))
        {
            return false;
        }

        var digits = 6;
        while (digits < name.Length && char.IsAsciiDigit(name[digits]))
        {
            digits++;
        }

        var rest = name[digits..];
        return digits > 6
            && rest is ".png" or "-thumb.png" or ".png.tmp" or "-thumb.png.tmp"
            && int.TryParse(name.AsSpan(6, digits - 6), NumberStyles.None, CultureInfo.InvariantCulture, out id);
    }
}
