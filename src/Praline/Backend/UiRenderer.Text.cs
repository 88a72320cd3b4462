using System.Numerics;
using Praline.Engine.UI;
using static Raylib_cs.Raylib;

namespace Praline.Backend;

public sealed partial class UiRenderer
{
    private readonly List<Line> lines = [];
    private readonly List<Piece> pieces = [];
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, string[]> SplitLines = [];
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, byte[]> Encoded = [];

    /// <summary>
    /// Lays out a label's runs in lines (broken only at line breaks), aligned in its rectangle, and
    /// draws them along the rectangle's axes. Runs of one line share their bottom edge; a bold run is
    /// drawn twice, one pixel apart, as the fonts come in one weight.
    /// </summary>
    private void DrawLabel(Label label)
    {
        var runs = label.Runs;
        if (runs.Count == 0 || label.color.a <= 0f)
        {
            return;
        }

        var rect = label.rectTransform.rect;
        var m = label.Node.LocalToWorld;
        var origin = Vector3.Transform(new Vector3(rect.xMin, rect.yMax, 0f), m);
        var right = Vector3.Transform(new Vector3(rect.xMax, rect.yMax, 0f), m) - origin;
        var down = Vector3.Transform(new Vector3(rect.xMin, rect.yMin, 0f), m) - origin;
        var widthPx = new Vector2(right.X, right.Y).Length();
        var heightPx = new Vector2(down.X, down.Y).Length();
        if (widthPx <= 0f || heightPx <= 0f)
        {
            return;
        }

        var ux = Vector2.Normalize(new Vector2(right.X, right.Y));
        var uy = Vector2.Normalize(new Vector2(down.X, down.Y));
        var pixelsPerUnit = rect.height > 0f ? heightPx / rect.height : 1f;

        Measure(label, runs, pixelsPerUnit);
        var total = 0f;
        foreach (var line in lines)
        {
            total += line.Height;
        }

        var (column, row) = Split(label.alignment);
        var top = row switch
        {
            0 => 0f,
            1 => (heightPx - total) * 0.5f,
            _ => heightPx - total,
        };

        // Raylib turns text clockwise on screen, which is the engine's counter-clockwise read upside down.
        var rotation = -MathF.Atan2(ux.Y, ux.X) * (180f / MathF.PI);
        foreach (var line in lines)
        {
            var x = column switch
            {
                0 => 0f,
                1 => (widthPx - line.Width) * 0.5f,
                _ => widthPx - line.Width,
            };

            for (var i = line.First; i < line.First + line.Count; i++)
            {
                var piece = pieces[i];
                var y = top + line.Height - piece.Size;
                var at = new Vector2(origin.X, origin.Y) + (ux * x) + (uy * y);
                DrawPiece(label, piece, new Vector2(at.X, GetScreenHeight() - at.Y), rotation);
                x += piece.Width;
            }

            top += line.Height;
        }
    }

    private void Measure(Label label, IReadOnlyList<TextRun> runs, float pixelsPerUnit)
    {
        lines.Clear();
        pieces.Clear();
        var line = new Line(0, 0, 0f, label.fontSize * pixelsPerUnit);
        // By index: a foreach over the interface would box its enumerator, for every label every frame.
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var size = Math.Max(1, (int)MathF.Round(label.RunSize(run) * pixelsPerUnit));
            var parts = LinesOf(run.Text);
            for (var p = 0; p < parts.Length; p++)
            {
                if (p > 0)
                {
                    lines.Add(line);
                    line = new Line(pieces.Count, 0, 0f, size);
                }

                var text = parts[p].TrimEnd('\r');
                var width = text.Length == 0 ? 0f : Measure(Fonts.Get(size, text), text, size, Spacing(size));
                pieces.Add(new Piece(text, size, width, run));
                line = line with { Count = line.Count + 1, Width = line.Width + width, Height = Math.Max(line.Height, size) };
            }
        }

        lines.Add(line);
    }

    // raylib takes text as UTF-8; the string overloads encode it into a new buffer every call, so each
    // text is encoded once (with its terminating zero) and drawn from that.
    private static byte[] Utf8Of(string text)
    {
        if (!Encoded.TryGetValue(text, out var bytes))
        {
            bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
            System.Text.Encoding.UTF8.GetBytes(text, bytes);
            Encoded.AddOrUpdate(text, bytes);
        }

        return bytes;
    }

    private static unsafe float Measure(Raylib_cs.Font font, string text, int size, float spacing)
    {
        fixed (byte* p = Utf8Of(text))
        {
            return MeasureTextEx(font, (sbyte*)p, size, spacing).X;
        }
    }

    private static unsafe void Draw(Raylib_cs.Font font, string text, Vector2 topLeft, float rotation, int size, float spacing, Raylib_cs.Color tint)
    {
        fixed (byte* p = Utf8Of(text))
        {
            DrawTextPro(font, (sbyte*)p, topLeft, Vector2.Zero, rotation, size, spacing, tint);
        }
    }

    // A text's lines, split once per text rather than every frame it is drawn (a single line is its own).
    private static string[] LinesOf(string text)
    {
        if (!SplitLines.TryGetValue(text, out var lines))
        {
            lines = text.Split('\n');
            SplitLines.AddOrUpdate(text, lines);
        }

        return lines;
    }

    private static void DrawPiece(Label label, Piece piece, Vector2 topLeft, float rotation)
    {
        if (piece.Text.Length == 0)
        {
            return;
        }

        var c = label.RunColor(piece.Run);
        var tint = ToBytes(c);
        if (tint.A == 0)
        {
            return;
        }

        // Ask again right before drawing: a later run may have grown (reloaded) this size's font.
        var font = Fonts.Get(piece.Size, piece.Text);
        var spacing = Spacing(piece.Size);
        Draw(font, piece.Text, topLeft, rotation, piece.Size, spacing, tint);
        if (piece.Run.Bold)
        {
            var angle = rotation * (MathF.PI / 180f);
            var nudge = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Draw(font, piece.Text, topLeft + nudge, rotation, piece.Size, spacing, tint);
        }
    }

    // The built-in bitmap font needs a gap between letters; the TrueType ones carry their own.
    private static float Spacing(int size) => Fonts.IsTrueType(size) ? 0f : size / 10f;

    private static (int Column, int Row) Split(TextAlignment alignment) => ((int)alignment % 3, (int)alignment / 3);

    private readonly record struct Line(int First, int Count, float Width, float Height);

    private readonly record struct Piece(string Text, int Size, float Width, TextRun Run);
}
