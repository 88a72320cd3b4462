using Praline.Engine.Rendering;
using Praline.Engine.Storage;

namespace Praline.Engine.Timing;

/// <summary>
/// Where the game's window was when it was last closed, kept in the settings store, and where it
/// may open again: never off every screen.
/// </summary>
/// <remarks>Rectangles are in desktop pixels, origin at the top-left of the first monitor, y down (as window systems give them).</remarks>
public static class WindowPlacement
{
    /// <summary>The settings keys of the window's left edge, top edge, width and height.</summary>
    public const string XKey = "Window_X", YKey = "Window_Y", WidthKey = "Window_Width", HeightKey = "Window_Height";

    /// <summary>How much of the window, at least, must lie on one monitor for it to be found and dragged there again.</summary>
    public const int MinVisible = 80;

    /// <summary>The window's last place from <paramref name="store"/>, or null when none (or a broken one) is kept.</summary>
    public static PixelRect? Load(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey) || !store.HasKey(XKey) || !store.HasKey(YKey))
        {
            return null;
        }

        var r = new PixelRect(store.GetInt(XKey), store.GetInt(YKey), store.GetInt(WidthKey), store.GetInt(HeightKey));
        return r.width > 0 && r.height > 0 ? r : null;
    }

    /// <summary>Keeps the window's place <paramref name="place"/> in <paramref name="store"/>.</summary>
    public static void Save(SettingsStore store, PixelRect place)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(XKey, place.x);
        store.SetInt(YKey, place.y);
        store.SetInt(WidthKey, place.width);
        store.SetInt(HeightKey, place.height);
    }

    /// <summary>
    /// Where a window that wants <paramref name="wanted"/> may open among <paramref name="monitors"/>:
    /// as wanted when at least <see cref="MinVisible"/> pixels of it each way (and its top edge) lie
    /// on one monitor; otherwise at its size (shrunk to fit, not below <paramref name="minWidth"/> ×
    /// <paramref name="minHeight"/>) centred on the first monitor. Without monitors it is left as wanted.
    /// </summary>
    public static PixelRect Fit(PixelRect wanted, IReadOnlyList<PixelRect> monitors, int minWidth = 1, int minHeight = 1)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0)
        {
            return wanted;
        }

        foreach (var m in monitors)
        {
            var w = Math.Min(wanted.xMax, m.xMax) - Math.Max(wanted.x, m.x);
            var h = Math.Min(wanted.yMax, m.yMax) - Math.Max(wanted.y, m.y);
            var topOn = wanted.y >= m.y && wanted.y < m.yMax;
            if (w >= Math.Min(MinVisible, wanted.width) && h >= Math.Min(MinVisible, wanted.height) && topOn)
            {
                return wanted;
            }
        }

        var first = monitors[0];
        var width = Math.Clamp(wanted.width, Math.Min(minWidth, first.width), first.width);
        var height = Math.Clamp(wanted.height, Math.Min(minHeight, first.height), first.height);
        return new PixelRect(first.x + ((first.width - width) / 2), first.y + ((first.height - height) / 2), width, height);
    }
}
