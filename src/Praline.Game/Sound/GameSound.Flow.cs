using Praline.Engine.Core;
using Praline.Game.Flow;

namespace Praline.Game.Sound;

public sealed partial class GameSound
{
    /// <summary>Volume of a compliment's pop.</summary>
    public float complimentVolume = 0.45f;

    /// <summary>Volume of the clear chime.</summary>
    public float chimeVolume = 0.5f;

    /// <summary>Volume of the tap that starts a play-through (the start screen takes a press anywhere, not a button).</summary>
    public float startTapVolume = 0.4f;

    private void SearchFlow(Scene scene)
    {
        // The listening is made apart: a lambda's captures here would be allocated on every search.
        if (scene.FindFirst<GameProgressManager>() is { } flow && heard.Add(flow))
        {
            ListenToFlow(flow);
        }

        // The scene is searched rather than asking the manager's accessor, which logs when the
        // scene has none (the loading scene has none).
        if (scene.FindFirst<UIManager>() is { } ui && heard.Add(ui))
        {
            ListenToUi(ui);
        }
    }

    private void ListenToFlow(GameProgressManager flow)
    {
        var sound = SoundOn(flow.Node);
        sound.WhenBecomesTrue(() => flow.SceneEquals(SceneName.InGame), () => sound.Play(Bank.ButtonPop, startTapVolume, sound.Random(1.04f, 1.1f)));
    }

    private void ListenToUi(UIManager ui)
    {
        var sound = SoundOn(ui.Node);
        // Each compliment and each clear message is a new node under its anchor.
        sound.WhenRises(() => Children(ui.complimentMentTr), _ => sound.Play(Bank.ComplimentPop, complimentVolume, sound.Random(0.97f, 1.05f)));
        sound.WhenRises(() => Children(ui.clearMentTr), _ => sound.Play(Bank.ClearChime, chimeVolume));
    }

    private static int Children(Node? anchor) => anchor.Alive() ? anchor!.ChildCount : 0;
}
