using System.Numerics;
using Praline.Content;
using Praline.Content.Meshes;
using Praline.Content.Templates;
using Praline.Engine.Core;
using Praline.Engine.Physics;
using Praline.Game.Flow;
using Praline.Game.Props;

namespace Praline.Game.Tests.Props;

/// <summary>
/// The content's own bowl and pieces on real physics: a pile in the vessel shrunk frame by frame
/// through the whole melting curve, as stirring does.
/// </summary>
public sealed class MeltingPileTests
{
    // The vessel's collider: its floor and the radius of its rim, from the vessel's origin.
    private const float Floor = VesselMeshes.InnerBottom;
    private const float Rim = VesselMeshes.InnerRimRadius;

    [Theory]
    [InlineData(4, 6f)]
    [InlineData(12, 6f)]
    [InlineData(12, 2f)]
    public void Melting_PileShrunkToNothing_StaysListedOnTheVesselFloor(int pieces, float seconds)
    {
        using var world = new PropsWorld();
        var (bowl, template) = RealBowlAndPiece(world);
        var vessel = bowl.bowlContent!;
        var listed = Pour(world, template, vessel.Position, pieces);
        Assert.Equal(pieces, bowl.insideSolidObjects.Count);
        world.EnterStage(InGameStageName.Melting);
        var frames = (int)(seconds * 60f);
        var lowest = float.MaxValue;
        for (var i = 1; i <= frames + 120; i++)
        {
            bowl.waterFillPerone = MathF.Min(1f, i / (float)frames);
            world.Host.Step();
            lowest = MathF.Min(lowest, listed.Min(p => p.Node.Position.Y));
        }

        var floorY = vessel.Position.Y + Floor;
        Assert.Equal(pieces, bowl.insideSolidObjects.Count);
        // Jitter lets a resting piece sink a little into the floor, and a shrinking one a little more
        // for a frame or two; no piece may ever go into it by more than half its thinnest.
        Assert.True(lowest > floorY - (Collider.ShrinkFloor / 2f), $"a piece sank to {lowest - floorY:F4} against the floor");
        foreach (var piece in listed)
        {
            var p = piece.Node.Position;
            var fromAxis = new Vector2(p.X - vessel.Position.X, p.Z - vessel.Position.Z).Length();
            Assert.True(piece.isInsideContentBowl, $"{piece.Node.Name} left the bowl");
            Assert.True(fromAxis < Rim, $"{piece.Node.Name} is {fromAxis:F2} from the axis");

            // Shrunk to nothing, each piece lies on the floor: none is held up where a bigger piece once was.
            Assert.InRange(p.Y - floorY, -Collider.ShrinkFloor / 2f, Collider.ShrinkFloor);
        }
    }

    private static (BowlInfo Bowl, Node Piece) RealBowlAndPiece(PropsWorld world)
    {
        var look = PatternLook.All[0];
        var looks = new Looks();
        BowlInfo template;
        BottleInfo pack;
        using (Scene.BuildInto(world.Templates))
        {
            template = BowlTemplate.Create(look, looks, LiquidDescriptor.Create());
            pack = PackTemplate.Create(look, looks);
        }

        var bowl = EngineObject.Instantiate(template, world.Stage.Node);
        world.Stage.bowlInfo = bowl;
        bowl.InitializeWaterBowl();
        return (bowl, pack.solidObjectFBX!);
    }

    // Dropped in a column over the middle of the floor, the pieces land on each other, then settle.
    private static List<SolidObject> Pour(PropsWorld world, Node template, Vector3 vessel, int count)
    {
        var pieces = new List<SolidObject>();
        for (var i = 0; i < count; i++)
        {
            var node = EngineObject.Instantiate(template);
            node.Name = "Piece" + i;
            var piece = node.AddComponent<SolidObject>();
            node.SetActive(true);
            var around = i * 2.4f;
            node.Position = vessel + new Vector3(0.35f * MathF.Cos(around), Floor + 0.3f + (0.25f * i), 0.35f * MathF.Sin(around));
            node.LocalRotation = Quaternion.CreateFromYawPitchRoll(around, 0.2f * (i % 3), 0f);
            ColliderFit.AddBox(node);
            pieces.Add(piece);
        }

        world.Host.Step(240);
        return pieces;
    }
}
