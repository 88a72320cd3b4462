using System.Diagnostics;
using System.Text;
using Praline.Engine.Diagnostics;
using Praline.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Praline.Backend;

/// <summary>
/// System TrueType fonts for UI text, loaded with exactly the glyphs the texts need: printable ASCII
/// plus every character of the texts noted or asked for. Hangul needs a font that has it (Nanum,
/// Noto Sans KR, Malgun Gothic …), found through fontconfig or common paths; without one, or without
/// any TTF, raylib's built-in font is used. Main thread only, with the window open.
/// </summary>
/// <remarks>
/// <para>
/// Glyphs are rasterised at the sizes of a ladder (<see cref="FontSizes"/>, about 12% apart) and a
/// text is drawn at its own size from the rung at or above it, scaled down with bilinear filtering.
/// A label that grows or shrinks in an animation passed through a new pixel size nearly every frame,
/// and each one loaded a font (0.5-3 ms; 65 loads in the first play-through, five in the frame where
/// the first pattern is built). Now it passes through a few rungs, which <see cref="WarmUpOne"/>
/// rasterises ahead, one a frame, while the loading and start screens are up.
/// </para>
/// <para>
/// Every rung holds the same characters. A text with a character no rung has makes every rung
/// stale: the size drawn reloads at once, the others one a frame through <see cref="WarmUpOne"/> or
/// when next drawn. <see cref="Note"/> gathers the texts a scene holds before they show, so that a
/// new character comes up with the scene, not with its text. The font file is read once.
/// </para>
/// <para>
/// <see cref="Get"/> hands out a font that a later reload frees: ask for the font each time you draw
/// rather than keeping it.
/// </para>
/// </remarks>
public static class Fonts
{
    /// <summary>Rungs up to this size are rasterised ahead by <see cref="WarmUpOne"/>; larger ones when first drawn.</summary>
    public const int WarmedUpTo = 96;

    private static readonly Dictionary<int, Entry> BySize = [];
    private static readonly HashSet<int> Codepoints = [.. Enumerable.Range(32, 95)];
    private static readonly Dictionary<string, byte[]?> Files = new(StringComparer.Ordinal);
    private static int version;
    private static bool needsHangul;
    private static string? latinPath;
    private static string? hangulPath;
    private static bool searched;

    /// <summary>The TTF used for text without Hangul, or none (built-in font).</summary>
    public static string? LatinPath
    {
        get
        {
            Search();
            return latinPath;
        }
    }

    /// <summary>The TTF used for text with Hangul, or none.</summary>
    public static string? HangulPath
    {
        get
        {
            Search();
            return hangulPath;
        }
    }

    /// <summary>Fonts rasterised so far (for tests and statistics).</summary>
    public static int Loads { get; private set; }

    /// <summary>
    /// A font for text of <paramref name="size"/> pixels that has every character of
    /// <paramref name="text"/> (and of all texts noted or asked for before), or the built-in font.
    /// Its <c>BaseSize</c> is the rung it was rasterised at (<see cref="FontSizes.RasterSize"/>): draw and measure with
    /// <paramref name="size"/> itself, and raylib scales the glyphs.
    /// </summary>
    public static Font Get(int size, string? text = null)
    {
        Note(text);
        var raster = FontSizes.RasterSize(size);
        if (!BySize.TryGetValue(raster, out var entry))
        {
            entry = new Entry();
            BySize[raster] = entry;
        }

        if (entry.Version != version)
        {
            Load(raster, entry);
        }

        return entry.Font;
    }

    /// <summary>Adds <paramref name="text"/>'s characters to those every font is to have, without loading anything.</summary>
    public static void Note(string? text)
    {
        if (text is null)
        {
            return;
        }

        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value >= 32 && Codepoints.Add(r.Value))
            {
                version++;
                needsHangul |= IsHangul(r.Value);
            }
        }
    }

    /// <summary>
    /// Rasterises one rung up to <see cref="WarmedUpTo"/> that is missing or lacks a noted character,
    /// if any (once a frame, so no frame pays for more than one); true when it did.
    /// </summary>
    public static bool WarmUpOne()
    {
        foreach (var raster in FontSizes.Rungs)
        {
            if (raster > WarmedUpTo)
            {
                break;
            }

            if (!BySize.TryGetValue(raster, out var entry))
            {
                entry = new Entry();
                BySize[raster] = entry;
            }

            if (entry.Version != version)
            {
                Load(raster, entry);
                return true;
            }
        }

        return false;
    }

    /// <summary>True when text of that size is drawn with a TTF (not the built-in fallback).</summary>
    public static bool IsTrueType(int size) => BySize.TryGetValue(FontSizes.RasterSize(size), out var e) && e.FromFile;

    /// <summary>Frees every loaded font (before the window closes).</summary>
    public static void UnloadAll()
    {
        foreach (var e in BySize.Values)
        {
            if (e.FromFile)
            {
                UnloadFont(e.Font);
            }
        }

        BySize.Clear();
    }

    private static void Load(int size, Entry entry)
    {
        if (entry.FromFile)
        {
            UnloadFont(entry.Font);
        }

        entry.Version = version;
        entry.FromFile = false;
        entry.Font = GetFontDefault();
        var path = needsHangul ? HangulPath ?? LatinPath : LatinPath ?? HangulPath;
        if (path is null || Read(path) is not { } bytes)
        {
            return;
        }

        var codepoints = new int[Codepoints.Count];
        Codepoints.CopyTo(codepoints);
        Array.Sort(codepoints);
        var font = LoadFontFromMemory(Path.GetExtension(path).ToLowerInvariant(), bytes, size, codepoints, codepoints.Length);

        Loads++;
        if (!IsFontValid(font) || font.GlyphCount == 0)
        {
            Log.Warning($"Font '{path}' could not be loaded; using the built-in font.");
            return;
        }

        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        entry.Font = font;
        entry.FromFile = true;
    }

    // The font file's bytes, read once; none when it cannot be read.
    private static byte[]? Read(string path)
    {
        if (!Files.TryGetValue(path, out var bytes))
        {
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Font '{path}' could not be read ({e.Message}); using the built-in font.");
                bytes = null;
            }

            Files[path] = bytes;
        }

        return bytes;
    }

    private static bool IsHangul(int c) => c is (>= 0xAC00 and <= 0xD7A3) or (>= 0x1100 and <= 0x11FF) or (>= 0x3130 and <= 0x318F);

    private static void Search()
    {
        if (searched)
        {
            return;
        }

        searched = true;
        hangulPath = FirstExisting(
            FontConfig(":lang=ko:style=Bold") ?? FontConfig(":lang=ko"),
            "/usr/share/fonts/truetype/nanum/NanumGothicBold.ttf",
            "/usr/share/fonts/truetype/nanum/NanumGothic.ttf",
            "/usr/share/fonts/truetype/noto/NotoSansKR-Bold.ttf",
            "/usr/share/fonts/opentype/noto/NotoSansKR-Bold.otf",
            @"C:\Windows\Fonts\malgunbd.ttf",
            @"C:\Windows\Fonts\malgun.ttf",
            "/Library/Fonts/Arial Unicode.ttf");
        latinPath = FirstExisting(
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            FontConfig(":family=DejaVu Sans:style=Bold"),
            FontConfig(":style=Bold:fontformat=TrueType"),
            @"C:\Windows\Fonts\arialbd.ttf",
            @"C:\Windows\Fonts\segoeui.ttf",
            "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
            hangulPath);
    }

    private static string? FirstExisting(params string?[] paths)
    {
        foreach (var p in paths)
        {
            // Collections (.ttc) and the empty-glyph fallback font do not load as one face in raylib.
            if (p is not null && File.Exists(p) && !p.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)
                && !p.Contains("DroidSansFallback", StringComparison.OrdinalIgnoreCase))
            {
                return p;
            }
        }

        return null;
    }

    // The first matching TrueType/OpenType file fontconfig knows, or none without fontconfig.
    private static string? FontConfig(string pattern)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-list", [pattern, "file"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                StandardOutputEncoding = Encoding.UTF8,
            });
            if (p is null)
            {
                return null;
            }

            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }

            return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(line => line.TrimEnd(':'))
                .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal)
                .FirstOrDefault(f => !f.Contains("DroidSansFallback", StringComparison.OrdinalIgnoreCase));
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private sealed class Entry
    {
        public Font Font;

        // The character set's version this font was made for; -1 before the first load.
        public int Version = -1;
        public bool FromFile;
    }
}
