/*
 * Builds the looping gesture hints, one node tree per call. Each static Gesture pairs a resting
 * place with two curves over a loop from 0 to 1, a speed and a caption; Create turns one into a
 * hand driven by those curves and a caption near the bottom of the screen. The curves give
 * positions in the same pixels as Rest, not offsets from it, so moving a gesture means changing
 * both.
 */
using System.Numerics;
using Praline.Content.Sprites;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Game.UI;

namespace Praline.Content.Scenes;

/// <summary>
/// The stage hints: a hand that shows the gesture in a loop and a caption under it. Each hint is an
/// animation group, so showing or hiding it fades the hand and the caption together.
/// </summary>
public static class Hints
{
    /// <summary>A gesture: where the hand rests (reference pixels from the screen centre) and its loop.</summary>
    public sealed record Gesture(Vector2 Rest, Engine.Curves.Curve X, Engine.Curves.Curve Y, float Speed, string Caption);

    /// <summary>
    /// The hand waits until 0.15, moves 280 pixels right by 0.75 and waits again. The two ends
    /// differ, so a new loop starts with a jump back to the left.
    /// </summary>
    public static readonly Gesture Tear = new(new(-150f, -40f),
        Curves.Smooth((0f, -150f), (0.15f, -150f), (0.75f, 130f), (1f, 130f)), Curves.Flat((0f, -40f), (1f, -40f)), 0.7f,
        "Swipe right to tear the pack open");

    public static readonly Gesture Hold = new(new(40f, 120f),
        Curves.Flat((0f, 40f), (1f, 40f)), Curves.Smooth((0f, 130f), (0.3f, 112f), (0.7f, 112f), (1f, 130f)), 0.9f,
        "Hold to pour the chocolate");

    public static readonly Gesture Stir = new(new(0f, -60f),
        Circle(true, 0f, 150f), Circle(false, -60f, 90f), 0.7f,
        "Hold and stir to melt it");

    public static readonly Gesture Dip = new(new(0f, 120f),
        Curves.Flat((0f, 0f), (1f, 0f)), Curves.Smooth((0f, 200f), (0.15f, 200f), (0.8f, -60f), (1f, -60f)), 0.65f,
        "Drag down to dip");

    public static readonly Gesture Sprinkle = new(new(0f, 330f),
        Curves.Smooth((0f, 0f), (0.35f, 0f), (0.6f, -110f), (0.85f, 110f), (1f, 0f)), Curves.Smooth((0f, 330f), (0.35f, 20f), (1f, 20f)), 0.45f,
        "Drag a shaker over the treat");

    public static readonly Gesture Roll = new(new(0f, -120f),
        Curves.Smooth((0f, -170f), (0.5f, 170f), (1f, -170f)), Curves.Smooth((0f, -120f), (0.25f, -90f), (0.5f, -120f), (0.75f, -150f), (1f, -120f)), 0.55f,
        "Drag to roll it in the toppings");

    /// <summary>
    /// Samples one axis of a circle at nine keys, an eighth of a turn apart; the ninth repeats the
    /// first, so the loop closes. For Stir, X starts at 150 and Y at -60; a quarter later they are
    /// 0 and 30, which makes a counterclockwise ellipse.
    /// </summary>
    private static Engine.Curves.Curve Circle(bool x, float centre, float radius)
    {
        var keys = new List<(float, float)>();
        for (var k = 0; k <= 8; k++)
        {
            var a = k * MathF.Tau / 8f;
            keys.Add((k / 8f, centre + (radius * (x ? MathF.Cos(a) : MathF.Sin(a)))));
        }

        return Curves.Smooth([.. keys]);
    }

    /// <summary>Builds one hint under the HUD.</summary>
    public static Node Create(Node hud, string name, Gesture g)
    {
        var group = Ui.Stretch(hud, "Hint_" + name);
        group.AddComponent<SimpleAnimParent>();

        // The pivot puts the point that follows the curves 63 pixels from the left and 15 below
        // the top of the hand, not at its centre.
        var hand = Ui.Rect(group, "Hand", new Vector2(0.5f, 0.5f), g.Rest, new Vector2(150f, 150f), new Vector2(0.42f, 0.9f));
        Ui.Image(hand, Art.Sprite("Hand", () => UiArt.Hand()), Color.White);
        AnimKit.Add(hand, AnimKit.FadeIn(4f), AnimKit.FadeOut(5f), AnimKit.Gesture(g.X, g.Y, g.Speed));

        var back = Ui.Rect(group, "CaptionBack", new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(600f, 78f));
        Ui.Image(back, Art.Sprite("Pill", () => UiArt.Pill(256, 40)), Palette.UiBrown.WithAlpha(0.72f));
        AnimKit.Add(back, AnimKit.FadeIn(4f), AnimKit.FadeOut(5f));
        // A sibling of the backing and not its child, so it needs the same position and its own
        // pair of fades.
        var caption = Ui.Rect(group, "Caption", new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(580f, 70f));
        Ui.Label(caption, g.Caption, 32, Palette.UiCream);
        AnimKit.Add(caption, AnimKit.FadeIn(4f), AnimKit.FadeOut(5f));
        return group;
    }
}
