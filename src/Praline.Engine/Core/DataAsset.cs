using System.Text;
using System.Text.Json;

namespace Praline.Engine.Core;

/// <summary>
/// A designer-made piece of data that lives with the content rather than on a node (a grid
/// description, a table of values). Components refer to it; clones of a component share it.
/// </summary>
/// <remarks>
/// Lifecycle: an asset is constructed, then, once its stored data is in place, enabled
/// (<see cref="OnEnable"/>). <see cref="Create{T}"/> and <see cref="Load{T}"/> both end enabled, so
/// every asset the content hands out has run its enable work. Main thread only.
/// <para>
/// Storage: a small JSON file <c>{"asset": type name, "name": ..., "data": {...}}</c>. The file only
/// ever fills in the asset's own data: it names no type to create and no other file to open, and a
/// file written for another asset type is refused. Saving is atomic (temporary file, flush, rename),
/// so a crash leaves either the old file or the new one.
/// </para>
/// </remarks>
public abstract class DataAsset
{
    /// <summary>Largest file <see cref="Load{T}"/> accepts; data assets are small by nature.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    /// <summary>The asset's name, as the content knows it.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>True once the asset has been enabled.</summary>
    public bool IsEnabled { get; private set; }

    /// <summary>Creates a fresh asset with its default data and enables it, as the content does.</summary>
    public static T Create<T>(string name = "")
        where T : DataAsset, new()
    {
        var asset = new T { Name = name };
        asset.Enable();
        return asset;
    }

    /// <summary>
    /// Loads an asset of type <typeparamref name="T"/> from <paramref name="path"/> and enables it.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is too big, is not JSON, was written for another
    /// asset type, or holds data the asset rejects.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static T Load<T>(string path)
        where T : DataAsset, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] bytes;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            if (stream.Length > MaxFileBytes)
            {
                throw new InvalidDataException($"'{path}' is {stream.Length} bytes; a data asset file may hold at most {MaxFileBytes}.");
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"'{path}' is not a JSON data asset: {e.Message}", e);
        }

        using (doc)
        {
            var root = doc.RootElement;
            var expected = typeof(T).Name;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("asset", out var kind)
                || kind.ValueKind != JsonValueKind.String
                || kind.GetString() != expected)
            {
                throw new InvalidDataException($"'{path}' does not hold a {expected}.");
            }

            if (!root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"'{path}' has no \"data\" object.");
            }

            var asset = new T();
            if (root.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String)
            {
                asset.Name = name.GetString() ?? string.Empty;
            }

            asset.ReadData(data);
            asset.Enable();
            return asset;
        }
    }

    /// <summary>Writes the asset's data to <paramref name="path"/>, replacing any file there atomically.</summary>
    public void Save(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("asset", GetType().Name);
            writer.WriteString("name", Name);
            writer.WritePropertyName("data");
            writer.WriteStartObject();
            WriteData(writer);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        buffer.Write(Encoding.UTF8.GetBytes("\n"));
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            buffer.Position = 0;
            buffer.CopyTo(stream);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Writes the asset's stored data as properties of the open "data" object.</summary>
    protected abstract void WriteData(Utf8JsonWriter writer);

    /// <summary>
    /// Fills the freshly constructed asset from its stored "data" object, before it is enabled.
    /// Throw <see cref="InvalidDataException"/> for data that cannot be used.
    /// </summary>
    protected abstract void ReadData(JsonElement data);

    /// <summary>Runs each time the asset is enabled: after creation and after every load.</summary>
    protected virtual void OnEnable()
    {
    }

    private void Enable()
    {
        OnEnable();
        IsEnabled = true;
    }
}
