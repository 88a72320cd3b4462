using System.Diagnostics;
using System.Text;
using Praline.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Praline.Backend;

/// <summary>
/// System TrueType fonts for UI text, loaded with exactly the glyphs the text needs: printable ASCII
/// plus every character of the texts asked for. Hangul needs a font that has it (Nanum, Noto Sans
/// KR, Malgun Gothic …), found through fontconfig or common paths; without one, or without any TTF,
/// raylib's built-in font is used. Main thread only, with the window open.
/// </summary>
/// <remarks>
/// <see cref="Get"/> reloads a size's font when a text brings new characters, which invalidates the
/// font handed out before: ask for the font each time you draw rather than keeping it.
/// </remarks>
public static class Fonts
{
    private static readonly Dictionary<int, Entry> BySize = [];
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

    /// <summary>
    /// A font of <paramref name="size"/> pixels that has every character of <paramref name="text"/>
    /// (and of all texts asked for before at this size), or the built-in font.
    /// </summary>
    public static Font Get(int size, string? text = null)
    {
        size = Math.Clamp(size, 6, 256);
        if (!BySize.TryGetValue(size, out var entry))
        {
            entry = new Entry();
            BySize[size] = entry;
        }

        var grew = false;
        if (text is not null)
        {
            foreach (var r in text.EnumerateRunes())
            {
                if (r.Value >= 32 && entry.Codepoints.Add(r.Value))
                {
                    grew = true;
                    entry.NeedsHangul |= IsHangul(r.Value);
                }
            }
        }

        if (!entry.Loaded || grew)
        {
            Load(size, entry);
        }

        return entry.Font;
    }

    /// <summary>True when the font of that size is a TTF (not the built-in fallback).</summary>
    public static bool IsTrueType(int size) => BySize.TryGetValue(size, out var e) && e.FromFile;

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

        entry.Loaded = true;
        entry.FromFile = false;
        entry.Font = GetFontDefault();
        var path = entry.NeedsHangul ? HangulPath ?? LatinPath : LatinPath ?? HangulPath;
        if (path is null)
        {
            return;
        }

        var codepoints = new int[entry.Codepoints.Count];
        entry.Codepoints.CopyTo(codepoints);
        Array.Sort(codepoints);
        var font = LoadFontEx(path, size, codepoints, codepoints.Length);
        if (!IsFontValid(font) || font.GlyphCount == 0)
        {
            Log.Warning($"Font '{path}' could not be loaded; using the built-in font.");
            return;
        }

        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        entry.Font = font;
        entry.FromFile = true;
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
        public readonly HashSet<int> Codepoints = [.. Enumerable.Range(32, 95)];
        public Font Font;
        public bool Loaded;
        public bool FromFile;
        public bool NeedsHangul;
    }
}
