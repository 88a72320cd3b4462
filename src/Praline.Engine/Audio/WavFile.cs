using System.Buffers.Binary;
using System.Text;

namespace Praline.Engine.Audio;

/// <summary>
/// A WAV file read whole: 16-bit or 32-bit float samples of any number of channels, and the comment of
/// its INFO chunk if it has one. A file cut short (a run killed mid-write) is read up to its last
/// whole frame.
/// </summary>
public sealed class WavFile
{
    private WavFile(int sampleRate, int channels, WavSampleFormat format, float[] samples, string? comment, bool truncated)
    {
        SampleRate = sampleRate;
        Channels = channels;
        Format = format;
        Samples = samples;
        Comment = comment;
        Truncated = truncated;
    }

    /// <summary>Frames a second.</summary>
    public int SampleRate { get; }

    /// <summary>Samples per frame.</summary>
    public int Channels { get; }

    /// <summary>How the samples were stored.</summary>
    public WavSampleFormat Format { get; }

    /// <summary>Every sample, frame by frame (channels interleaved), full scale ±1.</summary>
    public float[] Samples { get; }

    /// <summary>Frames in the file.</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Seconds of sound.</summary>
    public double Seconds => Frames / (double)SampleRate;

    /// <summary>The text of the INFO chunk's comment, or null.</summary>
    public string? Comment { get; }

    /// <summary>True when the samples ended before the data chunk said they would.</summary>
    public bool Truncated { get; }

    /// <summary>Reads the file at <paramref name="path"/>.</summary>
    /// <exception cref="InvalidDataException">Not a WAV file this reader knows (16-bit PCM or 32-bit float).</exception>
    public static WavFile Read(string path) => Parse(File.ReadAllBytes(path));

    /// <summary>Reads a WAV file held in memory.</summary>
    /// <exception cref="InvalidDataException">Not a WAV file this reader knows (16-bit PCM or 32-bit float).</exception>
    public static WavFile Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !Is(bytes, 0, "RIFF") || !Is(bytes, 8, "WAVE"))
        {
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");
        }

        int? rate = null, channels = null;
        WavSampleFormat format = default;
        float[]? samples = null;
        string? comment = null;
        var truncated = false;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]);
            var body = at + 8;
            var available = (int)Math.Min(size, (uint)(bytes.Length - body));
            if (Is(bytes, at, "fmt "))
            {
                (rate, channels, format) = ReadFormat(bytes.Slice(body, available));
            }
            else if (Is(bytes, at, "data"))
            {
                if (rate is null || channels is null)
                {
                    throw new InvalidDataException("the data chunk comes before the fmt chunk");
                }

                truncated = available < size;
                samples = ReadSamples(bytes.Slice(body, available), format, channels.Value);
            }
            else if (Is(bytes, at, "LIST") && available >= 4 && Is(bytes, body, "INFO"))
            {
                comment = ReadComment(bytes.Slice(body + 4, available - 4)) ?? comment;
            }

            if (available < size)
            {
                break;
            }

            at = body + (int)size + (int)(size & 1);
        }

        if (rate is null || channels is null || samples is null)
        {
            throw new InvalidDataException("no fmt or no data chunk");
        }

        return new WavFile(rate.Value, channels.Value, format, samples, comment, truncated);
    }

    private static (int Rate, int Channels, WavSampleFormat Format) ReadFormat(ReadOnlySpan<byte> fmt)
    {
        if (fmt.Length < 16)
        {
            throw new InvalidDataException("the fmt chunk is too short");
        }

        var tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        var format = (tag, bits) switch
        {
            (1, 16) => WavSampleFormat.Pcm16,
            (3, 32) => WavSampleFormat.Float32,
            _ => throw new InvalidDataException($"samples of format {tag} with {bits} bits; only 16-bit PCM and 32-bit float are read"),
        };
        if (channels < 1 || rate < 1)
        {
            throw new InvalidDataException($"{channels} channels at {rate} Hz");
        }

        return (rate, channels, format);
    }

    private static float[] ReadSamples(ReadOnlySpan<byte> data, WavSampleFormat format, int channels)
    {
        var width = format == WavSampleFormat.Pcm16 ? 2 : 4;
        var count = data.Length / (width * channels) * channels;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            samples[i] = format == WavSampleFormat.Pcm16
                ? BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f
                : BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
        }

        return samples;
    }

    private static string? ReadComment(ReadOnlySpan<byte> info)
    {
        var at = 0;
        while (at + 8 <= info.Length)
        {
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(info[(at + 4)..]), (uint)(info.Length - at - 8));
            if (Is(info, at, "ICMT"))
            {
                return Encoding.UTF8.GetString(info.Slice(at + 8, size)).TrimEnd('\0');
            }

            at += 8 + size + (size & 1);
        }

        return null;
    }

    private static bool Is(ReadOnlySpan<byte> bytes, int at, string id) =>
        at + 4 <= bytes.Length && bytes[at] == id[0] && bytes[at + 1] == id[1] && bytes[at + 2] == id[2] && bytes[at + 3] == id[3];
}
