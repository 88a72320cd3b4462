/*
 * Fills, scrolls and lays out the grid of treats from a small pool of tiles. Refresh copies the
 * store's entries into shown and requests thumbnails; TakeLoaded collects the finished ones;
 * HandlePointer turns the pointer into scrolling or an enlarged picture. These mark layoutDirty
 * when tiles need placing, and LayOutTiles clears it. EntryAt reverses the placing done by
 * LayOutTiles, so a change to the cell arithmetic in one must be made in the other.
 */
using System.Numerics;
using System.Text;
using Praline.Engine.Core;
using Praline.Game.Flow;
using EngineInput = Praline.Engine.Input.Input;

namespace Praline.Game.Collection;

public sealed partial class CollectionView
{
    // The treats newest first, the counts, and every thumbnail not yet at hand asked for in that
    // order (the rows at the top come first).
    private void Refresh()
    {
        var store = collection?.Store;
        shown.Clear();
        if (store is not null)
        {
            var all = store.Entries;
            // The store gives oldest first, so walking backwards puts the newest at index 0.
            for (var i = all.Count - 1; i >= 0; i--)
            {
                shown.Add(all[i]);
            }
        }

        var known = StageManager.Instance?.patternPlans.Select(TreatCollection.PatternName) ?? [];
        if (countsLabel.Alive())
        {
            var text = new StringBuilder();
            var counts = CountByPattern(shown, known);
            for (var i = 0; i < counts.Count; i++)
            {
                // Sets two counts to a row: an odd index follows on the same line, an even one
                // after the first starts a new line.
                text.Append(i == 0 ? "" : i % 2 == 0 ? "\n" : "      ");
                text.Append(Title(counts[i].Pattern)).Append("  <b>").Append(counts[i].Count).Append("</b>");
            }

            countsLabel.text = text.ToString();
        }

        if (emptyNote.Alive())
        {
            emptyNote.SetActive(shown.Count == 0);
        }

        if (browseHint.Alive())
        {
            browseHint.SetActive(shown.Count > 0);
        }

        awaitingSave.Clear();
        foreach (var e in shown)
        {
            // A key with a null texture counts as at hand too, so such a thumbnail is not
            // requested again on each refresh.
            if (!e.HasPicture || thumbnails.ContainsKey(e.Id))
            {
                continue;
            }

            // The store lists a treat before its files are written, so a request now could find no
            // file. TakeLoaded makes it once the save is done.
            if (store!.IsSaved(e.Id))
            {
                loader!.Request(e.Id);
            }
            else
            {
                awaitingSave.Add(e.Id);
            }
        }

        // The list may have become shorter since the last refresh, leaving the old scroll past the
        // end.
        scroll = Math.Clamp(scroll, 0f, MaxScroll);
        layoutDirty = true;
    }

    private void TakeLoaded()
    {
        var store = collection?.Store;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = awaitingSave.Count - 1; i >= 0; i--)
        {
            if (store is null || store.IsSaved(awaitingSave[i]))
            {
                loader!.Request(awaitingSave[i]);
                awaitingSave.RemoveAt(i);
            }
        }

        // Takes a limited number each call, and at least one even if the setting is zero or
        // negative, so loading cannot stall.
        loader!.TakeReady(Math.Max(1, thumbnailsPerFrame), (id, large, texture) =>
        {
            if (large)
            {
                // The player may have closed this picture or opened another while it loaded; a
                // late one is ignored.
                if (id == enlargedId && texture is not null && enlargedPicture.Alive())
                {
                    enlargedPicture.texture = texture;
                }

                return;
            }

            thumbnails[id] = texture;
            layoutDirty = true;
            // The thumbnail fills in only while nothing is shown; a large picture that has already
            // arrived is not replaced, and one that comes later takes over.
            if (id == enlargedId && enlargedPicture.Alive() && enlargedPicture.texture is null)
            {
                enlargedPicture.texture = texture;
            }
        });
    }

    private void HandlePointer()
    {
        var at = new Vector2(EngineInput.PointerPosition.X, EngineInput.PointerPosition.Y);
        if (enlargedId != 0)
        {
            // Any tap takes the large picture away again.
            if (EngineInput.PointerWentDown)
            {
                HideEnlarged();
            }

            // Returning here keeps the tap that closes the picture from also starting a drag or
            // opening the tile beneath.
            return;
        }

        // A press must begin inside the grid, but the drag then goes on even when the pointer
        // leaves it.
        if (EngineInput.PointerWentDown && GridPoint(at) is not null)
        {
            dragging = true;
            dragMoved = false;
            dragFrom = at;
            scrollFrom = scroll;
        }

        if (!dragging)
        {
            return;
        }

        // Once set, dragMoved stays set until the next press, so dragging away and back does not
        // count as a tap.
        if (Vector2.Distance(at, dragFrom) > TapSlop)
        {
            dragMoved = true;
        }

        if (dragMoved)
        {
            // Dragging up brings the rows below into view, as on a phone.
            var next = Math.Clamp(scrollFrom + ((at.Y - dragFrom.Y) / CanvasScale()), 0f, MaxScroll);
            if (next != scroll)
            {
                scroll = next;
                layoutDirty = true;
            }
        }

        // Checking that the pointer is no longer held also ends a drag whose release was not seen.
        if (EngineInput.PointerWentUp || !EngineInput.PointerHeld)
        {
            dragging = false;
            if (!dragMoved && EntryAt(at) is { } entry)
            {
                Enlarge(entry.Id);
            }
        }
    }

    /// <summary>The treat whose tile is under the screen point <paramref name="screenPoint"/> (pixels, bottom-left origin), or null.</summary>
    public CollectionEntry? EntryAt(Vector2 screenPoint)
    {
        if (GridPoint(screenPoint) is not { } local || !grid.Alive())
        {
            return null;
        }

        var rect = grid.rect;
        // Distance below the top of the first row in scrolled content. With 3 columns, cells of
        // 100, padding 10 and no scroll, a point 125 below the top and 250 from the columns' left
        // edge gives row 1, column 2, index 5.
        var fromTop = rect.yMax - local.Y + scroll - gridPadding;
        var fromLeft = local.X - (rect.center.X - (columns * cellSize * 0.5f));
        // Needed before the casts: they cut toward zero, so -0.5 would otherwise land in the first
        // row or column.
        if (fromTop < 0f || fromLeft < 0f)
        {
            return null;
        }

        int row = (int)(fromTop / cellSize), column = (int)(fromLeft / cellSize);
        var index = (row * columns) + column;
        // Without the column check, a point right of the last column would pick a treat from the
        // next row.
        return column < columns && index < shown.Count ? shown[index] : null;
    }

    // The point in the grid's own space, or null outside the grid's rectangle.
    private Vector2? GridPoint(Vector2 screenPoint)
    {
        if (!grid.Alive())
        {
            return null;
        }

        var local = Vector3.Transform(new Vector3(screenPoint, 0f), grid.Node.WorldToLocal);
        var p = new Vector2(local.X, local.Y);
        var rect = grid.rect;
        return p.X >= rect.xMin && p.X <= rect.xMax && p.Y >= rect.yMin && p.Y <= rect.yMax ? p : null;
    }

    // Screen pixels per canvas unit along the grid's vertical.
    private float CanvasScale()
    {
        var s = grid.Alive() ? grid.Node.LossyScale.Y : 1f;
        // A scale near zero would blow up the division in HandlePointer, so 1 is used instead.
        return s > 1e-4f ? s : 1f;
    }

    // The pool covers the rows in view plus one; each tile takes the cell its slot falls on now.
    private void LayOutTiles()
    {
        layoutDirty = false;
        if (!grid.Alive() || !tileTemplate.Alive())
        {
            return;
        }

        var rect = grid.rect;
        // The extra row covers the one partly scrolled in: a height of 250 with cells of 100 gives
        // 3 + 1 rows.
        var rowsInView = (int)MathF.Ceiling(rect.height / cellSize) + 1;
        var need = rowsInView * columns;
        while (pool.Count < need)
        {
            var tile = Instantiate(tileTemplate, grid.Node);
            tile.Node.SetActive(false);
            pool.Add(tile);
        }

        // With padding 10 and cells of 100, a scroll of 230 starts at row 2; in 3 columns, slot 4
        // then shows row 3, column 1, index 10.
        var firstRow = (int)MathF.Floor(Math.Max(0f, scroll - gridPadding) / cellSize);
        for (var slot = 0; slot < pool.Count; slot++)
        {
            var tile = pool[slot];
            var row = firstRow + (slot / columns);
            var column = slot % columns;
            var index = (row * columns) + column;
            // The pool never shrinks, so slots beyond the present need are hidden, as are those
            // past the last treat.
            var visible = slot < need && index < shown.Count;
            tile.Node.SetActive(visible);
            if (!visible)
            {
                tile.entryId = 0;
                continue;
            }

            var entry = shown[index];
            var rt = tile.Node.GetComponent<Engine.UI.RectTransform>()!;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
            // Places the cell's centre from the grid's top centre: three columns of 100 sit at
            // -100, 0 and 100. Down is negative, so adding scroll moves the rows up.
            rt.anchoredPosition = new Vector2((column - ((columns - 1) * 0.5f)) * cellSize, -(gridPadding + (row * cellSize) + (cellSize * 0.5f)) + scroll);
            // The texture is compared as well as the id, because a thumbnail may arrive after its
            // tile was first filled.
            if (tile.entryId != entry.Id || (tile.picture.Alive() && tile.picture.texture != ThumbnailOf(entry.Id)))
            {
                tile.entryId = entry.Id;
                if (tile.picture.Alive())
                {
                    tile.picture.texture = ThumbnailOf(entry.Id);
                }

                if (tile.caption.Alive())
                {
                    tile.caption.text = entry.HasPicture ? $"Stage {entry.PlayThrough}" : $"Stage {entry.PlayThrough} (no picture)";
                }
            }
        }
    }
}
