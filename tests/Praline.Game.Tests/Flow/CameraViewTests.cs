/*
 * Checks how the game's camera fits its field of view to the screen's shape and how it glides
 * towards its target. Each test creates a HeadlessHost with a screen size, and a frame time where
 * movement matters, then builds a FlowWorld and reads the camera, with or without stepping frames.
 * The follow tests fix the frame time so that the share of the way covered in one step can be
 * worked out by hand.
 */
using System.Numerics;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Timing;
using Praline.Game.Flow;

namespace Praline.Game.Tests.Flow;

public sealed class CameraViewTests
{
    // Portrait screens as narrow as 720 × 1280 or narrower keep 27 degrees across; wider ones, up to
    // landscape, keep the play area's full height (46.2 degrees) and show more of the set at the sides.
    public static TheoryData<int, int, float> Screens => new()
    {
        { 720, 1280, 46.2f },
        { 1080, 2340, 55.0f },
        { 300, 480, 46.2f },
        { 1000, 1000, 46.2f },
        { 2560, 1440, 46.2f },
    };

    /// <summary>
    /// Aspect scales the tangent of the half angle, not the angle itself: 46.2 degrees at 720 ×
    /// 1280 gives about 27 across, where plain multiplication would give 26.
    /// </summary>
    private static float Horizontal(float vertical, float aspect) =>
        2f * MathF.Atan(MathF.Tan(vertical * Mathx.Deg2Rad * 0.5f) * aspect) * Mathx.Rad2Deg;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Awake_AnyScreenShape_ShowsThePortraitPlayAreaWhole(int width, int height, float expectedVertical)
    {
        using var host = new HeadlessHost(width, height).Expect(FixtureErrors.Omissions);
        var world = FlowWorld.Build();

        // Read without a single step, so the fit must already be done when the world is built.
        var vertical = world.Camera.fieldOfView;
        Assert.Equal(expectedVertical, vertical, 1);
        // 720 × 1280 sits right at 27 degrees, hence the small allowance for rounding. At 300 ×
        // 480 the kept height already gives about 29.9.
        Assert.True(Horizontal(vertical, (float)width / height) >= 27f - 1e-3f, "the sides of the play area are cut off");
        Assert.Equal(300, Application.TargetFrameRate);
    }

    [Theory]
    [InlineData(450, 800, 1280, 720)]
    [InlineData(1080, 2340, 1280, 720)]
    [InlineData(450, 800, 1080, 2340)]
    public void ScreenResized_TheViewAndTheCanvasMatchAreWorkedOutAgain_AsAtStartUp(int fromW, int fromH, int toW, int toH)
    {
        float fittedFov;
        float fittedMatch;
        // A game started at the final size supplies the expected values. They are copied out as
        // plain floats because this host is disposed before the resized one is created.
        using (var fresh = new HeadlessHost(toW, toH))
        {
            var w = FlowWorld.Build();
            var scaler = new Engine.Core.Node("Canvas").AddComponent<Engine.UI.CanvasScaler>();
            new Engine.Core.Node("ResolutionManager").AddComponent<ResolutionManager>();
            fresh.Step();
            (fittedFov, fittedMatch) = (w.Camera.fieldOfView, scaler.matchWidthOrHeight);
        }

        using var host = new HeadlessHost(fromW, fromH);
        var world = FlowWorld.Build();
        var canvas = new Engine.Core.Node("Canvas").AddComponent<Engine.UI.CanvasScaler>();
        new Engine.Core.Node("ResolutionManager").AddComponent<ResolutionManager>();
        // Let the game settle at the old size first, so that the single step after the resize has
        // to do the refitting.
        host.Step(3);

        Screen.SetSize(toW, toH);
        host.Step();

        Assert.Equal(fittedFov, world.Camera.fieldOfView, 3);
        Assert.Equal(fittedMatch, canvas.matchWidthOrHeight);
    }

    [Fact]
    public void CalcVertivalFOV_LandscapeFourToThree_IsNarrowerThanTheHorizontal()
    {
        // Halves and tangents again: tan 13.5° is 0.240, divided by 4/3 gives 0.180, an angle of
        // 10.2 degrees, doubled to about 20.4.
        var vertical = GameProgressManager.CalcVertivalFOV(27f, 4f / 3f);

        Assert.InRange(vertical, 20f, 21f);
    }

    [Fact]
    public void FollowCamera_OutsideTheInGameScene_CoversThePartOfTheWayTheRateGives()
    {
        using var host = new HeadlessHost(720, 1280, 0.1f).Expect(FixtureErrors.Omissions);
        var world = FlowWorld.Build();
        var plan = world.Plan(SceneName.Initiallize);
        // The zone and the plan's anchor add up: (10, 0, 0) and (0, 20, 0) make the target (10,
        // 20, 0).
        world.Zone.Position = new Vector3(10f, 0f, 0f);
        plan.cameraTr!.Position = new Vector3(0f, 20f, 0f);
        plan.cameraTr.LocalRotation = Mathx.Euler(30f, 0f, 0f);
        var from = world.Camera.Node.Position;

        host.Step();

        // 0.1 s at rate 3: 30 % of the way, for the position and for the rotation.
        var target = new Vector3(10f, 20f, 0f);
        var expected = from + (0.3f * (target - from));
        Assert.True(Vector3.Distance(expected, world.Camera.Node.Position) < 1e-4f);
        // 30 % of the anchor's 30 degrees is 9; measuring from the identity relies on the camera
        // starting unrotated.
        Assert.InRange(Mathx.Angle(Quaternion.Identity, world.Camera.Node.LocalRotation), 8.9f, 9.1f);
    }

    [Fact]
    public void FollowCamera_PlanWithoutAnchor_LeavesTheCameraWhereItIs()
    {
        using var host = new HeadlessHost(720, 1280, 0.1f).Expect(FixtureErrors.Omissions);
        var world = FlowWorld.Build();
        world.Plan(SceneName.Initiallize).cameraTr = null;
        var from = world.Camera.Node.Position;

        host.Step(5);

        // Exact equality, since even a tiny drift over the five frames would mean the camera still
        // follows something.
        Assert.Equal(from, world.Camera.Node.Position);
    }

    [Fact]
    public void FollowCamera_InGame_HeadsForTheStageZonePlusAnchorPlusOffset()
    {
        using var host = new HeadlessHost(720, 1280, 0.25f).Expect(FixtureErrors.Omissions);
        using var settings = new TempSettings();
        var props = PropsFixture.Build();
        var world = FlowWorld.Build(s =>
        {
            s.inGameStagePlans = FlowWorld.StagePlans(InGameStageName.Initialized, InGameStageName.Tearing);
            s.patternPlans = [props.Plan];
        });
        var tearing = world.StagePlan(InGameStageName.Tearing);
        tearing.properZoneTr!.Position = new Vector3(10f, 0f, 0f);
        tearing.cameraOffsetTr!.LocalPosition = new Vector3(0f, 1f, -5f);
        tearing.cameraOffsetTr.LocalRotation = Mathx.Euler(20f, 0f, 0f);
        world.Plan(SceneName.InGame).cameraTr!.Position = new Vector3(0f, 2f, 0f);
        FlowPlay.UntilStage(host, world, InGameStageName.Tearing);

        // Taken only once the stage is reached, as the frames played on the way there may already
        // have moved the camera.
        var from = world.Camera.Node.LocalPosition;
        host.Step();

        // A quarter second at rate 3 covers three quarters of the way.
        var target = new Vector3(10f, 3f, -5f);
        Assert.True(Vector3.Distance(from + (0.75f * (target - from)), world.Camera.Node.Position) < 1e-4f);
        // Each step leaves a quarter of the remaining distance, so after 21 steps practically
        // nothing is left and the camera must be at the target.
        host.Step(20);
        Assert.True(Vector3.Distance(target, world.Camera.Node.Position) < 1e-3f);
        // The rotation settles on the stage offset's own; the scene anchor's is not set in this
        // test.
        Assert.True(Mathx.Angle(tearing.cameraOffsetTr.LocalRotation, world.Camera.Node.LocalRotation) < 0.01f);
    }
}
