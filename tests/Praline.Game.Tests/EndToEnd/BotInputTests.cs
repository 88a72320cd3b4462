using System.Numerics;
using Praline.Autoplay;

namespace Praline.Game.Tests.EndToEnd;

public sealed class BotInputTests
{
    [Fact]
    public void Read_ATap_GoesDownHoldsAndGoesUpOnceEach()
    {
        var input = new BotInput();
        input.Play(new Gestures(new Random(1)).Tap(new Vector2(100f, 200f), frames: 3));
        var reads = Enumerable.Range(0, 6).Select(_ => input.Read()).ToList();

        Assert.Equal([true, false, false, false, false, false], reads.Select(r => r.PointerWentDown));
        Assert.Equal([true, true, true, false, false, false], reads.Select(r => r.PointerHeld));
        Assert.Equal([false, false, false, true, false, false], reads.Select(r => r.PointerWentUp));
        Assert.All(reads, r => Assert.True(Vector2.Distance(r.PointerPosition, new Vector2(100f, 200f)) <= 3f * MathF.Sqrt(2f)));
        Assert.All(reads, r => Assert.Equal(0UL, r.KeysHeld | r.KeysWentDown));
        Assert.False(input.Busy);
    }

    [Fact]
    public void Cancel_MidDrag_LiftsWhereTheFingerWas()
    {
        var input = new BotInput();
        input.Play(new Gestures(new Random(2)).Drag(new Vector2(0f, 0f), new Vector2(300f, 0f), frames: 30));
        for (var i = 0; i < 10; i++)
        {
            input.Read();
        }

        var held = input.Read();
        input.Cancel();
        var lifted = input.Read();

        Assert.True(held.PointerHeld);
        Assert.True(lifted.PointerWentUp);
        Assert.False(lifted.PointerHeld);
        Assert.Equal(held.PointerPosition, lifted.PointerPosition);
        Assert.False(input.Read().PointerWentUp);
    }

    [Fact]
    public void Play_WhileHeld_LiftsForAFrameThenPressesAfresh()
    {
        var input = new BotInput();
        var gestures = new Gestures(new Random(3));
        input.Play(gestures.Hold(new Vector2(50f, 50f), frames: 10));
        input.Read();
        input.Read();
        input.Play(gestures.Tap(new Vector2(200f, 50f)));
        var lift = input.Read();
        var press = input.Read();

        // Without the lift the game would see one long hold that jumped, and a button would not click.
        Assert.True(lift.PointerWentUp);
        Assert.True(Vector2.Distance(lift.PointerPosition, new Vector2(50f, 50f)) <= 4f * MathF.Sqrt(2f));
        Assert.True(press.PointerWentDown);
        Assert.True(Vector2.Distance(press.PointerPosition, new Vector2(200f, 50f)) <= 3f * MathF.Sqrt(2f));
    }
}
