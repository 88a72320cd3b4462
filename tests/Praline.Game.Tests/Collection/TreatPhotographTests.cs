using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Engine.Timing;
using Praline.Game.Collection;
using Praline.Game.Flow;
using Praline.Game.Tests.Flow;

namespace Praline.Game.Tests.Collection;

/// <summary>
/// The clear scene's photograph as the window takes it: drawn in one frame, read back frames later
/// (when the driver has finished drawing it), into the texture of the photograph before.
/// </summary>
public sealed class TreatPhotographTests : IDisposable
{
    private const int Size = 96;

    private readonly HeadlessHost host = new();
    private readonly TempSettings settings = new();
    private readonly FrameDevice device = new();
    private readonly TreatCollection collection;
    private readonly Camera camera;
    private readonly PatternStage stage;

    public TreatPhotographTests()
    {
        Graphics.Device = device;
        camera = new Node("Photo camera").AddComponent<Camera>();
        camera.targetTexture = new RenderTexture(Size, Size);
        device.Camera = camera;
        var keeper = new Node("Collection");
        keeper.SetActive(false);
        collection = keeper.AddComponent<TreatCollection>();
        collection.photoCamera = camera;
        collection.photoDelaySeconds = 0f;
        collection.thumbnailSize = 16;
        keeper.SetActive(true);
        stage = new Node("Stage").AddComponent<PatternStage>();
        stage.Enabled = false;
        host.Step();
    }

    public void Dispose()
    {
        Graphics.Device = null;
        host.Dispose();
        settings.Dispose();
    }

    [Fact]
    public void KeepTreat_ReadsThePhotographFramesAfterTheFrameThatDrewIt()
    {
        collection.StartRoutine(collection.KeepTreat(stage));
        Assert.True(camera.Enabled);
        host.Step();
        var drawn = Time.frameCount;
        Assert.False(camera.Enabled);
        Assert.Empty(device.Reads);
        host.Step(TreatCollection.ReadBackDelayFrames + 2);

        var read = Assert.Single(device.Reads);
        Assert.Equal(drawn + TreatCollection.ReadBackDelayFrames, read.Frame);
        Assert.False(read.CameraOn);
        Assert.False(camera.Enabled);
        collection.Flush();
        var entry = Assert.Single(collection.Store!.Entries);
        Assert.True(entry.HasPicture);

        // What the device showed is what was filed: the photograph's pixels are the target's.
        var photo = PngCodec.Decode(File.ReadAllBytes(collection.Store.PicturePath(entry.Id)));
        Assert.Equal((Size, Size), (photo.width, photo.height));
        Assert.Equal(FrameDevice.Pixel(30, 40), photo.GetPixel(30, 40));
    }

    [Fact]
    public void KeepTreat_APhotographAfterTheLastIsWritten_LeavesNoPictureOfGarbage()
    {
        Keep();
        collection.Flush();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Keep();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        collection.Flush();

        // A new texture and read buffer would be 3 + 4 bytes a pixel; the entry and its save's task remain.
        Assert.InRange(allocated, 0, Size * Size);
        Assert.Equal(2, device.Reads.Count);
        Assert.All(collection.Store!.Entries, e => Assert.True(collection.Store.IsSaved(e.Id)));
    }

    private void Keep()
    {
        collection.StartRoutine(collection.KeepTreat(stage));
        host.Step(TreatCollection.ReadBackDelayFrames + 3);
    }

    // A device whose photograph target shows a known picture; it notes the frame of every read.
    private sealed class FrameDevice : IGraphicsDevice
    {
        public Camera? Camera { get; set; }

        public List<(int Frame, bool CameraOn)> Reads { get; } = [];

        public static Color Pixel(int x, int y) => Color.FromBytes((byte)x, (byte)y, 9);

        public void ReadPixels(RenderTexture? source, PixelRect rect, Span<byte> rgba)
        {
            Reads.Add((Time.frameCount, Camera?.Enabled ?? false));
            for (var y = 0; y < rect.height; y++)
            {
                for (var x = 0; x < rect.width; x++)
                {
                    var i = ((y * rect.width) + x) * 4;
                    rgba[i] = (byte)(rect.x + x);
                    rgba[i + 1] = (byte)(rect.y + y);
                    rgba[i + 2] = 9;
                    rgba[i + 3] = 255;
                }
            }
        }
    }
}
