using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Praline.Engine.Core;
using Praline.Engine.Rendering;
using Praline.Engine.Routines;
using Praline.Engine.UI;
using Praline.Game.UI;

namespace Praline.Game.Collection;

/// <summary>
/// The collection screen opened from the start screen: a grid of thumbnails, newest first, that
/// scrolls with a drag; the number of treats made of each pattern; a tap on a thumbnail shows the
/// photograph large with its date, and a tap anywhere then goes back to the grid.
/// </summary>
/// <remarks>
/// Only the rows in view have tiles (a pool that is moved and refilled as the grid scrolls), so a
/// full collection costs no more a frame than a short one. Thumbnails are read and decoded on a
/// worker (<see cref="ThumbnailLoader"/>) and at most <see cref="thumbnailsPerFrame"/> are handed
/// to tiles a frame. Every press while the screen is up lands on its backdrop, so the start screen
/// never takes it for the press that starts a play-through. Main thread only.
/// </remarks>
public sealed partial class CollectionView : Behaviour
{
    /// <summary>How far, in screen pixels, a press may move and still be a tap rather than a drag.</summary>
    public const float TapSlop = 14f;

    /// <summary>The start screen's button that opens the collection.</summary>
    public Button? openButton;

    /// <summary>The open button's caption; it shows the number of treats.</summary>
    public Label? openButtonLabel;

    /// <summary>The collection screen's root: inactive while closed; its curve animations play as it opens and closes.</summary>
    public Node? screen;

    /// <summary>The button that closes the collection.</summary>
    public Button? closeButton;

    /// <summary>The area the grid scrolls in; tiles are laid out from its top edge.</summary>
    public RectTransform? grid;

    /// <summary>The template of one grid cell.</summary>
    public CollectionTile? tileTemplate;

    /// <summary>How many treats of each pattern.</summary>
    public Label? countsLabel;

    /// <summary>Shown instead of the grid while the collection is empty.</summary>
    public Node? emptyNote;

    /// <summary>How to browse the grid: shown only while there is a treat to browse.</summary>
    public Node? browseHint;

    /// <summary>The overlay of one photograph, large.</summary>
    public Node? enlarged;

    /// <summary>The large photograph.</summary>
    public RawImage? enlargedPicture;

    /// <summary>The large photograph's pattern, date and coverage.</summary>
    public Label? enlargedLabel;

    /// <summary>Cells a row.</summary>
    public int columns = 3;

    /// <summary>The width and height of a cell, tile and gap, in canvas units.</summary>
    public float cellSize = 216f;

    /// <summary>Space above the first row and below the last, in canvas units.</summary>
    public float gridPadding = 12f;

    /// <summary>Loaded thumbnails handed to tiles a frame.</summary>
    public int thumbnailsPerFrame = 2;

    private readonly List<CollectionEntry> shown = [];
    private readonly Dictionary<int, Texture2D?> thumbnails = [];
    private readonly List<CollectionTile> pool = [];
    private readonly List<int> awaitingSave = [];
    private ThumbnailLoader? loader;
    private TreatCollection? collection;
    private float scroll;
    private bool layoutDirty;
    private bool dragging;
    private bool dragMoved;
    private Vector2 dragFrom;
    private float scrollFrom;
    private int enlargedId;
    private int shownCount = -1;

    /// <summary>True while the collection screen is up.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The treats on show, newest first.</summary>
    public IReadOnlyList<CollectionEntry> Shown => shown;

    /// <summary>The treat shown large, or null.</summary>
    public CollectionEntry? Enlarged => enlargedId == 0 ? null : shown.Find(e => e.Id == enlargedId);

    /// <summary>The tiles of the pool (the cells in view), for whoever needs to find one on the screen.</summary>
    public IReadOnlyList<CollectionTile> Tiles => pool;

    /// <summary>How far the grid has scrolled down, in canvas units.</summary>
    public float Scroll => scroll;

    /// <summary>The furthest the grid scrolls, in canvas units.</summary>
    public float MaxScroll
    {
        get
        {
            var rows = (shown.Count + columns - 1) / Math.Max(1, columns);
            var height = grid.Alive() ? grid.rect.height : 0f;
            return Math.Max(0f, (rows * cellSize) + (2f * gridPadding) - height);
        }
    }

    /// <summary>The thumbnail handed over for treat <paramref name="id"/>, or null while it is on its way (or has none).</summary>
    public Texture2D? ThumbnailOf(int id) => thumbnails.GetValueOrDefault(id);

    /// <summary>The name a pattern is shown by: "DarkStrawberry" reads "Dark Strawberry".</summary>
    public static string Title(string patternName)
    {
        var b = new StringBuilder(patternName.Length + 4);
        for (var i = 0; i < patternName.Length; i++)
        {
            if (i > 0 && char.IsUpper(patternName[i]) && char.IsLower(patternName[i - 1]))
            {
                b.Append(' ');
            }

            b.Append(patternName[i]);
        }

        return b.ToString();
    }

    /// <summary>
    /// The number of treats of each pattern: every pattern the game has, in its order (none made
    /// counts 0), then any pattern that only old entries name.
    /// </summary>
    public static List<(string Pattern, int Count)> CountByPattern(IEnumerable<CollectionEntry> entries, IEnumerable<string> patterns)
    {
        var counts = new List<(string Pattern, int Count)>();
        foreach (var p in patterns)
        {
            if (!counts.Exists(c => c.Pattern == p))
            {
                counts.Add((p, 0));
            }
        }

        foreach (var e in entries)
        {
            var i = counts.FindIndex(c => c.Pattern == e.Pattern);
            if (i < 0)
            {
                counts.Add((e.Pattern, 1));
            }
            else
            {
                counts[i] = (e.Pattern, counts[i].Count + 1);
            }
        }

        return counts;
    }

    /// <summary>Opens the collection screen (nothing when it is up or there is no collection).</summary>
    public void Open()
    {
        if (IsOpen || collection?.Store is not { } store || !screen.Alive())
        {
            return;
        }

        IsOpen = true;
        loader ??= new ThumbnailLoader(store, collection.thumbnailSize);
        Show(screen);
        HideEnlarged();
        scroll = 0f;
        Refresh();
    }

    /// <summary>Closes the collection screen; its animations play out, then it goes inactive.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        dragging = false;
        HideEnlarged();
        if (screen.Alive() && screen.GetComponent<SimpleAnimParent>() is { } group)
        {
            group.SetAnimAllChildren(false);
            StartRoutine(DeactivateWhenClosed());
        }
        else if (screen.Alive())
        {
            screen.SetActive(false);
        }
    }

    /// <summary>Shows treat <paramref name="id"/> large with its date (nothing when it is not on show).</summary>
    public void Enlarge(int id)
    {
        var entry = shown.Find(e => e.Id == id);
        if (entry is null || !enlarged.Alive())
        {
            return;
        }

        enlargedId = id;
        Show(enlarged);
        if (enlargedPicture.Alive())
        {
            enlargedPicture.texture = ThumbnailOf(id);
        }

        if (entry.HasPicture)
        {
            loader?.Request(id, large: true);
        }

        if (enlargedLabel.Alive())
        {
            enlargedLabel.text = Describe(entry);
        }
    }

    /// <summary>
    /// True when the pointer belongs to the collection: its screen (or the large picture) is up, or
    /// <paramref name="pointerHit"/>, the graphic the press landed on, is its open button.
    /// </summary>
    public bool TakesPointer(Graphic? pointerHit) =>
        (screen.Alive() && screen.ActiveInHierarchy)
        || (enlarged.Alive() && enlarged.ActiveInHierarchy)
        || (pointerHit.Alive() && openButton.Alive() && (pointerHit.Node == openButton.Node || pointerHit.Node.IsChildOf(openButton.Node)));

    /// <summary>The caption of a treat shown large: pattern, stage, date and time, coverage.</summary>
    public static string Describe(CollectionEntry e)
    {
        var when = e.MadeAt.ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);
        var text = $"<b>{Title(e.Pattern)}</b>\nStage {e.PlayThrough}  -  {when}\n{MathF.Round(e.Coverage * 100f)}% of the toppings on";
        return e.HasPicture ? text : text + "\n(no picture: made without a window)";
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        collection = TreatCollection.Instance;
        if (collection is not null)
        {
            collection.TreatKept += OnTreatKept;
        }

        openButton?.onClick.AddListener(Open);
        closeButton?.onClick.AddListener(Close);
        if (screen.Alive())
        {
            screen.SetActive(false);
        }

        if (enlarged.Alive())
        {
            enlarged.SetActive(false);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (collection is not null)
        {
            collection.TreatKept -= OnTreatKept;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var count = collection?.Store?.Count ?? 0;
        if (count != shownCount && openButtonLabel.Alive())
        {
            shownCount = count;
            openButtonLabel.text = $"<b>Collection</b>  {count}";
        }

        if (!IsOpen || loader is null)
        {
            return;
        }

        TakeLoaded();
        HandlePointer();
        if (layoutDirty)
        {
            LayOutTiles();
        }
    }

    private void OnTreatKept(CollectionEntry entry)
    {
        if (IsOpen)
        {
            Refresh();
        }
    }

    // A node's curve animations run on the node itself, so it is made active before they start.
    private static void Show(Node? n)
    {
        if (!n.Alive())
        {
            return;
        }

        n.SetActive(true);
        if (n.GetComponent<SimpleAnimParent>() is { } group)
        {
            group.SetAnimAllChildren(true);
        }
    }

    private IEnumerator DeactivateWhenClosed()
    {
        yield return Wait.Seconds(0.4f);
        if (!IsOpen && screen.Alive())
        {
            screen.SetActive(false);

            // The tiles are made again on opening: a closed collection leaves no nodes behind.
            foreach (var tile in pool)
            {
                if (tile.Alive())
                {
                    Destroy(tile.Node);
                }
            }

            pool.Clear();
        }
    }

    private void HideEnlarged()
    {
        if (enlarged.Alive())
        {
            enlarged.SetActive(false);
        }

        enlargedId = 0;
        if (enlargedPicture.Alive())
        {
            enlargedPicture.texture = null;
        }
    }
}
