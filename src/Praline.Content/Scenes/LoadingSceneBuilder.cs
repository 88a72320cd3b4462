/*
 * Lays out the loading screen once, then hands its two live parts to a LoadingScene component: the
 * bar's fill image and the timer label. The static art is built first, from the background down to
 * the timer, and the component is added after the parts it needs exist. Nodes are created without
 * naming a scene, so the caller must already have made the target scene the one being built; the
 * scene argument serves only to report progress.
 */
using System.Numerics;
using Praline.Content.Sprites;
using Praline.Engine.Core;
using Praline.Engine.Rendering;
using Praline.Engine.UI;
using Praline.Game.Flow;

namespace Praline.Content.Scenes;

/// <summary>
/// "LoadingScene": the game's name over a chocolate bonbon, the loading bar and the seconds spent.
/// </summary>
public static class LoadingSceneBuilder
{
    public const string Name = "LoadingScene";

    private static readonly Vector2 BarSize = new(480f, 34f);
    /// <summary>
    /// Offset from the bottom-centre anchor, shared by the bar and its back; the timer sits 60
    /// lower, at 240.
    /// </summary>
    private const float BarY = 300f;

    /// <summary>Builds the scene's nodes (into the scene being built).</summary>
    public static void Build(Scene scene)
    {
        var camNode = new Node("Main Camera");
        var cam = camNode.AddComponent<Camera>();
        cam.backgroundColor = Palette.WallCream;

        var canvas = Ui.Canvas("LoadingCanvas", 0);
        var bg = Ui.Stretch(canvas, "Background");
        Ui.Image(bg, Art.Sprite("CreamGradient", () => UiArt.Gradient(Palette.WallTile, Palette.UiCream)), Engine.Mathematics.Color.White);

        var logo = Ui.Rect(canvas, "Logo", new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(300f, 300f));
        Ui.Image(logo, Art.Sprite("Bonbon", () => UiArt.Bonbon()), Engine.Mathematics.Color.White);

        var title = Ui.Rect(canvas, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(700f, 140f));
        Ui.Label(title, "<b>Praline</b>", 110, Palette.UiBrown);
        var subtitle = Ui.Rect(canvas, "Subtitle", new Vector2(0.5f, 0.5f), new Vector2(0f, -160f), new Vector2(700f, 60f));
        Ui.Label(subtitle, "melt · dip · sprinkle", 38, Palette.UiCoralDark);

        // The back is 16 larger than the bar each way, 496 by 50 against 480 by 34, and shares its
        // anchor and position, so a new BarSize or BarY carries both along.
        var barBack = Ui.Rect(canvas, "ProgressBarBack", new Vector2(0.5f, 0f), new Vector2(0f, BarY), BarSize + new Vector2(16f, 16f));
        Ui.Image(barBack, Art.Sprite("PillBack", () => UiArt.Pill(256, 40)), Palette.UiGrey);
        var bar = Ui.Rect(canvas, "ProgressBar", new Vector2(0.5f, 0f), new Vector2(0f, BarY), BarSize);
        var fill = Ui.Image(bar, Art.Sprite("Pill", () => UiArt.Pill(256, 40)), Palette.UiCoral);
        // With the Filled type fillAmount sets how much of the pill is drawn, so 0 starts the bar
        // empty.
        fill.type = ImageType.Filled;
        fill.fillAmount = 0f;

        var timer = Ui.Rect(canvas, "Timer", new Vector2(0.5f, 0f), new Vector2(0f, BarY - 60f), new Vector2(400f, 50f));
        var timerLabel = Ui.Label(timer, "0", 30, Palette.UiBrown.WithAlpha(0.7f));

        var loader = new Node("LoadingScene").AddComponent<LoadingScene>();
        loader.progressBar = fill;
        loader.timerText = timerLabel;
        new Node("ResolutionManager").AddComponent<ResolutionManager>();
        // Reported only when every node above exists.
        scene.ReportProgress(1f);
    }
}
