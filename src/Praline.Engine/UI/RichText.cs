using System.Globalization;
using System.Text;
using Praline.Engine.Mathematics;

namespace Praline.Engine.UI;

/// <summary>
/// Reads a label's rich text into styled runs. Tags: <c>&lt;b&gt;</c>…<c>&lt;/b&gt;</c>,
/// <c>&lt;color=#rrggbb&gt;</c> or <c>#rrggbbaa</c> (quotes allowed)…<c>&lt;/color&gt;</c>, and
/// <c>&lt;size=n&gt;</c>…<c>&lt;/size&gt;</c>; tag names are case-insensitive.
/// </summary>
/// <remarks>
/// Tags nest; a closing tag ends the innermost open tag of its kind, so kinds may cross. Anything that
/// is not a well-formed known tag, and a closing tag with nothing open, is kept as literal text, so a
/// typo shows on screen instead of swallowing text. A tag left open runs to the end of the text.
/// Adjacent runs of the same style are merged; empty runs are dropped.
/// </remarks>
public static class RichText
{
    private enum TagKind
    {
        Bold,
        Color,
        Size,
    }

    /// <summary>The runs of <paramref name="text"/> (none for null or empty text).</summary>
    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="into"/>.</summary>
    public static void Parse(string? text, List<TextRun> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var pending = new StringBuilder();
        var bold = 0;
        var colors = new List<Color>();
        var sizes = new List<float>();
        var first = into.Count;

        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != '<' || !TryReadTag(text, i, out var end, out var kind, out var closing, out var color, out var size))
            {
                pending.Append(text[i]);
                continue;
            }

            var open = kind switch
            {
                TagKind.Bold => bold,
                TagKind.Color => colors.Count,
                _ => sizes.Count,
            };
            if (closing && open == 0)
            {
                pending.Append(text, i, end - i + 1);
                i = end;
                continue;
            }

            Flush();
            switch (kind)
            {
                case TagKind.Bold:
                    bold += closing ? -1 : 1;
                    break;
                case TagKind.Color when closing:
                    colors.RemoveAt(colors.Count - 1);
                    break;
                case TagKind.Color:
                    colors.Add(color);
                    break;
                case TagKind.Size when closing:
                    sizes.RemoveAt(sizes.Count - 1);
                    break;
                default:
                    sizes.Add(size);
                    break;
            }

            i = end;
        }

        Flush();

        void Flush()
        {
            if (pending.Length == 0)
            {
                return;
            }

            var run = new TextRun(
                pending.ToString(),
                bold > 0,
                colors.Count > 0 ? colors[^1] : null,
                sizes.Count > 0 ? sizes[^1] : null);
            pending.Clear();
            if (into.Count > first && into[^1] is var last && last.Bold == run.Bold && last.Color == run.Color && last.Size == run.Size)
            {
                into[^1] = last with { Text = last.Text + run.Text };
            }
            else
            {
                into.Add(run);
            }
        }
    }

    /// <summary>The text without its tags (literal text that only looks like a tag stays).</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(text))
        {
            sb.Append(run.Text);
        }

        return sb.ToString();
    }

    private static bool TryReadTag(string text, int start, out int end, out TagKind kind, out bool closing, out Color color, out float size)
    {
        kind = TagKind.Bold;
        closing = false;
        color = default;
        size = 0f;
        end = text.IndexOf('>', start + 1);
        if (end < 0)
        {
            return false;
        }

        var body = text.AsSpan(start + 1, end - start - 1);
        if (body.Contains('<'))
        {
            return false;
        }

        if (body.Length > 0 && body[0] == '/')
        {
            closing = true;
            var name = body[1..];
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                kind = TagKind.Bold;
            }
            else if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
            {
                kind = TagKind.Color;
            }
            else if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
            {
                kind = TagKind.Size;
            }
            else
            {
                return false;
            }

            return true;
        }

        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Bold;
            return true;
        }

        var eq = body.IndexOf('=');
        if (eq <= 0)
        {
            return false;
        }

        var key = body[..eq];
        var value = Unquote(body[(eq + 1)..]);
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Color;
            if (value.Length == 0 || value[0] != '#' || Color.FromHex(value.ToString()) is not { } c)
            {
                return false;
            }

            color = c;
            return true;
        }

        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Size;
            return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && float.IsFinite(size) && size > 0f;
        }

        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
        {
            return v[1..^1];
        }

        return v;
    }
}
