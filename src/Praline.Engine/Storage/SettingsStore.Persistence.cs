using System.Globalization;
using System.Text.Json;
using Praline.Engine.Diagnostics;

namespace Praline.Engine.Storage;

public sealed partial class SettingsStore
{
    /// <summary>Name of the last good copy of the store, kept beside it.</summary>
    public const string BackupFileName = FileName + ".bak";

    // The bytes of the main file as last read or written, when they were good: the next save makes
    // them the backup. Null while there is no good main file (fresh, moved aside, unreadable).
    private byte[]? lastGood;

    // False when the main file exists but could not be read: it is kept as it is, never written over.
    private bool writable = true;
    private bool warnedNotWritable;

    /// <summary>Full path of the last good copy, <see cref="BackupFileName"/>.</summary>
    public string BackupPath => Path.Combine(Folder, BackupFileName);

    /// <summary>False when the store's file could not be read at start: changes stay in memory only.</summary>
    public bool IsWritable => writable;

    // Unique per process, so two processes saving at once never write into one temp file.
    private static string TempSuffix => $".{Environment.ProcessId}.tmp";

    private void Load()
    {
        // A temp file left behind is a save that never reached its rename: it may be torn, and the
        // main file is still the last complete one, so a temp file never wins.
        DeleteLeftoverTemps();

        var (bytes, error) = ReadFile(FilePath);
        if (bytes is null && error is null)
        {
            return;
        }

        if (bytes is null)
        {
            writable = false;
            var restored = TryRestoreBackup();
            Log.Warning($"Could not read settings '{FilePath}' ({error}); the file is kept as it is and nothing is saved over it this run; "
                + (restored ? $"the progress is read from the backup '{BackupPath}'." : "starting with empty settings."));
            return;
        }

        if (TryParse(bytes, values, out var reason))
        {
            lastGood = bytes;
            return;
        }

        values.Clear();
        MoveAside(reason);
    }

    /// <summary>The file's bytes; (null, null) when it does not exist; (null, why) when it cannot be read.</summary>
    private static (byte[]? Bytes, string? Error) ReadFile(string path)
    {
        try
        {
            return (File.ReadAllBytes(path), null);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return (null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
    }

    /// <summary>Fills the values from the backup when it is there and good; true when it was.</summary>
    private bool TryRestoreBackup()
    {
        var (bytes, error) = ReadFile(BackupPath);
        if (bytes is null)
        {
            if (error is not null)
            {
                Log.Warning($"Could not read the settings backup '{BackupPath}' ({error}).");
            }

            return false;
        }

        var restored = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!TryParse(bytes, restored, out var reason))
        {
            Log.Warning($"The settings backup '{BackupPath}' is corrupt too ({reason}).");
            return false;
        }

        values.Clear();
        foreach (var (key, value) in restored)
        {
            values[key] = value;
        }

        lastGood = bytes;
        return true;
    }

    private static bool TryParse(ReadOnlySpan<byte> json, Dictionary<string, int> into, out string reason)
    {
        // Someone who edits the file by hand may save it with a byte-order mark.
        if (json.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }

        try
        {
            var reader = new Utf8JsonReader(json);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                reason = "the file is not a JSON object";
                return false;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value))
                {
                    reason = $"the value of \"{key}\" is not a 32-bit integer";
                    return false;
                }

                into[key] = value;
            }

            // Reading past the closing brace rejects anything but white space after it.
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                reason = "the file holds more than one JSON object";
                return false;
            }

            reason = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            into.Clear();
            reason = e.Message;
            return false;
        }
    }

    private void MoveAside(string reason)
    {
        var stamp = TimeProvider.System.GetLocalNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        // Two bad starts within a second must not overwrite the first file kept for inspection.
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        }

        string outcome;
        try
        {
            File.Move(FilePath, aside);
            outcome = $"moved them to '{aside}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is, it must not be written over either.
            writable = false;
            outcome = $"could not move them aside ({e.Message}), so nothing is saved over them this run";
        }

        var restored = TryRestoreBackup();
        Log.Warning($"Settings '{FilePath}' are corrupt ({reason}); {outcome}; "
            + (restored ? $"the progress is read from the backup '{BackupPath}'." : "started with empty settings."));
    }

    private void Save()
    {
        if (!writable)
        {
            if (!warnedNotWritable)
            {
                warnedNotWritable = true;
                Log.Warning($"Settings are not saved: '{FilePath}' could not be read at start and is kept as it is; changes last until the game closes.");
            }

            return;
        }

        var bytes = Serialize();
        var temp = FilePath + TempSuffix;
        var backupTemp = BackupPath + TempSuffix;
        try
        {
            Directory.CreateDirectory(Folder);
            WriteDurably(temp, bytes);

            // The main file about to be replaced is the last good one: it becomes the backup first,
            // by its own rename, so at every moment both names hold a complete file.
            if (lastGood is not null)
            {
                WriteDurably(backupTemp, lastGood);
                File.Move(backupTemp, BackupPath, overwrite: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            lastGood = bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save settings to '{FilePath}' ({e.Message}); the change is kept until the game closes.");
            TryDelete(temp);
            TryDelete(backupTemp);
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var pair in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteNumber(pair.Key, pair.Value);
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    // The bytes must be on the disk before a rename makes them the store, or a power cut could
    // leave a renamed but empty file.
    private static void WriteDurably(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private void DeleteLeftoverTemps()
    {
        string[] leftovers;
        try
        {
            leftovers = Directory.GetFiles(Folder, FileName + "*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var path in leftovers)
        {
            Log.Warning($"Discarded an unfinished settings save '{path}'; keeping '{FilePath}'.");
            TryDelete(path);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next load ignores and retries it.
        }
    }
}
