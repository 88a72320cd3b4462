/*
 * Tests the PNG encoder and decoder by round trips, by files from a small independent encoder and
 * by damaged input, and tests the averaging done when a texture is shrunk. Pictures are seeded
 * noise, so a failure repeats with the same bytes. ReferenceEncode writes a complete file with one
 * chosen row filter, using Chunk for the framing, so the decoder is also tried on data its own
 * encoder did not make.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Tests;

namespace Praline.Engine.Tests.Rendering;

public sealed class PngCodecTests
{
    /// <summary>
    /// The random bytes are written straight into the buffer that GetRawTextureData returns; the
    /// same seed gives the same picture.
    /// </summary>
    private static Texture2D Noise(int w, int h, TextureFormat format, int seed)
    {
        var t = new Texture2D(w, h, format);
        new Random(seed).NextBytes(t.GetRawTextureData());
        return t;
    }

    [Theory]
    [InlineData(1, 1, TextureFormat.RGB24)]
    [InlineData(7, 5, TextureFormat.RGB24)]
    [InlineData(64, 3, TextureFormat.RGBA32)]
    [InlineData(3, 40, TextureFormat.RGBA32)]
    public void EncodeThenDecode_GivesBackEveryByteAndTheText(int w, int h, TextureFormat format)
    {
        var original = Noise(w, h, format, w * 31 + h);
        // The texts include quotes and braces as well as an empty value, which must come back as
        // an entry and not be dropped.
        var text = new Dictionary<string, string> { ["Praline.Entry"] = "{\"id\":3}", ["Other"] = "" };

        var png = PngCodec.Encode(original, text);
        var back = PngCodec.Decode(png);

        Assert.Equal((w, h, format), (back.width, back.height, back.format));
        Assert.Equal(original.GetRawTextureData(), back.GetRawTextureData());
        Assert.Equal(text, PngCodec.ReadText(png));
    }

    [Fact]
    public void Encode_NoiseThatDoesNotCompress_MakesLittleMoreThanTheRowsAndTheFile()
    {
        // The worst case for the buffer sized from the rows: deflate cannot shrink noise at all.
        var original = Noise(256, 256, TextureFormat.RGB24, 5);
        // This is the size of one row, 256 × 3 + 1 = 769 bytes, the extra one being the filter
        // byte. With 256 rows that makes 196,864 bytes, so the limit below is 492,160.
        var rows = (256 * 3) + 1L;
        // A small encode beforehand keeps one-time allocations of the first call out of the
        // measurement.
        PngCodec.Encode(Noise(8, 8, TextureFormat.RGB24, 1));

        // The counter is per thread, so tests running in parallel do not disturb it. The file
        // itself must be allocated, which makes its length the lower bound.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var png = PngCodec.Encode(original, new Dictionary<string, string> { ["Praline.Entry"] = "{}" });
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The compressed rows once and the file once (growing buffers and copies made five times that).
        Assert.InRange(allocated, png.Length, (long)(2.5 * rows * 256));
        Assert.Equal(original.GetRawTextureData(), PngCodec.Decode(png).GetRawTextureData());
    }

    [Fact]
    public void Encode_BottomLeftPixelOfTheTexture_IsTheFirstPixelOfTheLastPngRow()
    {
        var t = new Texture2D(4, 3, TextureFormat.RGB24);
        // Texture rows count from the bottom and PNG rows from the top: in a picture 3 high, y = 0
        // becomes row 2 and y = 2 becomes row 0.
        t.SetPixel(0, 0, Color.FromBytes(255, 0, 0));
        t.SetPixel(3, 2, Color.FromBytes(0, 0, 255));

        var image = PngImage.Load(PngCodec.Encode(t));

        Assert.Equal((255, 0, 0), (image[0, 2].R, image[0, 2].G, image[0, 2].B));
        Assert.Equal((0, 0, 255), (image[3, 0].R, image[3, 0].G, image[3, 0].B));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Decode_EveryRowFilterOfOtherWriters_GivesThePixels(byte filter)
    {
        var original = Noise(9, 6, TextureFormat.RGBA32, filter);

        // The five cases are the filter types of the PNG standard: none, left, up, average and
        // Paeth.
        var back = PngCodec.Decode(ReferenceEncode(original, filter));

        Assert.Equal(original.GetRawTextureData(), back.GetRawTextureData());
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped pixel byte")]
    [InlineData("not a png")]
    [InlineData("empty")]
    public void Decode_DamagedFile_ThrowsInvalidData(string damage)
    {
        // A PNG ends with a 12-byte IEND chunk, preceded by the 4-byte CRC of the chunk before it.
        // A byte 20 from the end therefore lies in that chunk's data, and flipping it breaks the
        // checksum.
        var png = PngCodec.Encode(Noise(16, 16, TextureFormat.RGB24, 1));
        var bad = damage switch
        {
            "truncated" => png[..(png.Length / 2)],
            "flipped pixel byte" => Flip(png, png.Length - 20),
            "not a png" => Encoding.ASCII.GetBytes("{\"version\": 1}"),
            _ => [],
        };

        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(bad));
    }

    [Fact]
    public void Shrink_AveragesTheSourcePixelsEachTargetPixelCovers()
    {
        var t = new Texture2D(4, 2, TextureFormat.RGB24);
        t.Fill(Color.FromBytes(0, 0, 0));
        t.SetPixel(0, 0, Color.FromBytes(200, 100, 40));
        t.SetPixel(3, 1, Color.FromBytes(40, 80, 120));

        // Each target pixel covers 2 × 2 source pixels, three of them black here, so the fourth is
        // divided by 4: (200, 100, 40) gives (50, 25, 10).
        var small = TextureScaling.Shrink(t, 2, 1);

        var left = small.GetRawTextureData()[..3];
        var right = small.GetRawTextureData()[3..6];
        Assert.Equal(new byte[] { 50, 25, 10 }, left);
        Assert.Equal(new byte[] { 10, 20, 30 }, right);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a value other than zero is certain to change the byte.
        copy[at] ^= 0x5A;
        return copy;
    }

    // A PNG written the plain way, by the book, with one row filter throughout.
    private static byte[] ReferenceEncode(Texture2D t, byte filter)
    {
        // Four bytes per pixel are assumed throughout, so the texture must be RGBA32.
        int w = t.width, h = t.height, bpp = 4, stride = w * bpp;
        var data = t.GetRawTextureData();
        var raw = new MemoryStream();
        var prev = new byte[stride];
        for (var y = 0; y < h; y++)
        {
            // Rows are taken from the last to the first, because the texture's data starts at the
            // bottom and the file at the top.
            var row = data.AsSpan((h - 1 - y) * stride, stride).ToArray();
            raw.WriteByte(filter);
            for (var i = 0; i < stride; i++)
            {
                // Here a is the byte one pixel to the left, b the one above and c the one above
                // left. Outside the picture they count as 0, which is why prev starts out zeroed.
                int a = i >= bpp ? row[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                var p = a + b - c;
                int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // For Paeth the neighbour closest to a + b - c wins, and ties go to a, then b.
                // With a = 10, b = 20, c = 15 the sum is 15 and c is chosen. A decoder has to
                // break ties in the same order.
                var predictor = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => 0,
                };
                // The difference wraps at 256: 5 less a predictor of 10 is stored as 251, and
                // adding 10 on decoding gives 5 again.
                raw.WriteByte((byte)(row[i] - predictor));
            }

            // The unfiltered row is kept, since prediction works on the real pixel bytes.
            prev = row;
        }

        var z = new MemoryStream();
        // The stream has to be disposed before z is read, because only then are the last
        // compressed block and the checksum written.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
        {
            zs.Write(raw.ToArray());
        }

        var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // 8 bits per channel and colour type 6, RGBA; the three bytes left at 0 mean deflate, the
        // standard filters and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", z.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// The length counts the body alone, whereas the CRC covers the four type letters and the body,
    /// so those two are joined first.
    /// </summary>
    private static void Chunk(Stream s, string kind, byte[] body)
    {
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        var typed = Encoding.ASCII.GetBytes(kind).Concat(body).ToArray();
        s.Write(typed);
        var crc = 0xFFFFFFFFu;
        foreach (var x in typed)
        {
            crc ^= x;
            for (var k = 0; k < 8; k++)
            {
                // This is the standard CRC-32 worked bit by bit, lowest bit first; it starts from
                // all ones and is inverted at the end.
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        BinaryPrimitives.WriteUInt32BigEndian(word, crc ^ 0xFFFFFFFFu);
        s.Write(word);
    }
}
