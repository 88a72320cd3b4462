using System.Globalization;
using Praline.Engine.Diagnostics;

namespace Praline.Game.Common;

/// <summary>
/// Writes the game's log lines that run every frame (text and numbers) through one reusable character
/// buffer, so steady play makes no garbage. The text is the same as string concatenation gives:
/// numbers in their shortest round-trip form, invariant culture.
/// </summary>
/// <remarks>With no sink taking the level a line costs a comparison. One buffer per thread.</remarks>
public static class LogLine
{
    private const int Capacity = 256;

    [ThreadStatic]
    private static char[]? buffer;

    /// <summary>Writes the information line <paramref name="head"/> + <paramref name="a"/> + <paramref name="separator"/> + <paramref name="b"/>.</summary>
    public static void Info(string head, float a, string separator, float b)
    {
        if (!Log.IsEnabled(LogLevel.Info))
        {
            return;
        }

        var span = (buffer ??= new char[Capacity]).AsSpan();
        var n = 0;
        if (Append(span, ref n, head) && Append(span, ref n, a) && Append(span, ref n, separator) && Append(span, ref n, b))
        {
            Log.Write(LogLevel.Info, span[..n]);
        }
        else
        {
            // Longer than the buffer: only a caller's long text gets here, never the numbers.
            Log.Info(head + a.ToString(CultureInfo.InvariantCulture) + separator + b.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Writes the information line <paramref name="a"/> + <paramref name="separator"/> + <paramref name="b"/>.</summary>
    public static void Info(float a, string separator, float b) => Info(string.Empty, a, separator, b);

    /// <summary>Writes the information line <paramref name="value"/> (as <c>value.ToString()</c> in the invariant culture).</summary>
    public static void Info(float value)
    {
        if (!Log.IsEnabled(LogLevel.Info))
        {
            return;
        }

        var span = (buffer ??= new char[Capacity]).AsSpan();
        var n = 0;
        if (Append(span, ref n, value))
        {
            Log.Write(LogLevel.Info, span[..n]);
        }
    }

    /// <summary>Writes the information line <paramref name="head"/> + <paramref name="name"/> + <paramref name="middle"/> + <paramref name="count"/>.</summary>
    public static void Info(string head, string name, string middle, int count)
    {
        if (!Log.IsEnabled(LogLevel.Info))
        {
            return;
        }

        var span = (buffer ??= new char[Capacity]).AsSpan();
        var n = 0;
        if (Append(span, ref n, head) && Append(span, ref n, name) && Append(span, ref n, middle)
            && count.TryFormat(span[n..], out var written, default, CultureInfo.InvariantCulture))
        {
            Log.Write(LogLevel.Info, span[..(n + written)]);
        }
        else
        {
            Log.Info(head + name + middle + count.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static bool Append(Span<char> span, ref int n, string text)
    {
        if (!text.AsSpan().TryCopyTo(span[n..]))
        {
            return false;
        }

        n += text.Length;
        return true;
    }

    private static bool Append(Span<char> span, ref int n, float value)
    {
        if (!value.TryFormat(span[n..], out var written, default, CultureInfo.InvariantCulture))
        {
            return false;
        }

        n += written;
        return true;
    }
}
