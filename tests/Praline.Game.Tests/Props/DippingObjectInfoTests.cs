/*
 * Exercises the treat that gets dipped: its checks against the liquid surface, baking, status
 * changes, scripted moves and the coarse collider its clones carry. Each test builds and disposes
 * its own PropsWorld, then sets node positions directly to reach the case it wants. Moves are
 * routines started on the stage manager and advance as the host steps frames, so end poses are
 * asserted only once IsDone holds. The collider tests use SphereCoatedTemplate instead of the
 * world's cube-coated treat.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;
using Praline.Game.Flow;
using Praline.Game.Props;
using Sorvel;

namespace Praline.Game.Tests.Props;

public class DippingObjectInfoTests
{
    // The bare cube's bottom and the coating's top are 0.5 and 0.6 from the root: exact in float at these heights.
    [Theory]
    [InlineData(0.75f, false)]
    [InlineData(0.7499f, true)]
    public void IsDipped_CoatingTopAroundPointOneBelowSurface_StrictlyBelowCounts(float rootY, bool dipped)
    {
        using var world = new PropsWorld();
        var bowl = world.Bowl();
        var dipping = world.DippingObject();
        // With the surface at 1.45 the limit is 1.35. A root at 0.75 puts the coating's top
        // exactly on it, which does not count; 0.7499 puts it just under, which does.
        bowl.waterSurface!.Node.Position = new Vector3(0f, 1.45f, 0f);
        dipping.Node.Position = new Vector3(0f, rootY, 0f);

        Assert.Equal(dipped, dipping.IsDipped);
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(1.5001f, false)]
    public void IsCollidedWithWaterSurface_BottomAroundSurface_AtOrBelowCounts(float rootY, bool touching)
    {
        using var world = new PropsWorld();
        var bowl = world.Bowl();
        var dipping = world.DippingObject();
        // The bare cube reaches 0.5 below the root, so a root at 1.5 puts its bottom exactly on
        // the surface and counts as touching, while 1.5001 leaves a gap.
        bowl.waterSurface!.Node.Position = new Vector3(0f, 1f, 0f);
        dipping.Node.Position = new Vector3(0f, rootY, 0f);

        Assert.Equal(touching, dipping.IsCollidedWithWaterSurface);
    }

    [Fact]
    public void LiquidTests_EveryRead_WritesOneLine()
    {
        using var world = new PropsWorld();
        var bowl = world.Bowl();
        var dipping = world.DippingObject();
        bowl.waterSurface!.Node.Position = new Vector3(0f, 1f, 0f);
        dipping.Node.Position = new Vector3(0f, 1.5f, 0f);
        // Drops whatever the set-up logged, since the assertion compares the whole log.
        world.Host.Log.Clear();

        // The value is discarded because the read itself writes the line; reading twice shows that
        // repeats are logged too.
        _ = dipping.IsCollidedWithWaterSurface;
        _ = dipping.IsCollidedWithWaterSurface;
        _ = dipping.IsDipped;

        // Each line is the tested height over the surface height: the bottom at 1.5 - 0.5 = 1,
        // then the coating's top at 1.5 + 0.6 = 2.1.
        Assert.Equal(["1/1", "1/1", "2.1/1"], world.Host.Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void BakeDippingObject_Twice_LeavesOneInteractingModelAndOneCollidingCoating()
    {
        using var world = new PropsWorld();
        var template = world.DippingObjectTemplate();
        // The helper has already baked this template once, so this is the second bake.
        template.BakeDippingObject();

        // The topping point parent is the child subtracted here. The bare model and the coating
        // remain; leftovers from the first bake would raise the count.
        Assert.Equal(2, template.Node.ChildCount - 1);
        var bare = template.dippingObject!;
        Assert.NotNull(bare.GetComponent<SorvelInteractor>());
        var rb = bare.GetComponent<Rigidbody>()!;
        Assert.True(rb.isKinematic);
        Assert.False(rb.useGravity);
        Assert.True(bare.GetComponent<CapsuleCollider>()!.isTrigger);
        Assert.NotNull(template.dippingCoatingObject!.GetComponent<MeshCollider>());
        Assert.Equal(PropsWorld.DippingLayer, template.Node.Layer);
    }

    [Fact]
    public void SetDippingObjectStatus_InitializedThenTakenOut_PlacesHidesAndShowsCoating()
    {
        using var world = new PropsWorld();
        var start = new Node("Start") { Position = new Vector3(1f, 11.5f, 2f), LocalRotation = Mathx.Euler(0f, 45f, 0f) };
        // The helper initialises the clone with this plan, so the pose asserted below comes from
        // initialising alone, with no status call in the test.
        var dipping = world.DippingObject(new DippingObjectPlan { sceneName = DippingObjectStatus.Initialized, properTr = start });

        Assert.Equal(start.Position, dipping.Node.Position);
        Assert.Equal(start.LocalRotation, dipping.Node.LocalRotation);
        Assert.False(dipping.dippingCoatingObject!.ActiveSelf);
        Assert.Equal(PropsWorld.DippingLayer, dipping.Node.Layer);

        // No plan was given for this status, so the current plan becomes null, yet the coating
        // must still be shown.
        dipping.SetDippingObjectStatus(DippingObjectStatus.AfterTakeOut);
        Assert.True(dipping.dippingCoatingObject.ActiveSelf);
        Assert.Null(dipping.nowDippingObjectPlan);
    }

    [Fact]
    public void Update_PlanWithoutTarget_NeitherMovesNorFails()
    {
        using var world = new PropsWorld();
        // The plan matches the status set below but has no properTr, so the steps that follow run
        // with a current plan and nowhere to go.
        var dipping = world.DippingObject(new DippingObjectPlan { sceneName = DippingObjectStatus.DippingReady });
        dipping.Node.Position = new Vector3(3f, 4f, 5f);

        dipping.SetDippingObjectStatus(DippingObjectStatus.DippingReady);
        world.Host.Step(3);

        Assert.Equal(new Vector3(3f, 4f, 5f), dipping.Node.Position);
    }

    [Fact]
    public void MoveDippingObjectToDisplayZone_Runs_EndsExactlyAtZoneWithLogLine()
    {
        using var world = new PropsWorld();
        var dipping = world.DippingObject();
        var plate = world.Plate();
        dipping.Node.Position = new Vector3(0f, 5f, 0f);

        var routine = world.Manager.StartRoutine(dipping.MoveDippingObjectToDisplayZone());
        var zone = plate.dippingObjectDisplayZone!.Position;
        // Checked before any frame is stepped, so the routine has to run its opening part inside
        // StartRoutine.
        Assert.Contains(world.Host.Log.Entries, e => e.Message == zone + "목표로 디핑오브젝트 옮기기 시작");
        world.Host.Step(30);
        // After half a second the treat must still be well above the zone, which rules out a jump
        // straight to the end pose.
        Assert.True(dipping.Node.Position.Y > zone.Y + 1f);

        Assert.True(world.Host.StepUntil(() => routine.IsDone, 60));
        Assert.Equal(zone, dipping.Node.Position);
    }

    [Theory]
    [InlineData(ToppingStyleName.RollSelf, 0f)]
    [InlineData(ToppingStyleName.RollAround, -100f)]
    public void MoveDippingObjectToToppingPlate_Runs_EndsOverPlateAtDropOffsetPlusFinalLift(ToppingStyleName style, float pitch)
    {
        using var world = new PropsWorld();
        var dipping = world.DippingObject();
        dipping.toppingStyleName = style;
        dipping.dippingObjectDropOffset = 1.25f;
        var plate = world.Plate();
        dipping.Node.Position = new Vector3(0f, 5f, 0f);

        var routine = world.Manager.StartRoutine(dipping.MoveDippingObjectToToppingPlate());
        Assert.True(world.Host.StepUntil(() => routine.IsDone, 60));

        var p = plate.Node.Position;
        // X and Z come from the plate, but the height is absolute: the drop offset of 1.25 plus
        // 0.25, the value at the last key of the drop curve set in PropsWorld. Changing that
        // curve's end changes this number.
        Assert.Equal(new Vector3(p.X, 1.25f + 0.25f, p.Z), dipping.Node.Position);
        var expected = Mathx.Euler(pitch, 0f, 0f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The
        // threshold allows about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, dipping.Node.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void RotateToInverse_TwiceInARow_ReturnsToStartingOrientation()
    {
        using var world = new PropsWorld();
        var dipping = world.DippingObject();
        var start = Mathx.Euler(10f, 20f, 0f);
        dipping.Node.LocalRotation = start;

        var first = world.Manager.StartRoutine(dipping.RotateToInverse());
        Assert.True(world.Host.StepUntil(() => first.IsDone, 60));
        var flipped = dipping.Node.LocalRotation;
        // Multiplying on the right applies the half turn about the treat's own Z axis, before the
        // starting tilt.
        Assert.True(MathF.Abs(Quaternion.Dot(start * Mathx.Euler(0f, 0f, 180f), flipped)) > 0.9999f);

        var second = world.Manager.StartRoutine(dipping.RotateToInverse());
        Assert.True(world.Host.StepUntil(() => second.IsDone, 60));
        // Two half turns make a full one, which may end on the negated quaternion; the absolute
        // value accepts it. The tolerance here is about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(start, dipping.Node.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void DippingObjectClearPerformance_Runs_PutsModelCentreOnClearZoneUpright()
    {
        using var world = new PropsWorld();
        var dipping = world.DippingObject();
        var clearZone = new Node("ClearZone") { Position = new Vector3(20f, 1f, -3f) };
        var progress = new Node("Progress").AddComponent<GameProgressManager>();
        // Switched off so that it only supplies the clear scene's plan and its own flow does not
        // interfere with the routine.
        progress.Enabled = false;
        progress.scenePlans = [new GameProgressManager.ScenePlan { sceneName = SceneName.Clear, properZoneTr = clearZone }];
        var ui = new Node("UI").AddComponent<UIManager>();
        ui.rotatingLight = new Node("Light");
        dipping.Node.Position = new Vector3(0f, 5f, 0f);
        // Starts upside down, so that ending upright proves the routine turned it.
        dipping.Node.LocalRotation = Mathx.Euler(0f, 0f, 180f);

        var routine = world.Manager.StartRoutine(dipping.DippingObjectClearPerformance());
        Assert.True(world.Host.StepUntil(() => routine.IsDone, 120));

        // The centre of the model's bounds has to land on the zone, not the node's origin; the
        // light, checked next, follows the node instead.
        Assert.True(Vector3.Distance(clearZone.Position, dipping.MeshBoundsCenter) < 1e-4f);
        Assert.Equal(dipping.Node.Position, ui.rotatingLight.Position);
        // W near 1 or -1 means no rotation about any axis, so leftover yaw would fail as well as
        // tilt.
        Assert.True(MathF.Abs(dipping.Node.LocalRotation.W) > 0.99999f);
        // At 1/60 second a frame, this holds the performance to between 1 and about 1.17 seconds.
        Assert.InRange(Praline.Engine.Timing.Time.frameCount, 60, 70);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clone_CoatingCollider_IsTheCoarseCopyWhetherOrNotTheTemplatePreparedIt(bool prepared)
    {
        using var world = new PropsWorld();
        var template = SphereCoatedTemplate(world);
        var full = template.dippingCoatingObject!.GetComponent<MeshCollider>()!;
        // Keeps the reference, so the last assertion can tell whether cloning swapped the
        // template's own array.
        var fullTriangles = full.triangles;
        var expected = CollisionMesh.Cluster(full.vertices, full.triangles, DippingObjectInfo.CoatingColliderTriangles);
        // Guards the set-up: a coating within the budget would come back unchanged and the test
        // would prove nothing.
        Assert.True(full.triangles.Length / 3 > DippingObjectInfo.CoatingColliderTriangles);
        if (prepared)
        {
            template.PrepareCoarseCoating();
        }

        var a = EngineObject.Instantiate(template, world.Stage.Node).dippingCoatingObject!.GetComponent<MeshCollider>()!;
        var b = EngineObject.Instantiate(template, world.Stage.Node).dippingCoatingObject!.GetComponent<MeshCollider>()!;

        Assert.Equal(expected.Triangles, a.triangles);
        Assert.Equal(expected.Vertices, a.vertices);
        Assert.Equal(expected.Triangles, b.triangles);
        // Prepared, the clones take the template's copy as it is (the build frame works nothing out).
        Assert.Equal(prepared, ReferenceEquals(a.triangles, b.triangles));
        // The template keeps the full coating its topping points are cast onto.
        Assert.Same(fullTriangles, full.triangles);
    }

    [Fact]
    public void Clone_TemplateCoatingChangedAfterPreparing_WorksOutItsOwnCoarseCopy()
    {
        using var world = new PropsWorld();
        var template = SphereCoatedTemplate(world);
        template.PrepareCoarseCoating();
        var full = template.dippingCoatingObject!.GetComponent<MeshCollider>()!;
        // Cuts 30 indices, the last ten triangles, into a new array.
        var fewer = full.triangles[..^30];
        // Replacing the mesh after preparing leaves the prepared copy out of date; a clone that
        // still took it would carry the old shape.
        full.SetMesh(full.vertices, fewer);

        var clone = EngineObject.Instantiate(template, world.Stage.Node).dippingCoatingObject!.GetComponent<MeshCollider>()!;

        var expected = CollisionMesh.Cluster(full.vertices, fewer, DippingObjectInfo.CoatingColliderTriangles);
        Assert.Equal(expected.Triangles, clone.triangles);
    }

    /// <summary>
    /// Bakes a treat like the world's own template, but with a sphere for its coating, whose
    /// triangle count exceeds the collider budget.
    /// </summary>
    private static DippingObjectInfo SphereCoatedTemplate(PropsWorld world)
    {
        // Stays open until the method returns, so every node made below is built into the
        // templates scene, not the running one.
        using var scope = Scene.BuildInto(world.Templates);
        var root = new Node("Treat");
        var dipping = root.AddComponent<DippingObjectInfo>();
        dipping.dippingObjectFBX = Primitives.CreateCube();
        dipping.dippingObjectCoatingFBX = Primitives.CreateSphere();
        dipping.toppingPointsParent = new Node("ToppingPoints");
        dipping.toppingPointsParent.SetParent(root);
        // Comes last because baking works from the models and the topping point parent assigned
        // above.
        dipping.BakeDippingObject();
        return dipping;
    }
}
