/*
 * Checks that the mute key switches the global audio flag and that the choice is stored for the
 * next start. Two hosts in turn stand for two runs over the same settings, and the store is
 * reopened inside each before `SoundMute` is added.
 */
using Praline.Engine.Audio;
using Praline.Engine.Input;
using Praline.Engine.Loop;
using Praline.Game.Sound;
using Praline.Game.Tests.Flow;

namespace Praline.Game.Tests.Sound;

public sealed class SoundMuteTests
{
    [Fact]
    public void KeyM_TogglesMuteAndTheNextStartRemembersIt()
    {
        using var settings = new TempSettings();
        using (var host = new HeadlessHost())
        {
            // Each host is a run of its own: the app opens its store in it.
            settings.Reopen();
            new Engine.Core.Node("sound").AddComponent<SoundMute>();
            host.Step();
            Assert.False(Audio.Muted);

            host.Input.TapKey(Key.M);
            host.Step();
            Assert.True(Audio.Muted);
            Assert.Equal(1, settings.Store.GetInt(SoundMute.SettingKey));
        }

        using (var host = new HeadlessHost())
        {
            settings.Reopen();
            // The mute of the first run does not carry over by itself, so the true value two lines
            // on has to come from the store.
            Assert.False(Audio.Muted);
            new Engine.Core.Node("sound").AddComponent<SoundMute>();
            // No step in between: adding the component already applies the setting.
            Assert.True(Audio.Muted);

            host.Input.TapKey(Key.M);
            host.Step();
            Assert.False(Audio.Muted);
        }

        settings.Reopen();
        Assert.Equal(0, settings.Store.GetInt(SoundMute.SettingKey));
    }

    [Fact]
    public void SetMuted_WithoutAStore_StillMutes()
    {
        using var host = new HeadlessHost();
        var previous = Engine.Storage.SettingsStore.Current;
        Engine.Storage.SettingsStore.Current = null;
        try
        {
            SoundMute.SetMuted(true);
            Assert.True(Audio.Muted);
        }
        finally
        {
            // The current store is static, so it is put back even when the assertion throws.
            Engine.Storage.SettingsStore.Current = previous;
        }
    }
}
