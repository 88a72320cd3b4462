/*
 * Checks that pieces join and leave the bowl's insideSolidObjects list through physics contacts.
 * Each test builds a PropsWorld, places a bowl with loose pieces or a bottle that pours them, and
 * steps the host until the contacts have happened. The asserts then look at both sides of the
 * membership: the bowl's list, and the piece's own state such as its layer, parent and
 * isInsideContentBowl flag, which have to change together. Nothing falls between steps, so every
 * assert depends on enough frames having run before it.
 */
using System.Numerics;
using Praline.Engine.Physics;
using Praline.Engine.Core;
using Praline.Game.Flow;
using Praline.Game.Props;

namespace Praline.Game.Tests.Props;

public class SolidObjectContactTests
{
    [Fact]
    public void OnCollisionEnter_PieceFallsIntoBowl_IsListedOnBowlLayerUnderInsideParent()
    {
        using var world = new PropsWorld();
        var bowl = world.Bowl();
        PropsWorld.Floor();
        var piece = PropsWorld.Piece(new Vector3(0f, 1.5f, 0f));

        world.Host.Step(90);

        Assert.Equal([piece], bowl.insideSolidObjects);
        Assert.True(piece.isInsideContentBowl);
        Assert.Equal(PropsWorld.BowlLayer, piece.Node.Layer);
        Assert.Same(bowl.insideSolidObjectsParent, piece.Node.Parent);
        Assert.InRange(piece.Node.Position.Y, 0f, 0.3f);
    }

    [Fact]
    public void OnCollisionEnter_PieceLandsOnListedPiece_IsListedToo()
    {
        using var world = new PropsWorld();
        var bowl = world.Bowl();
        var first = PropsWorld.Piece(new Vector3(0.3f, 0.5f, 0f));
        world.Host.Step(60);

        // Falls onto the first piece only: the bowl's floor is covered there.
        var second = PropsWorld.Piece(new Vector3(0.3f, 1.5f, 0f));
        // Half the 0.2 that a piece is made with, so it can rest on top of the first one; touching
        // a listed piece is then enough to be listed.
        second.Node.LocalScale = new Vector3(0.1f);
        world.Host.Step(60);

        Assert.Equal([first, second], bowl.insideSolidObjects);
        Assert.Equal(PropsWorld.BowlLayer, second.Node.Layer);
    }

    [Fact]
    public void OnCollisionEnter_PieceMissesBowl_KeepsLayerAndParentOnFloor()
    {
        using var world = new PropsWorld();
        var bowl = world.Bowl();
        PropsWorld.Floor();
        var piece = PropsWorld.Piece(new Vector3(5f, 1f, 0f));

        world.Host.Step(120);

        Assert.Empty(bowl.insideSolidObjects);
        Assert.False(piece.isInsideContentBowl);
        Assert.Equal(0, piece.Node.Layer);
        // A piece that was never listed keeps having no parent, unlike one that was listed and
        // fell out, which ends up under Env.
        Assert.Null(piece.Node.Parent);
        Assert.InRange(piece.Node.Position.Y, -3.2f, -2.8f);
    }

    // Fallen out while the pieces are poured, a piece keeps its size; once melting has begun it
    // would lie on the counter half melted, so it melts away there.
    [Theory]
    [InlineData(InGameStageName.PuttingIn, false)]
    [InlineData(InGameStageName.Melting, true)]
    [InlineData(InGameStageName.Dipping, true)]
    public void OnCollisionEnter_ListedPieceFallsOntoFloor_IsUnlistedUnderStageEnv(InGameStageName stage, bool meltsAway)
    {
        using var world = new PropsWorld();
        var bowl = world.Bowl();
        PropsWorld.Floor();
        var piece = PropsWorld.Piece(new Vector3(0f, 1f, 0f));
        world.Host.Step(60);
        Assert.Single(bowl.insideSolidObjects);
        world.EnterStage(stage);

        // Moves the listed piece five units aside, clear of the bowl, so that its next contact is
        // with the floor. That contact has 120 frames to clear the flag.
        piece.Node.Position = new Vector3(5f, 0.5f, 0f);
        Assert.True(world.Host.StepUntil(() => !piece.isInsideContentBowl, 120));

        Assert.Empty(bowl.insideSolidObjects);
        Assert.Equal(0, piece.Node.Layer);
        Assert.Same(world.Env, piece.Node.Parent);
        // Melting away takes MeltAwaySeconds at 60 frames a second, and two spare frames let the
        // removal finish. The PuttingIn case waits just as long to show that its piece survives.
        world.Host.Step((int)(SolidObject.MeltAwaySeconds * 60f) + 2);
        Assert.Equal(meltsAway, !piece.Node.Alive());
        if (!meltsAway)
        {
            Assert.Equal(new Vector3(0.2f), piece.Node.LocalScale);
        }
    }

    [Fact]
    public void OnCollisionEnter_ListedPieceTouchesBowlAgain_IsNotListedTwice()
    {
        using var world = new PropsWorld();
        var bowl = world.Bowl();
        var piece = PropsWorld.Piece(new Vector3(0f, 1f, 0f));
        world.Host.Step(60);

        // Lifted and dropped inside the bowl, the piece makes a fresh contact while it is still
        // listed.
        piece.Node.Position = new Vector3(-0.4f, 1f, 0f);
        world.Host.Step(60);

        Assert.Equal([piece], bowl.insideSolidObjects);
    }

    [Fact]
    public void DropSolidObjectFromBottle_PiecesPouredDuringPuttingIn_LandInBowlAndCountOnScale()
    {
        using var world = new PropsWorld();
        var bowl = world.Bowl();
        PropsWorld.Floor();
        var bottle = world.Bottle(new Vector3(0.3f, 2.5f, 0f));
        world.EnterStage(InGameStageName.PuttingIn);
        bowl.InitializeWaterBowl();

        // Four drops ten frames apart take 40 frames; the 90 after the loop let the last piece
        // land before the list and the scale are compared.
        for (var i = 0; i < 4; i++)
        {
            bottle.DropSolidObjectFromBottle();
            world.Host.Step(10);
        }

        world.Host.Step(90);

        Assert.Equal(4, bowl.insideSolidObjects.Count);
        Assert.Equal(4, bowl.scalerInfo!.nowCount);
        Assert.All(bowl.insideSolidObjects, p => Assert.NotNull(p.rb));
        Assert.All(bowl.insideSolidObjects, p => Assert.IsType<BoxCollider>(p.GetComponent<Collider>()));
        Assert.False(bottle.solidObjectFBX!.ActiveSelf);
    }
}
