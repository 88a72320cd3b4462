using Praline.Engine.Audio;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Input;
using Praline.Engine.Storage;

namespace Praline.Game.Sound;

/// <summary>
/// The M key mutes and unmutes the game; the choice is kept in the settings store, so the next start
/// remembers it.
/// </summary>
public sealed class SoundMute : Behaviour
{
    /// <summary>The settings key: 1 muted, 0 or absent not.</summary>
    public const string SettingKey = "SoundMuted";

    /// <summary>Mutes or unmutes and stores the choice (kept in memory only when no store is set).</summary>
    public static void SetMuted(bool muted)
    {
        Audio.Muted = muted;
        SettingsStore.Current?.SetInt(SettingKey, muted ? 1 : 0);
        Log.Info(muted ? "Sound muted (M to unmute)." : "Sound on.");
    }

    /// <summary>Takes the stored choice; any value but 0 reads as muted.</summary>
    public static void ApplyStored() => Audio.Muted = (SettingsStore.Current?.GetInt(SettingKey, 0) ?? 0) != 0;

    /// <inheritdoc />
    protected override void Awake() => ApplyStored();

    /// <inheritdoc />
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.M))
        {
            SetMuted(!Audio.Muted);
        }
    }
}
