/*
 * Checks the water bowl through its stages: filling, weighing pieces on the scale, melting them
 * and carrying the vessel to the burner. Each test builds a PropsWorld and takes a bowl from it;
 * those that need stage behaviour call EnterStage before stepping the host. The list
 * insideSolidObjects ties the parts together, since the scale's count, the melting and the
 * carrying all work from it.
 */
using System.Numerics;
using Praline.Engine.Curves;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;
using Praline.Game.Flow;

namespace Praline.Game.Tests.Props;

public class BowlInfoTests
{
    /// <summary>
    /// Fill is held within 0 to 1. Height runs from 0.2 to 1, scale equals the fill, and the
    /// surface shifts by minus the fill in X and Z. Half full gives height 0.2 + 0.8 x 0.5 = 0.6
    /// and, over a vessel at X 3 and Z 4, the position (2.5, 0.6, 3.5).
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, 0f, 0f)]
    [InlineData(1f, 1f, -1f, 1f)]
    [InlineData(0.5f, 0.6f, -0.5f, 0.5f)]
    [InlineData(2f, 1f, -1f, 1f)]
    [InlineData(-1f, 0.2f, 0f, 0f)]
    public void UpdateWaterHeight_Fill_PlacesAndScalesSurfaceOnVessel(float fill, float height, float shift, float scale)
    {
        using var world = new PropsWorld();
        var bowl = world.Bowl();
        // The vessel's X and Z carry over to the surface, but its height of 0.75 is not added to
        // the expected Y.
        bowl.bowlContent!.Position = new Vector3(3f, 0.75f, 4f);

        bowl.UpdateWaterHeight(fill);

        var surface = bowl.waterSurface!.Node;
        var expected = new Vector3(3f + shift, height, 4f + shift);
        Assert.True(Vector3.Distance(expected, surface.Position) < 1e-5f, $"{surface.Position}");
        Assert.Equal(new Vector3(scale, 1f, scale), surface.LocalScale);
    }

    [Fact]
    public void InitializeWaterBowl_Called_PlacesBowlBurnerAndVesselOnPlateWithShadowsOff()
    {
        using var world = new PropsWorld();
        var bowl = world.Bowl();
        bowl.waterFillPerone = 0.7f;
        // The piece lies far away at X 40, so the count of 1 expected below comes from the list
        // and not from where the piece is.
        bowl.insideSolidObjects.Add(PropsWorld.Piece(new Vector3(40f, 0f, 0f)));

        bowl.InitializeWaterBowl();

        Assert.Equal(0f, bowl.waterFillPerone);
        Assert.Equal(PropsWorld.ZonePosition(InGameStageName.PuttingIn), bowl.Node.Position);
        Assert.Equal(PropsWorld.ZonePosition(InGameStageName.Melting), bowl.gasBurner!.Node.Position);
        Assert.Equal(bowl.scalerInfo!.upAndDownPlate!.Position + new Vector3(0f, 0.75f, 0f), bowl.bowlContent!.Position);
        Assert.Equal(1, bowl.scalerInfo.nowCount);
        Assert.Equal(PropsWorld.BottomLayer, bowl.gasBurner.Node.Layer);
        var renderer = bowl.waterSurface!.GetComponent<MeshRenderer>()!;
        Assert.False(renderer.castShadows);
        Assert.False(renderer.receiveShadows);
    }

    [Fact]
    public void Update_Melting_ShrinksListedPiecesByUnclampedCurveButNotFallenOnes()
    {
        using var world = new PropsWorld();
        var bowl = world.Bowl();
        // Falls from 1 at time 0 to 0 at time 2, so a fill of 1.5 gives 0.25. A fill clamped to 1
        // would give 0.5, which tells the two apart.
        bowl.meltingCurv = Curve.Linear(0f, 1f, 2f, 0f);
        var inside = PropsWorld.Piece(new Vector3(40f, 0f, 0f));
        inside.isInsideContentBowl = true;
        var fallen = PropsWorld.Piece(new Vector3(44f, 0f, 0f));
        // Both pieces are listed, but only the one flagged isInsideContentBowl takes the curve's
        // scale; the other stays at 0.2. The water surface, unlike the melting, stops at full
        // scale 1.
        bowl.insideSolidObjects.AddRange([inside, fallen]);
        world.EnterStage(InGameStageName.Melting);

        bowl.waterFillPerone = 1.5f;
        world.Host.Step(1);

        Assert.Equal(new Vector3(0.25f), inside.Node.LocalScale);
        Assert.Equal(new Vector3(0.2f), fallen.Node.LocalScale);
        Assert.Equal(new Vector3(1f, 1f, 1f), bowl.waterSurface!.Node.LocalScale);
    }

    [Fact]
    public void Update_PuttingIn_CountOnScaleFollowsListAtEveryFrame()
    {
        using var world = new PropsWorld();
        var bowl = world.Bowl();
        world.EnterStage(InGameStageName.PuttingIn);
        bowl.InitializeWaterBowl();
        PropsWorld.Floor();

        var piece = PropsWorld.Piece(bowl.bowlContent!.Position + new Vector3(0f, 0.8f, 0f));
        Assert.True(world.Host.StepUntil(() => bowl.scalerInfo!.nowCount == 1, 60));

        // Moving the piece out by hand must empty the list again and bring the scale's count back
        // to zero while frames run.
        piece.Node.Position = new Vector3(6f, 1f, 0f);
        Assert.True(world.Host.StepUntil(() => bowl.scalerInfo!.nowCount == 0, 120));
        Assert.Empty(bowl.insideSolidObjects);
    }

    [Fact]
    public void MoveBowlContentToMeltingZone_Runs_LandsAtBurnerDepthZeroAndPushesPiecesInward()
    {
        using var world = new PropsWorld();
        var bowl = world.Bowl();
        world.EnterStage(InGameStageName.PuttingIn);
        bowl.InitializeWaterBowl();
        var piece = PropsWorld.Piece(bowl.bowlContent!.Position + new Vector3(0.5f, 0.5f, 0.3f));
        Assert.True(world.Host.StepUntil(() => bowl.insideSolidObjects.Count == 1, 60));
        world.EnterStage(InGameStageName.Melting);
        var parentOffset = bowl.insideSolidObjectsParent!.Position - bowl.bowlContent.Position;
        // A parent level with the vessel would let the later offset check pass even if the move
        // dropped the height difference.
        Assert.NotEqual(0f, parentOffset.Y);
        var offset = piece.Node.Position - bowl.bowlContent.Position;
        var jump = 0f;

        // The routine runs to its first yield here, so the log line, the trigger collider and the
        // kinematic piece are checked before any frame passes.
        var routine = world.Manager.StartRoutine(bowl.MoveBowlContentToMeltingZone());
        Assert.Contains(world.Host.Log.Entries, e => e.Message == "그릇 옮기기 루틴 작동");
        var collider = bowl.bowlContent.GetComponent<MeshCollider>()!;
        Assert.True(collider.isTrigger);
        Assert.True(collider.convex);
        Assert.True(piece.rb!.isKinematic);

        // The condition also measures: at each evaluation it compares the piece's offset from the
        // vessel with the previous one and keeps the largest change.
        Assert.True(world.Host.StepUntil(
            () =>
            {
                // The piece rides in the vessel: its place against the vessel holds all the way.
                var now = piece.Node.Position - bowl.bowlContent.Position;
                jump = MathF.Max(jump, Vector3.Distance(now, offset));
                offset = now;
                return routine.IsDone;
            },
            60));

        var burner = PropsWorld.ZonePosition(InGameStageName.Melting);
        // X and Y come from the burner's zone, while Z is set to 0 whatever the zone's depth.
        Assert.Equal(new Vector3(burner.X, burner.Y, 0f), bowl.bowlContent.Position);
        Assert.Equal(bowl.bowlContent.Position + parentOffset, bowl.insideSolidObjectsParent.Position);
        Assert.InRange(jump, 0f, 1e-4f);
        Assert.False(collider.isTrigger);
        Assert.False(collider.convex);
        Assert.False(piece.rb.isKinematic);
        var c = bowl.bowlContent.Position;
        var q = piece.Node.Position;
        // Each piece is thrown up at 3 and inward at half its horizontal distance from the
        // vessel's centre: 0.4 to the right gives -0.2 in X. Read before another step, since
        // gravity would change it.
        Assert.Equal(new Vector3((c.X - q.X) * 0.5f, 3f, (c.Z - q.Z) * 0.5f), piece.rb.velocity);

        // The hop ends with the piece back on the vessel's floor at the burner.
        PropsWorld.Floor();
        world.Host.Step(120);
        Assert.Equal([piece], bowl.insideSolidObjects);
        var rest = piece.Node.Position - bowl.bowlContent.Position;
        Assert.InRange(rest.Y, 0f, 0.3f);
        Assert.InRange(MathF.Abs(rest.X), 0f, 1.5f);
    }
}
