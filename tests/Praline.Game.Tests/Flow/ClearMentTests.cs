/*
 * Exercises ClearMent by switching its node on and off under a headless host. Message builds an
 * inactive node with three candidate sprites; each activation must choose one of them, choose a
 * tilt about z, and restart from upright. Frames are then stepped by hand and the angle compared
 * with the expected easing. Rng is static state, so the constructor seeds it and Dispose must
 * unseed it.
 */
using System.Numerics;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Engine.UI;
using Praline.Game.Flow;
using EngineNode = Praline.Engine.Core.Node;

namespace Praline.Game.Tests.Flow;

public sealed class ClearMentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public ClearMentTests() => Rng.Seed(7);

    public void Dispose()
    {
        Rng.Unseed();
        host.Dispose();
    }

    /// <summary>
    /// The node is switched off before the component is added, so enabling happens only once img
    /// and clearMents_Sp are set.
    /// </summary>
    private static (ClearMent Ment, Sprite[] Sprites) Message()
    {
        var node = new EngineNode("ClearMessage");
        node.SetActive(false);
        var ment = node.AddComponent<ClearMent>();
        ment.img = node.AddComponent<Image>();
        Sprite[] sprites = [.. Enumerable.Range(0, 3).Select(i => Sprite.Create(new Texture2D(1, 1), "ment" + i))];
        ment.clearMents_Sp = sprites;
        return (ment, sprites);
    }

    [Fact]
    public void OnEnable_EachTime_PicksASpriteAndATiltAndSwingsFromUpright()
    {
        var (ment, sprites) = Message();
        var tilts = new HashSet<float>();
        for (var round = 0; round < 4; round++)
        {
            ment.Node.SetActive(true);
            Assert.Contains(ment.img!.sprite, sprites);
            Assert.Equal(Quaternion.Identity, ment.Node.LocalRotation);

            // A turn about z only, of at most 10 degrees either way.
            var tilt = ment.targetRot;
            Assert.True(MathF.Abs(tilt.X) < 1e-6f && MathF.Abs(tilt.Y) < 1e-6f);
            var degrees = Mathx.Angle(Quaternion.Identity, tilt);
            Assert.InRange(degrees, 0f, 10.0001f);
            tilts.Add(tilt.Z);

            // An eighth of the remaining angle each frame, whatever the frame time.
            host.Step();
            AssertAngle(degrees / 8f, ment.Node.LocalRotation);
            host.Step();
            // Each frame leaves 7/8 of the remaining angle, so two frames leave 49/64. A tilt of 8
            // degrees reads 1, then 1.875.
            AssertAngle(degrees * (1f - (49f / 64f)), ment.Node.LocalRotation);
            ment.Node.SetActive(false);
        }

        Assert.True(tilts.Count > 1);
    }

    private static void AssertAngle(float expected, Quaternion rotation) =>
        Assert.InRange(Mathx.Angle(Quaternion.Identity, rotation), expected - 0.01f, expected + 0.01f);
}
