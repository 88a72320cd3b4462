using Praline.Content.Sprites;
using Praline.Engine.Mathematics;

namespace Praline.Game.Tests.Content;

/// <summary>The process-wide pictures, asked for by the loading screen and the game scene at once.</summary>
public sealed class ArtTests
{
    [Fact]
    public async Task Texture_AskedForOnTwoThreadsAtOnce_IsDrawnOnceAndShared()
    {
        var name = "Test picture " + Guid.NewGuid();
        var draws = 0;
        using var drawing = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        PixelCanvas Draw()
        {
            Interlocked.Increment(ref draws);
            drawing.Set();
            release.Wait();
            return new PixelCanvas(4, 4).Fill(Color.White);
        }

        var first = Task.Run(() => Art.Texture(name, Draw));
        drawing.Wait();
        var second = Task.Run(() => Art.Texture(name, Draw));

        // The second asker waits for the drawing under way instead of starting its own.
        await Task.Delay(50);
        Assert.False(second.IsCompleted);
        release.Set();

        var a = await first;
        var b = await second;
        Assert.Same(a, b);
        Assert.Same(a, Art.Texture(name, Draw));
        Assert.Equal(1, draws);
        Assert.Equal(Color.White, a.GetPixel(2, 2));
    }
}
