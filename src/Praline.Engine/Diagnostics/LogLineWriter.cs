using System.Buffers;

namespace Praline.Engine.Diagnostics;

/// <summary>
/// Writes a tagged log line to a text writer in one call. The sinks' writers flush on every write,
/// so the tag, the message and the line end written apart cost three writes to the file or the
/// console; start-up logs a thousand lines from the content build that the game scene waits for.
/// </summary>
internal static class LogLineWriter
{
    private const int StackChars = 256;

    /// <summary>Writes "tag message" and <see cref="Environment.NewLine"/> as one piece, allocating nothing.</summary>
    public static void Write(TextWriter writer, LogLevel level, ReadOnlySpan<char> message)
    {
        var tag = ConsoleLogSink.Tag(level);
        var newLine = Environment.NewLine;
        var length = tag.Length + message.Length + newLine.Length;
        char[]? rented = null;
        var line = length <= StackChars ? stackalloc char[StackChars] : (rented = ArrayPool<char>.Shared.Rent(length));
        try
        {
            tag.CopyTo(line);
            message.CopyTo(line[tag.Length..]);
            newLine.CopyTo(line[(tag.Length + message.Length)..]);
            writer.Write(line[..length]);
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<char>.Shared.Return(rented);
            }
        }
    }
}
