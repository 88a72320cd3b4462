using System.Buffers.Binary;
using System.Text;

namespace Praline.Engine.Audio;

/// <summary>
/// Writes a stereo WAV file as sound is made: every <see cref="Write"/> appends samples and puts the
/// sizes in the header right, so a process killed at any moment leaves a file every player reads up
/// to its last write. <see cref="Close"/> may add a comment (an INFO chunk after the samples).
/// </summary>
/// <remarks>
/// Writes only the file it is given: no folders are made, nothing is written beside it, and an
/// existing file of that name is replaced. The mono mix goes to both channels alike. 16-bit samples
/// are rounded to the nearest step (no dither: the game's silence stays digital silence, and the
/// same run gives the same bytes). Not thread-safe. Allocates only when created.
/// </remarks>
public sealed class WavWriter : IDisposable
{
    private const int Channels = 2;
    private const int ScratchFrames = 2048;

    private readonly FileStream file;
    private readonly byte[] scratch;
    private readonly int bytesPerSample;
    private readonly long dataSizeAt;
    private readonly long factAt;
    private long frames;

    private WavWriter(FileStream file, int sampleRate, WavSampleFormat format)
    {
        this.file = file;
        SampleRate = sampleRate;
        Format = format;
        bytesPerSample = format == WavSampleFormat.Pcm16 ? 2 : 4;
        scratch = new byte[ScratchFrames * Channels * bytesPerSample];
        Span<byte> header = stackalloc byte[58];
        var at = 0;
        Ascii(header, ref at, "RIFF");
        Int(header, ref at, 0);
        Ascii(header, ref at, "WAVE");
        Ascii(header, ref at, "fmt ");
        var pcm = format == WavSampleFormat.Pcm16;
        Int(header, ref at, pcm ? 16 : 18);
        Short(header, ref at, pcm ? 1 : 3);
        Short(header, ref at, Channels);
        Int(header, ref at, sampleRate);
        Int(header, ref at, sampleRate * Channels * bytesPerSample);
        Short(header, ref at, Channels * bytesPerSample);
        Short(header, ref at, bytesPerSample * 8);
        factAt = -1;
        if (!pcm)
        {
            // Files of floats carry their length in frames as well, in a fact chunk.
            Short(header, ref at, 0);
            Ascii(header, ref at, "fact");
            Int(header, ref at, 4);
            factAt = at;
            Int(header, ref at, 0);
        }

        Ascii(header, ref at, "data");
        dataSizeAt = at;
        Int(header, ref at, 0);
        file.Write(header[..at]);
        DataStart = at;
        file.Flush();
    }

    /// <summary>Frames (one sample per channel) a second.</summary>
    public int SampleRate { get; }

    /// <summary>How the samples are stored.</summary>
    public WavSampleFormat Format { get; }

    /// <summary>Frames written so far.</summary>
    public long Frames => frames;

    /// <summary>True once closed: writes are ignored.</summary>
    public bool IsClosed { get; private set; }

    private long DataStart { get; }

    /// <summary>Creates (or replaces) the file at <paramref name="path"/> and writes an empty WAV's header.</summary>
    /// <exception cref="IOException">The file cannot be written (no such folder, a folder of that name, a pipe, a full disk).</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public static WavWriter Create(string path, int sampleRate, WavSampleFormat format)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, AudioClip.MinimumSampleRate);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, AudioClip.MaximumSampleRate);
        var file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
        try
        {
            // The header is rewritten after every write: a pipe or a terminal cannot be gone back over.
            if (!file.CanSeek)
            {
                throw new IOException($"'{path}' is not a file that can be rewritten in place (a pipe or a device)");
            }

            return new WavWriter(file, sampleRate, format);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Appends <paramref name="mono"/> to both channels, then makes the header tell the new length.</summary>
    public void Write(ReadOnlySpan<float> mono)
    {
        if (IsClosed)
        {
            return;
        }

        while (!mono.IsEmpty)
        {
            var n = Math.Min(mono.Length, ScratchFrames);
            var bytes = Encode(mono[..n]);
            file.Write(scratch, 0, bytes);
            frames += n;
            mono = mono[n..];
        }

        Commit();
    }

    /// <summary>Puts the sizes in the header right and closes the file, with <paramref name="comment"/> (if any) in an INFO chunk after the samples.</summary>
    public void Close(string? comment = null)
    {
        if (IsClosed)
        {
            return;
        }

        if (!string.IsNullOrEmpty(comment))
        {
            var text = Encoding.UTF8.GetBytes(comment + "\0");
            var padded = text.Length + (text.Length & 1);
            Span<byte> head = stackalloc byte[20];
            var at = 0;
            Ascii(head, ref at, "LIST");
            Int(head, ref at, 4 + 8 + padded);
            Ascii(head, ref at, "INFO");
            Ascii(head, ref at, "ICMT");
            Int(head, ref at, text.Length);
            file.Seek(0, SeekOrigin.End);
            file.Write(head);
            file.Write(text);
            if ((text.Length & 1) == 1)
            {
                file.WriteByte(0);
            }
        }

        Commit();
        IsClosed = true;
        file.Dispose();
    }

    /// <inheritdoc />
    public void Dispose() => Close();

    private int Encode(ReadOnlySpan<float> mono)
    {
        var at = 0;
        var span = scratch.AsSpan();
        if (Format == WavSampleFormat.Pcm16)
        {
            foreach (var x in mono)
            {
                var v = (short)Math.Clamp(MathF.Round(x * 32767f), -32767f, 32767f);
                BinaryPrimitives.WriteInt16LittleEndian(span[at..], v);
                BinaryPrimitives.WriteInt16LittleEndian(span[(at + 2)..], v);
                at += 4;
            }
        }
        else
        {
            foreach (var x in mono)
            {
                BinaryPrimitives.WriteSingleLittleEndian(span[at..], x);
                BinaryPrimitives.WriteSingleLittleEndian(span[(at + 4)..], x);
                at += 8;
            }
        }

        return at;
    }

    private void Commit()
    {
        var dataBytes = frames * Channels * bytesPerSample;
        var end = file.Seek(0, SeekOrigin.End);
        Span<byte> size = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)Math.Min(end - 8, uint.MaxValue));
        file.Seek(4, SeekOrigin.Begin);
        file.Write(size);
        BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)Math.Min(dataBytes, uint.MaxValue));
        file.Seek(dataSizeAt, SeekOrigin.Begin);
        file.Write(size);
        if (factAt >= 0)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)Math.Min(frames, uint.MaxValue));
            file.Seek(factAt, SeekOrigin.Begin);
            file.Write(size);
        }

        file.Seek(DataStart + dataBytes, SeekOrigin.Begin);
        file.Flush();
    }

    private static void Ascii(Span<byte> b, ref int at, string text)
    {
        foreach (var c in text)
        {
            b[at++] = (byte)c;
        }
    }

    private static void Int(Span<byte> b, ref int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(b[at..], value);
        at += 4;
    }

    private static void Short(Span<byte> b, ref int at, int value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(b[at..], (short)value);
        at += 2;
    }
}
