using System.Text;
using Praline.Engine.Loop;

namespace Praline.Engine.Storage;

/// <summary>
/// A small store of integers by string key, kept as JSON in <c>settings.json</c> inside one folder.
/// </summary>
/// <remarks>
/// Every change is written through at once, atomically (temp file, flush to disk, rename over the
/// main file), so a crash or power cut leaves either the old or the new file, never a torn one. The
/// file being replaced is first kept as <see cref="BackupFileName"/> (by its own rename), so the
/// last good copy is always there. Reading never touches the disk. A corrupt store is moved aside
/// (<c>settings.json.corrupt-STAMP</c>) with a warning and the backup, when good, is read instead; a
/// store that exists but cannot be read is left untouched, never saved over for the rest of the run,
/// and the backup is read. A save that fails is logged as an error and the change stays in memory
/// only, so the game never fails because of its settings. Temp files carry the process id, so two
/// processes never share one; <see cref="DataFolderLock"/> keeps a second copy of the game out of the
/// folder altogether. Keys are stored inside the file and never become paths. Not thread-safe: use it
/// from the main thread.
/// </remarks>
public sealed partial class SettingsStore
{
    /// <summary>Name of the store's file inside its folder.</summary>
    public const string FileName = "settings.json";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    /// <summary>Opens the store kept in <paramref name="folder"/> and reads what it holds.</summary>
    /// <param name="folder">The folder of <see cref="FileName"/>; it is created on the first write.</param>
    /// <exception cref="ArgumentException"><paramref name="folder"/> is null or empty.</exception>
    public SettingsStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        Load();
    }

    /// <summary>
    /// The store the current run reads and writes; the host sets it at start-up (null until then).
    /// </summary>
    public static SettingsStore? Current
    {
        get => EngineContext.Current.Settings;
        set => EngineContext.Current.Settings = value;
    }

    /// <summary>The folder the store lives in, as a full path.</summary>
    public string Folder { get; }

    /// <summary>Full path of the store's JSON file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// The user's data folder for the game: <c>$XDG_CONFIG_HOME/praline</c>, or <c>~/.config/praline</c>
    /// when that variable is unset, empty or not an absolute path.
    /// </summary>
    public static string DefaultFolder()
    {
        var configHome = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(configHome) || !Path.IsPathFullyQualified(configHome))
        {
            configHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }

        return Path.Combine(configHome, "praline");
    }

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> and writes the store through to disk.</summary>
    /// <exception cref="ArgumentException"><paramref name="key"/> holds a lone surrogate, which no JSON file can keep.</exception>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        try
        {
            StrictUtf8.GetByteCount(key);
        }
        catch (EncoderFallbackException e)
        {
            throw new ArgumentException("The key is not valid text (it holds a lone surrogate); use a well-formed string.", nameof(key), e);
        }

        values[key] = value;
        Save();
    }

    /// <summary>True when a value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/> and its value, writing the store through; an absent key is ignored.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
        {
            Save();
        }
    }

    /// <summary>Removes every key and writes the now empty store through.</summary>
    public void DeleteAll()
    {
        values.Clear();
        Save();
    }
}
