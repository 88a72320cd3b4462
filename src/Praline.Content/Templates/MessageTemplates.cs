using System.Numerics;
using Praline.Content.Scenes;
using Praline.Content.Sprites;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Engine.UI;
using Praline.Game.Flow;
using Praline.Game.UI;

namespace Praline.Content.Templates;

/// <summary>
/// The UI templates: the compliment that pops up when a step is done, the clear message, and one
/// mark of the progress bar. They live with the other templates and are cloned onto the HUD.
/// </summary>
public static class MessageTemplates
{
    public static readonly string[] Compliments = ["<b>Great!</b>", "<b>Sweet!</b>", "<b>Yummy!</b>", "<b>Perfect!</b>", "<b>Lovely!</b>"];
    public static readonly string[] ClearLines = ["<b>Delicious!</b>", "<b>Well done!</b>", "<b>Masterpiece!</b>"];

    /// <summary>A compliment: a star burst with a word, popping in and away by itself.</summary>
    public static Node Compliment()
    {
        var root = UiRoot("ComplimentMent", new Vector2(290f, 290f));
        root.AddComponent<Image>().sprite = Art.Sprite("BurstGold", () => UiArt.Burst(256, Palette.UiGold, Palette.UiCoral, 18));
        root.GetComponent<Image>()!.raycastTarget = false;
        var text = Ui.Rect(root, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(280f, 90f));
        Ui.Label(text, Compliments[0], 50, Palette.UiBrown);
        text.AddComponent<RandomText>().texts = Compliments;
        AnimKit.Add(root, AnimKit.PopHoldAway(1.6f));
        root.AddComponent<SelfRemovingMessage>().lifetime = 1.9f;
        return root;
    }

    /// <summary>The clear message: a ribbon (one of three) with the pattern's line of praise, tilting in.</summary>
    public static Node ClearMessage(string[] patternLines)
    {
        var root = UiRoot("ClearMent", new Vector2(620f, 232f));
        var img = root.AddComponent<Image>();
        img.raycastTarget = false;
        var sprites = new[]
        {
            Art.Sprite("RibbonCoral", () => UiArt.Ribbon(512, 192, Palette.UiCoral, Palette.UiCoralDark)),
            Art.Sprite("RibbonMint", () => UiArt.Ribbon(512, 192, Palette.UiMint, Palette.LeafDark)),
            Art.Sprite("RibbonGold", () => UiArt.Ribbon(512, 192, Palette.UiGold, Palette.UiCoral)),
        };
        img.sprite = sprites[0];
        var text = Ui.Rect(root, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 26f), new Vector2(440f, 100f));
        Ui.Label(text, ClearLines[0], 60, Color.White);
        text.AddComponent<RandomText>().texts = ClearLines;
        text.AddComponent<PatternLine>().lines = patternLines;
        ClearMessageTilt(root, img, sprites);
        AnimKit.Add(root, AnimKit.PopHoldAway(4.5f));
        root.AddComponent<SelfRemovingMessage>().lifetime = 4.7f;
        return root;
    }

    /// <summary>One progress mark: a disc and the step's icon on it.</summary>
    public static ProgressBarStepMark StepMark()
    {
        var root = UiRoot("ProgressBarStepMark", new Vector2(200f, 200f));
        var back = Ui.Image(root, Art.Sprite("Disc", () => UiArt.Disc()), Palette.UiGrey);
        var icon = Ui.Rect(root, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        var iconImg = Ui.Image(icon, Art.Sprite("Icon_Tearing", () => StepIcons.Tearing()), Color.White);
        var mark = root.AddComponent<ProgressBarStepMark>();
        mark.backgroundImg = back;
        mark.iconImg = iconImg;
        return mark;
    }

    // The clear message's own component picks one of the ribbons and tilts the message when it wakes.
    private static void ClearMessageTilt(Node root, Image img, Sprite[] sprites)
    {
        var ment = root.AddComponent<ClearMent>();
        ment.clearMents_Sp = sprites;
        ment.img = img;
    }

    private static Node UiRoot(string name, Vector2 size)
    {
        var n = new Node(name);
        var rt = n.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        return n;
    }
}
