using System.Globalization;
using System.Text.Json;
using Praline.Engine.Diagnostics;

namespace Praline.Engine.Storage;

public sealed partial class SettingsStore
{
    private string TempPath => FilePath + ".tmp";

    private void Load()
    {
        // A temp file left behind is a save that never reached its rename: it may be torn, and the
        // main file is still the last complete one, so the temp file never wins.
        if (File.Exists(TempPath))
        {
            Log.Warning($"Discarded an unfinished settings save '{TempPath}'; keeping '{FilePath}'.");
            TryDelete(TempPath);
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read settings '{FilePath}' ({e.Message}); starting with empty settings.");
            return;
        }

        if (!TryParse(bytes, values, out var reason))
        {
            values.Clear();
            MoveAside(reason);
        }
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

        try
        {
            File.Move(FilePath, aside);
            Log.Warning($"Settings '{FilePath}' are corrupt ({reason}); moved them to '{aside}' and started with empty settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings '{FilePath}' are corrupt ({reason}) and could not be moved aside ({e.Message}); started with empty settings.");
        }
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var pair in values.OrderBy(p => p.Key, StringComparer.Ordinal))
                    {
                        writer.WriteNumber(pair.Key, pair.Value);
                    }

                    writer.WriteEndObject();
                }

                // The bytes must be on the disk before the rename makes them the store, or a power
                // cut could leave a renamed but empty file.
                stream.Flush(flushToDisk: true);
            }

            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save settings to '{FilePath}' ({e.Message}); the change is kept until the game closes.");
            TryDelete(TempPath);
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
