using BenchmarkDotNet.Attributes;
using Praline.Engine.Rendering;

namespace Praline.Benchmarks;

/// <summary>
/// The collection's picture work: what the worker spends keeping one treat (shrinking the 512 × 512
/// photograph and encoding both pictures) and loading one thumbnail (decoding it). The main thread
/// only takes decoded thumbnails and sets them on tiles.
/// </summary>
[MemoryDiagnoser]
public class CollectionBenchmarks
{
    private Texture2D photo = null!;
    private byte[] thumbnailPng = null!;

    /// <summary>A photograph with the detail of a real one (noise compresses as badly as toppings do).</summary>
    [GlobalSetup]
    public void Setup()
    {
        photo = new Texture2D(512, 512, TextureFormat.RGB24);
        var data = photo.GetRawTextureData();
        var random = new Random(1);
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = (byte)(128 + (64 * Math.Sin(i * 0.001)) + random.Next(24));
        }

        thumbnailPng = PngCodec.Encode(TextureScaling.Shrink(photo, 128, 128));
    }

    /// <summary>Worker: the thumbnail and both PNG files of one treat, in memory.</summary>
    [Benchmark]
    public int KeepOneTreat_ShrinkAndEncode() => PngCodec.Encode(photo).Length + PngCodec.Encode(TextureScaling.Shrink(photo, 128, 128)).Length;

    /// <summary>Worker: one thumbnail decoded.</summary>
    [Benchmark]
    public int LoadOneThumbnail_Decode() => PngCodec.Decode(thumbnailPng).width;
}
