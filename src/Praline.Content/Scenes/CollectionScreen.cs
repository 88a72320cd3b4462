using System.Numerics;
using Praline.Content.Sprites;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.UI;
using Praline.Game.Collection;
using Praline.Game.UI;

namespace Praline.Content.Scenes;

/// <summary>
/// The collection's screens: the start screen's button that opens it, and the collection itself (a
/// title and the counts per pattern above a scrolling grid of thumbnails, a back button, and the
/// card that shows one photograph large), all in the reference resolution of the HUD.
/// </summary>
public static class CollectionScreen
{
    /// <summary>The height of the bar above the grid, in reference pixels.</summary>
    private const float HeaderHeight = 330f;

    /// <summary>The height of the bar below the grid, in reference pixels.</summary>
    private const float FooterHeight = 130f;

    /// <summary>Builds the button on <paramref name="startScreen"/> and the screen on <paramref name="canvas"/>, and wires them to <paramref name="view"/>.</summary>
    public static void Create(CollectionView view, Node canvas, Node startScreen)
    {
        var button = Ui.Rect(startScreen, "CollectionButton", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(300f, 76f));
        Ui.Image(button, Art.Sprite("CollectionButton", () => UiArt.Button(300, 76, Palette.UiCream, Palette.UiGrey)), Color.White, hit: true);
        view.openButton = button.AddComponent<Button>();
        AnimKit.Add(button, AnimKit.PopIn(2f), AnimKit.PopOut());
        var caption = Ui.Rect(button, "Label", new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(280f, 60f));
        view.openButtonLabel = Ui.Label(caption, "<b>Collection</b>  0", 32, Palette.UiBrown);

        var root = Ui.Stretch(canvas, "CollectionScreen");
        root.AddComponent<SimpleAnimParent>();
        var backdrop = Ui.Stretch(root, "Backdrop");
        Ui.Image(backdrop, Art.Sprite("Solid", () => UiArt.Solid()), Palette.UiCream, hit: true);
        AnimKit.Add(backdrop, AnimKit.FadeIn(5f), AnimKit.FadeOut(5f));

        // The panel is a portrait column whatever the screen's shape: the canvas is always at least 720 wide.
        var panel = Ui.Column(root, "Panel");
        AnimKit.Add(panel, AnimKit.PopIn(4f), AnimKit.PopOut(5f));
        var grid = Ui.Stretch(panel, "Grid");
        var gridRect = grid.GetComponent<RectTransform>()!;
        gridRect.sizeDelta = new Vector2(0f, -(HeaderHeight + FooterHeight));
        gridRect.anchoredPosition = new Vector2(0f, (FooterHeight - HeaderHeight) * 0.5f);
        view.grid = gridRect;
        view.tileTemplate = Tile(grid);

        // The bars are drawn over the grid, so a row scrolled half out of view is cut at their edges.
        var header = Ui.Rect(panel, "Header", new Vector2(0.5f, 1f), new Vector2(0f, -HeaderHeight * 0.5f), new Vector2(720f, HeaderHeight));
        Ui.Image(header, Art.Sprite("Solid", () => UiArt.Solid()), Palette.UiCream);
        var title = Ui.Rect(header, "Title", new Vector2(0.5f, 1f), new Vector2(40f, -120f), new Vector2(500f, 80f));
        Ui.Label(title, "<b>Your treats</b>", 60, Palette.UiBrown);
        var counts = Ui.Rect(header, "Counts", new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(680f, 130f));
        view.countsLabel = Ui.Label(counts, "", 28, Palette.UiCoralDark);
        var back = Ui.Rect(header, "Back", new Vector2(0f, 1f), new Vector2(100f, -120f), new Vector2(150f, 76f));
        Ui.Image(back, Art.Sprite("CoralButtonSmall", () => UiArt.Button(150, 76, Palette.UiCoral, Palette.UiCoralDark)), Color.White, hit: true);
        view.closeButton = back.AddComponent<Button>();
        var backLabel = Ui.Rect(back, "Label", new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(140f, 60f));
        Ui.Label(backLabel, "<b>Back</b>", 34, Color.White);

        var footer = Ui.Rect(panel, "Footer", new Vector2(0.5f, 0f), new Vector2(0f, FooterHeight * 0.5f), new Vector2(720f, FooterHeight));
        Ui.Image(footer, Art.Sprite("Solid", () => UiArt.Solid()), Palette.UiCream);
        var hint = Ui.Rect(footer, "Hint", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(680f, 60f));
        Ui.Label(hint, "Drag to scroll, tap a treat to see it", 28, Palette.UiBrown.WithAlpha(0.55f));
        view.browseHint = hint;

        var empty = Ui.Rect(panel, "EmptyNote", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(640f, 200f));
        Ui.Label(empty, "No treats yet.\nFinish one and it is kept here.", 38, Palette.UiBrown);
        view.emptyNote = empty;

        // Its own root: the screen's animations must not reach into it while it is hidden.
        var enlarged = Ui.Stretch(canvas, "CollectionPicture");
        enlarged.AddComponent<SimpleAnimParent>();
        var shade = Ui.Stretch(enlarged, "Shade");
        // Its alpha is its own: a fade would end at opaque.
        Ui.Image(shade, Art.Sprite("Solid", () => UiArt.Solid()), Palette.UiBrown.WithAlpha(0.8f), hit: true);
        var card = Ui.Rect(enlarged, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(640f, 860f));
        Ui.Image(card, Art.Sprite("Solid", () => UiArt.Solid()), Palette.UiCream);
        AnimKit.Add(card, AnimKit.PopIn(4f), AnimKit.PopOut(5f));
        var photo = Ui.Rect(card, "Picture", new Vector2(0.5f, 1f), new Vector2(0f, -320f), new Vector2(590f, 590f));
        view.enlargedPicture = photo.AddComponent<RawImage>();
        view.enlargedPicture.raycastTarget = false;
        var about = Ui.Rect(card, "Caption", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(600f, 190f));
        view.enlargedLabel = Ui.Label(about, "", 30, Palette.UiBrown);
        view.enlarged = enlarged;
        view.screen = root;
    }

    // The grid's cell, kept inactive under the grid: the view clones it for the cells in view.
    private static CollectionTile Tile(Node grid)
    {
        var n = Ui.Rect(grid, "TileTemplate", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(200f, 200f));
        Ui.Image(n, Art.Sprite("TileCard", () => UiArt.Card(200, 200, 18f, Color.White, Palette.UiGrey)), Color.White);
        var tile = n.AddComponent<CollectionTile>();

        // Square, like the thumbnail, inside the card's rounded corners; the caption below it.
        var picture = Ui.Rect(n, "Picture", new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(160f, 160f));
        tile.picture = picture.AddComponent<RawImage>();
        tile.picture.raycastTarget = false;
        var caption = Ui.Rect(n, "Caption", new Vector2(0.5f, 0f), new Vector2(0f, 15f), new Vector2(190f, 26f));
        tile.caption = Ui.Label(caption, "", 20, Palette.UiBrown);
        n.SetActive(false);
        return tile;
    }
}
