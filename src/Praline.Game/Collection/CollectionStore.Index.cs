/*
 * Reads, mends and writes the collection's index. The constructor runs Load, which parses the
 * index whole or falls back on Recover, filters the entries into the shared list oldest first,
 * works out nextId, deletes picture files no entry names, and writes the index again if anything
 * changed. Later saves come back through WriteIndex, on the worker, with a snapshot of the entries
 * whose files are written. EntryJson and ParseEntry must stay a matching pair, since the index and
 * the copies inside the photographs both go through them.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Praline.Engine.Diagnostics;
using Praline.Engine.Rendering;
using Praline.Engine.Storage;

namespace Praline.Game.Collection;

public sealed partial class CollectionStore
{
    private const int IndexVersion = 1;

    // The index is written one entry a line, so that a file torn or damaged in one place still
    // gives up every other entry.
    private void WriteIndex(IReadOnlyList<CollectionEntry> kept)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{{\"version\": {IndexVersion}, \"nextId\": {NextIdForIndex(kept)}, \"entries\": [\n");
        for (var i = 0; i < kept.Count; i++)
        {
            // JSON allows no comma after the last entry; Recover strips the comma from the others.
            text.Append(EntryJson(kept[i])).Append(i + 1 < kept.Count ? ",\n" : "\n");
        }

        text.Append("]}\n");
        // A failed write is left to the caller: Save takes its treat out again, while Load only
        // logs.
        AtomicFile.Write(IndexPath, Encoding.UTF8.GetBytes(text.ToString()));
    }

    /// <summary>
    /// Takes the lock because Add may raise nextId on another thread while the worker writes. The
    /// number can run ahead of the entries: with ids up to 9 written and 10 and 11 still on their
    /// way, the index says 12.
    /// </summary>
    private int NextIdForIndex(IReadOnlyList<CollectionEntry> kept)
    {
        lock (gate)
        {
            return Math.Max(nextId, kept.Count == 0 ? 1 : kept[^1].Id + 1);
        }
    }

    /// <summary>
    /// Gives one line of text, since line breaks inside strings come out escaped; Recover depends
    /// on that. The time keeps whole seconds and the coverage four decimals, so 0.87654 is stored
    /// as 0.8765. The note's key is left out when there is none.
    /// </summary>
    private static string EntryJson(CollectionEntry e)
    {
        var o = new JsonObject
        {
            ["id"] = e.Id,
            ["pattern"] = e.Pattern,
            ["madeAt"] = e.MadeAt.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
            ["playThrough"] = e.PlayThrough,
            ["coverage"] = MathF.Round(e.Coverage, 4),
            ["picture"] = e.HasPicture,
        };
        if (e.Note is not null)
        {
            o["note"] = e.Note;
        }

        return o.ToJsonString();
    }

    /// <summary>
    /// Returns null for anything that is not a complete entry, so callers need no error handling of
    /// their own.
    /// </summary>
    private static CollectionEntry? ParseEntry(string json)
    {
        try
        {
            if (JsonNode.Parse(json) is not JsonObject o)
            {
                return null;
            }

            // A missing required field ends in a NullReferenceException here, which the catch
            // below turns into null. Only the note may be absent.
            var id = o["id"]!.GetValue<int>();
            var pattern = o["pattern"]!.GetValue<string>();
            var madeAt = DateTimeOffset.Parse(o["madeAt"]!.GetValue<string>(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
            var playThrough = o["playThrough"]!.GetValue<int>();
            var coverage = o["coverage"]!.GetValue<float>();
            var picture = o["picture"]!.GetValue<bool>();
            var note = o["note"]?.GetValue<string>();
            // Ids start at 1, so zero and below are refused. A finite coverage out of range is
            // pulled in (1.2 becomes 1) rather than costing the treat.
            return id > 0 && float.IsFinite(coverage) ? new CollectionEntry(id, pattern, madeAt, playThrough, Math.Clamp(coverage, 0f, 1f), picture, note) : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or ArgumentException)
        {
            return null;
        }
    }

    private void Load()
    {
        AtomicFile.TryDelete(IndexPath + ".tmp");
        string text;
        try
        {
            text = File.ReadAllText(IndexPath, Encoding.UTF8);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // No index means no entries, so every treat picture in the folder counts as an orphan.
            CleanOrphans();
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the collection's index '{IndexPath}' ({e.Message}); it is left as it is, and this run's treats are not kept.");
            indexUnreadable = e.Message;

            // The treats it names keep their files: a treat of this run, whose failed save
            // clears its own files away, must not take one of their ids.
            nextId = PictureFiles().Select(p => p.Id + 1).DefaultIfEmpty(1).Max();
            return;
        }

        var read = TryParseIndex(text, out var declaredNext);
        List<CollectionEntry> found;
        if (read is not null)
        {
            found = read;
        }
        else
        {
            found = Recover(text);
            MoveAside();
        }

        // A recovered list must be written out even if every entry passes the checks below,
        // because the damaged index has been moved aside.
        var changed = read is null;
        var seen = new HashSet<int>();
        // The order by id is what makes the front of the list the oldest treat, for the cap here
        // and in Add. The sort is stable, so of two entries with one id the first listed stays.
        foreach (var e in found.OrderBy(e => e.Id))
        {
            if (!seen.Add(e.Id))
            {
                changed = true;
                continue;
            }

            if (e.HasPicture && !File.Exists(PicturePath(e.Id)))
            {
                Log.Warning($"Treat {e.Id} of the collection has lost its picture '{PicturePath(e.Id)}'; it is dropped.");
                changed = true;
                continue;
            }

            entries.Add(e);
        }

        // Applies when the index was written under a larger capacity. The files of the entries
        // dropped here go in CleanOrphans.
        while (entries.Count > Capacity)
        {
            entries.RemoveAt(0);
            changed = true;
        }

        // The declared number keeps ids from being used twice after the newest entry is lost:
        // declared 12 with a last id of 9 gives 12. If the declaration was unreadable it is 1, and
        // the last entry decides, giving 10.
        nextId = Math.Max(declaredNext, entries.Count == 0 ? 1 : entries[^1].Id + 1);
        // Must come after the list is final, since it deletes the files of every id not in it.
        CleanOrphans();
        if (changed)
        {
            try
            {
                WriteIndex(entries);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not write the mended collection index '{IndexPath}' ({e.Message}); it is mended again next time.");
            }
        }
    }

    // The whole file as written, or null when it is not.
    private static List<CollectionEntry>? TryParseIndex(string text, out int nextId)
    {
        // Set before parsing so that a failure still leaves a valid number. Once nextId has been
        // read it stands, even if a later entry makes the method return null.
        nextId = 1;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root || root["entries"] is not JsonArray list)
            {
                return null;
            }

            nextId = root["nextId"]?.GetValue<int>() ?? 1;
            var result = new List<CollectionEntry>(list.Count);
            foreach (var item in list)
            {
                if (item is null || ParseEntry(item.ToJsonString()) is not { } e)
                {
                    // One bad entry rejects the whole list, which sends Load to Recover and its
                    // search for further copies in the pictures.
                    return null;
                }

                result.Add(e);
            }

            return result;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    // A damaged index: every line that still reads as an entry, and every photograph's own copy of
    // its entry (the photographs' copies win: they were written with the picture).
    private List<CollectionEntry> Recover(string text)
    {
        var byId = new Dictionary<int, CollectionEntry>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim().TrimEnd(',');
            // The index's opening line also starts with a brace, but it is not complete JSON
            // alone, so ParseEntry turns it down.
            if (line.StartsWith('{') && ParseEntry(line) is { } e)
            {
                byId[e.Id] = e;
            }
        }

        var fromLines = byId.Count;
        var fromPictures = 0;
        foreach (var (id, path) in PictureFiles())
        {
            try
            {
                // The id inside must match the file name, so a photograph copied under another
                // number cannot bring in a second claim to its treat.
                if (PngCodec.ReadText(File.ReadAllBytes(path)).TryGetValue(EntryTextKey, out var json) && ParseEntry(json) is { } e && e.Id == id)
                {
                    // Counts only treats the lines did not give, so the two numbers in the warning
                    // add up to the total.
                    fromPictures += byId.ContainsKey(id) ? 0 : 1;
                    byId[id] = e;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                // A picture that cannot be read cannot be shown either: its entry, if any line kept it, is checked below.
            }
        }

        Log.Warning($"The collection's index '{IndexPath}' is damaged; recovered {byId.Count} treats ({fromLines} from the index, {fromPictures} more from their pictures).");
        return [.. byId.Values];
    }

    /// <summary>
    /// Lists photographs only, with the id taken from the name. A folder that is missing or cannot
    /// be read gives an empty sequence.
    /// </summary>
    private IEnumerable<(int Id, string Path)> PictureFiles()
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(Folder, "treat-*.png");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            yield break;
        }

        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            // The search pattern matches thumbnails too, so they are filtered out here.
            if (!name.EndsWith("-thumb.png", StringComparison.Ordinal) && TryParseFileId(name, out var id))
            {
                yield return (id, file);
            }
        }
    }

    private void MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = $"{IndexPath}.corrupt-{stamp}";
        // A second damaged index within the same second gets -1, then -2, because File.Move does
        // not replace an existing file.
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{IndexPath}.corrupt-{stamp}-{n}";
        }

        try
        {
            File.Move(IndexPath, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not move the damaged collection index aside to '{aside}' ({e.Message}).");
        }
    }

    // Pictures the index does not name are left from a save cut short (or an entry dropped while the
    // files were held open): nothing shows them, so they go.
    private void CleanOrphans()
    {
        string[] files;
        try
        {
            files = Directory.Exists(Folder) ? Directory.GetFiles(Folder, "treat-*") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        // Entries without a picture are left out, so stray files under their ids are deleted as
        // well.
        var named = entries.Where(e => e.HasPicture).Select(e => e.Id).ToHashSet();
        foreach (var file in files)
        {
            // The wide search pattern also brings in thumbnails and temporary files; names that do
            // not parse as a treat's are left alone.
            if (TryParseFileId(Path.GetFileName(file), out var id) && !named.Contains(id))
            {
                AtomicFile.TryDelete(file);
            }
        }
    }
}
