using Praline.Engine.Storage;

namespace Praline.Game.Tests.Flow;

/// <summary>
/// A settings store in a fresh temp folder, installed as the current store; the previous store comes
/// back and the folder goes on dispose.
/// </summary>
internal sealed class TempSettings : IDisposable
{
    private readonly SettingsStore? previous = SettingsStore.Current;

    public TempSettings()
    {
        Directory.CreateDirectory(Folder);
        Store = new SettingsStore(Folder);
        SettingsStore.Current = Store;
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "praline-flow-" + Guid.NewGuid().ToString("N"));

    public SettingsStore Store { get; private set; }

    /// <summary>Opens the store again from disk, as a restarted app would.</summary>
    public void Reopen()
    {
        Store = new SettingsStore(Folder);
        SettingsStore.Current = Store;
    }

    public void Dispose()
    {
        SettingsStore.Current = previous;
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
