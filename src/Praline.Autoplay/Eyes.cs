using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Rendering;
using Praline.Engine.UI;
using Praline.Game.Flow;
using Praline.Game.UI;

namespace Praline.Autoplay;

/// <summary>
/// What the bot can see: the stage on show, where things appear on the screen through the main
/// camera, the fade, the buttons and messages. It only reads; it also tells when something it
/// watches has come to rest on the screen, as a person waits for things to stop moving.
/// </summary>
internal sealed class Eyes
{
    // How slowly a watched point may drift (pixels per second) and still count as at rest, and for
    // how long it must (seconds): a person waits until things have stopped sliding about.
    private const float RestDrift = 45f;
    private const float RestSeconds = 0.2f;

    private Vector2 watched;
    private float resting = -1f;

    /// <summary>Starts watching afresh (a new screen).</summary>
    public void Forget() => resting = -1f;

    /// <summary>The plan of the stage on show, or null outside the stages.</summary>
    public InGameStagePlan? Stage() => Pattern()?.nowInGameStagePlan;

    /// <summary>The props of this play-through, or null before the first is built.</summary>
    public PatternStage? Pattern()
    {
        var stages = EngineObject.FindFirst<StageManager>();
        var pattern = stages.Alive() ? stages!.nowPatternStage : null;
        return pattern.Alive() ? pattern : null;
    }

    /// <summary>How dark the fade panel is, 0 (clear) to 1 (black).</summary>
    public float FadeLevel()
    {
        var ui = EngineObject.FindFirst<UIManager>();
        var panel = ui.Alive() ? ui!.blackPanel : null;
        return panel.Alive() && panel!.IsActiveAndEnabled ? panel.color.a : 0f;
    }

    /// <summary>True while a clear message is on the screen (a message shows under the UI's clear spot).</summary>
    public static bool ClearMessageShown()
    {
        var ui = EngineObject.FindFirst<UIManager>();
        var spot = ui.Alive() ? ui!.clearMentTr : null;
        if (!spot.Alive() || !spot!.ActiveInHierarchy)
        {
            return false;
        }

        for (var i = 0; i < spot.ChildCount; i++)
        {
            if (spot.GetChild(i).ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Where <paramref name="node"/> appears on the screen, or null when it is gone or behind the camera.</summary>
    public static Vector2? On(Node? node) => node.Alive() ? On(node!.Position) : null;

    /// <summary>Where the world point <paramref name="world"/> appears on the screen, or null behind the camera.</summary>
    public static Vector2? On(Vector3 world)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return null;
        }

        var p = camera.WorldToScreenPoint(world);
        return p.Z > 0f && float.IsFinite(p.X) && float.IsFinite(p.Y) ? new Vector2(p.X, p.Y) : null;
    }

    /// <summary>
    /// True once <paramref name="point"/> (where something appears this frame) has stayed put for a
    /// moment: the camera and the props have stopped easing.
    /// </summary>
    public bool AtRest(Vector2 point)
    {
        var dt = Engine.Timing.Time.deltaTime;
        if (resting >= 0f && Vector2.Distance(point, watched) <= RestDrift * dt)
        {
            resting += dt;
        }
        else
        {
            resting = 0f;
        }

        watched = point;
        return resting >= RestSeconds;
    }

    /// <summary>The centre of the stage's next button once it is shown and has stopped animating, or null.</summary>
    public static Vector2? NextButton(InGameStagePlan plan)
    {
        var button = plan.inGameStageNextBtn;
        if (!button.Alive() || !button!.ActiveInHierarchy)
        {
            return null;
        }

        var anim = button.GetComponent<SimpleAnim>();
        if (anim is null || !anim.isOn || anim.isAnimChanging)
        {
            return null;
        }

        var rect = button.GetComponent<RectTransform>();
        if (rect is null)
        {
            return null;
        }

        var r = rect.GetWorldRect();
        return r.width > 1f && r.height > 1f ? r.center : null;
    }

    /// <summary>How far the scale's needle has gone toward the full mark, 0 to 1 (more when over-full).</summary>
    public float ScaleNeedle(PatternStage pattern)
    {
        var scale = pattern.bowlInfo.Alive() ? pattern.bowlInfo!.scalerInfo : null;
        if (!scale.Alive() || !scale!.scalePointer.Alive())
        {
            return 0f;
        }

        var span = scale.scalePointerMinMaxX.Y - scale.scalePointerMinMaxX.X;
        return MathF.Abs(span) < 1e-6f ? 0f : (scale.scalePointer!.LocalPosition.X - scale.scalePointerMinMaxX.X) / span;
    }

    /// <summary>The middle of the screen.</summary>
    public Vector2 ScreenCentre() => new(Engine.Timing.Screen.Width * 0.5f, Engine.Timing.Screen.Height * 0.5f);

    /// <summary><paramref name="p"/> kept <paramref name="margin"/> pixels inside the screen.</summary>
    public static Vector2 OnScreen(Vector2 p, float margin = 12f) => new(
        Math.Clamp(p.X, margin, Math.Max(margin, Engine.Timing.Screen.Width - margin)),
        Math.Clamp(p.Y, margin, Math.Max(margin, Engine.Timing.Screen.Height - margin)));
}
