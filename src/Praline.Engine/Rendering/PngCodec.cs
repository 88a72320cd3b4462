using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Praline.Engine.Rendering;

/// <summary>
/// Writes and reads PNG files of <see cref="Texture2D"/>s: 8-bit RGB or RGBA, not interlaced, with
/// optional text entries (<c>tEXt</c> chunks) that travel with the picture.
/// </summary>
/// <remarks>
/// Reading accepts what this codec and common tools write at 8 bits per channel (colour types 2 and 6,
/// every row filter); anything else, and any damage (a bad signature, a chunk whose checksum does not
/// match, a short image), is an <see cref="InvalidDataException"/>. PNG rows run top to bottom, the
/// texture's bottom to top: the flip happens here. Thread-safe; allocates the file or the texture.
/// </remarks>
public static class PngCodec
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>The PNG file of <paramref name="texture"/>, with <paramref name="text"/> as tEXt entries (Latin-1 keys and values).</summary>
    public static byte[] Encode(Texture2D texture, IReadOnlyDictionary<string, string>? text = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.width, h = texture.height, bpp = texture.BytesPerPixel;
        var data = texture.GetRawTextureData();

        // Each row is filtered by "Up" (the difference to the row above), which suits photographs and
        // costs one subtraction a byte. The compressed rows go into a buffer sized for the rows as
        // they are and an eighth more (the fastest deflate makes noise some 5% larger), and the file
        // into one array of its exact size: a photograph's encoding makes 1.5 MB, not 4.7.
        var stride = w * bpp;
        var raw = (long)(stride + 1) * h;
        using var pixels = new MemoryStream((int)Math.Min(int.MaxValue, raw + (raw / 8) + 64));
        using (var z = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            for (var y = 0; y < h; y++)
            {
                var src = (h - 1 - y) * stride;
                var above = src + stride;
                row[0] = y == 0 ? (byte)0 : (byte)2;
                for (var i = 0; i < stride; i++)
                {
                    row[i + 1] = y == 0 ? data[src + i] : (byte)(data[src + i] - data[above + i]);
                }

                z.Write(row);
            }
        }

        var texts = new List<byte[]>();
        if (text is not null)
        {
            foreach (var (key, value) in text)
            {
                texts.Add([.. Encoding.Latin1.GetBytes(key), 0, .. Encoding.Latin1.GetBytes(value)]);
            }
        }

        var idat = pixels.GetBuffer().AsSpan(0, (int)pixels.Length);
        var length = Signature.Length + ChunkLength(13) + ChunkLength(idat.Length) + ChunkLength(0);
        foreach (var t in texts)
        {
            length += ChunkLength(t.Length);
        }

        var bytes = new byte[length];
        using var file = new MemoryStream(bytes, writable: true);
        file.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)h);
        header[8] = 8;
        header[9] = (byte)(bpp == 4 ? 6 : 2);
        WriteChunk(file, "IHDR", header);
        foreach (var t in texts)
        {
            WriteChunk(file, "tEXt", t);
        }

        WriteChunk(file, "IDAT", idat);
        WriteChunk(file, "IEND", []);
        return bytes;
    }

    // A chunk's length field, type, body and check.
    private static int ChunkLength(int body) => 12 + body;

    /// <summary>Reads a PNG file into a texture (RGB24 or RGBA32, as the file has it).</summary>
    /// <exception cref="InvalidDataException">The bytes are not a whole PNG file this codec reads.</exception>
    public static Texture2D Decode(ReadOnlySpan<byte> png) => Read(png, pixels: true, out _)!;

    /// <summary>The tEXt entries of a PNG file, without decoding its pixels.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a whole PNG file this codec reads.</exception>
    public static Dictionary<string, string> ReadText(ReadOnlySpan<byte> png)
    {
        Read(png, pixels: false, out var text);
        return text;
    }

    private static Texture2D? Read(ReadOnlySpan<byte> png, bool pixels, out Dictionary<string, string> text)
    {
        text = new Dictionary<string, string>(StringComparer.Ordinal);
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file (its signature is missing)");
        }

        int w = 0, h = 0, bpp = 0;
        using var compressed = new MemoryStream();
        var pos = Signature.Length;
        var ended = false;
        while (!ended)
        {
            if (pos + 12 > png.Length)
            {
                throw new InvalidDataException("the PNG file ends inside a chunk");
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            if (length > int.MaxValue || pos + 12 + (long)length > png.Length)
            {
                throw new InvalidDataException("the PNG file ends inside a chunk");
            }

            var typeAndBody = png.Slice(pos + 4, 4 + (int)length);
            var kind = Encoding.ASCII.GetString(typeAndBody[..4]);
            var body = typeAndBody[4..];
            if (BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + (int)length)..]) != (Crc(typeAndBody) ^ 0xFFFFFFFFu))
            {
                throw new InvalidDataException($"the PNG chunk {kind} is damaged (its checksum does not match)");
            }

            pos += 12 + (int)length;
            switch (kind)
            {
                case "IHDR":
                    if (body.Length != 13)
                    {
                        throw new InvalidDataException("the PNG header is malformed");
                    }

                    w = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body), int.MaxValue);
                    h = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body[4..]), int.MaxValue);
                    bpp = body[9] switch { 2 => 3, 6 => 4, _ => 0 };
                    if (body[8] != 8 || bpp == 0 || body[12] != 0 || w <= 0 || h <= 0 || (long)w * h > 64L * 1024 * 1024)
                    {
                        throw new InvalidDataException($"unsupported PNG ({w} × {h}, depth {body[8]}, colour type {body[9]}, interlace {body[12]})");
                    }

                    break;
                case "tEXt":
                    var zero = body.IndexOf((byte)0);
                    if (zero > 0)
                    {
                        text[Encoding.Latin1.GetString(body[..zero])] = Encoding.Latin1.GetString(body[(zero + 1)..]);
                    }

                    break;
                case "IDAT":
                    compressed.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
        }

        if (bpp == 0)
        {
            throw new InvalidDataException("the PNG file has no header");
        }

        return pixels ? Unfilter(compressed, w, h, bpp) : null;
    }

    private static Texture2D Unfilter(MemoryStream compressed, int w, int h, int bpp)
    {
        var stride = w * bpp;
        var raw = new byte[(stride + 1) * h];
        compressed.Position = 0;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            z.ReadExactly(raw);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
        {
            throw new InvalidDataException("the PNG pixels are cut short or damaged", e);
        }

        var texture = new Texture2D(w, h, bpp == 4 ? TextureFormat.RGBA32 : TextureFormat.RGB24);
        var data = texture.GetRawTextureData();
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var y = 0; y < h; y++)
        {
            var line = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var filter = raw[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                int a = i >= bpp ? current[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
                current[i] = filter switch
                {
                    0 => line[i],
                    1 => (byte)(line[i] + a),
                    2 => (byte)(line[i] + b),
                    3 => (byte)(line[i] + ((a + b) >> 1)),
                    4 => (byte)(line[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"the PNG row filter {filter} is unknown"),
                };
            }

            current.CopyTo(data.AsSpan((h - 1 - y) * stride, stride));
            (previous, current) = (current, previous);
        }

        texture.Apply();
        return texture;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream into, string kind, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        into.Write(word);

        // The check covers the type and the body, taken one after the other.
        Span<byte> type = stackalloc byte[4];
        Encoding.ASCII.GetBytes(kind, type);
        into.Write(type);
        into.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(body, Crc(type)) ^ 0xFFFFFFFFu);
        into.Write(word);
    }

    // The running check over bytes, before its final inversion, from where an earlier part left it.
    private static uint Crc(ReadOnlySpan<byte> bytes, uint c = 0xFFFFFFFFu)
    {
        foreach (var b in bytes)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
