/*
 * Drives the whole game scene by simulated touch, one stage after another, with HeadlessHost
 * supplying the frames. The test picks a pattern through DataController, then for each stage
 * performs a gesture and waits, within a frame limit, for the stage name to change, so the
 * gestures must keep the order of the stages. The helpers at the end hold the gestures and share
 * the host's single finger, which each releases before returning. Notes gathered on the way are
 * joined into the failure messages. The test finishes by reading the saved collection back from
 * disk.
 */
using System.Numerics;
using Praline.Content;
using Praline.Engine.Diagnostics;
using Praline.Engine.Loop;
using Praline.Game.Flow;

namespace Praline.Game.Tests.Content;

/// <summary>
/// Plays each pattern from the start screen to the clear screen with a scripted finger, through the
/// real mechanics: pieces poured onto the scale, stirring that melts, a drag that dips, shakers that
/// sprinkle toppings which stick.
/// </summary>
[Trait(TestWeight.Name, TestWeight.Heavy)]
public sealed class ScriptedPlayThroughTests : IDisposable
{
    /// <summary>
    /// Frames in one second at the host's step of 1/60, so waits written as n * Second are frame
    /// counts.
    /// </summary>
    private const int Second = 60;
    private readonly HeadlessHost host = new(450, 800, 1f / 60f);
    private readonly List<string> notes = [];
    private readonly Flow.TempSettings settings = new();

    public ScriptedPlayThroughTests() => ContentRegistry.RegisterAll();

    public void Dispose()
    {
        host.Dispose();
        settings.Dispose();
    }

    private StageManager Stages => StageManager.Instance!;

    private PatternStage Pattern => Stages.nowPatternStage!;

    /// <summary>
    /// Null while no stage plan is running, so comparisons with a stage name are then simply false.
    /// </summary>
    private InGameStageName? Stage => Pattern.nowInGameStagePlan?.inGameStageName;

    [Theory]
    [MemberData(nameof(Patterns.Indices), MemberType = typeof(Patterns))]
    public void Pattern_PlaysThroughToTheClearScreen_ByTheRealMechanics(int pattern)
    {
        Assert.True(host.LoadAndActivate("SampleScene", 2000));
        // Set after the scene is active and before the tap that starts play; the four seconds let
        // the start screen take up the new index, which the next check confirms.
        DataController.Instance!.StageIndex_Local = pattern;
        host.Step(4 * Second);
        Assert.Equal(pattern, Array.IndexOf(Stages.patternPlans, Pattern.nowPatternPlan));
        Tap(new Vector2(225f, 400f));

        Assert.True(host.StepUntil(() => Stage == InGameStageName.Tearing, 2 * Second));
        host.Step(Second);
        Drag(new Vector2(80f, 420f), new Vector2(420f, 430f), 40);
        Assert.True(host.StepUntil(() => Stage == InGameStageName.PuttingIn, 4 * Second), "tearing did not end");

        // The finger stays down while the pieces pour and is lifted only once the stage has
        // changed or 25 seconds, 1500 frames, have passed.
        host.Input.Press(new Vector2(225f, 420f));
        var poured = host.StepUntil(() => Stage == InGameStageName.Melting, 25 * Second);
        host.Input.Release();
        Note($"pieces in bowl {Pattern.bowlInfo!.insideSolidObjects.Count}/{Pattern.bowlInfo.scalerInfo!.answerCount}");
        Assert.True(poured, "the scale never filled: " + string.Join("; ", notes));

        host.Step((int)(1.5f * Second));
        Stir(6 * Second);
        Assert.True(host.StepUntil(() => Stage == InGameStageName.Dipping, 4 * Second), "melting did not end");

        host.Step(2 * Second);
        var dipped = DragDownUntil(() => Pattern.dippingObjectInfo!.IsDipped, new Vector2(225f, 700f), 5 * Second);
        Note($"dipped {dipped} at y {Pattern.dippingObjectInfo!.Node.Position.Y:0.00}");
        Assert.True(dipped, string.Join("; ", notes));
        Assert.True(host.StepUntil(() => Stage == InGameStageName.ToppingSprinkle, 6 * Second), "taking out did not end");

        host.Step(2 * Second);
        Sprinkle();
        Note($"toppings {Pattern.toppingPlate!.nowToppingInfos.Count}");
        // Sprinkle stops only above 650 toppings or when time runs out, so more than 600 leaves a
        // small margin.
        Assert.True(Pattern.toppingPlate.nowToppingInfos.Count > 600, string.Join("; ", notes));
        // Toppings that stuck are found as descendants of the treat's node, so loose ones on the
        // plate are not counted.
        var attached = Pattern.dippingObjectInfo!.Node.GetComponentsInChildren<Praline.Game.Props.ToppingInfo>(true).Count;
        Note($"attached while sprinkling {attached}");
        Assert.True(attached > 10, string.Join("; ", notes));
        PressNext(InGameStageName.ToppingRoll);

        host.Step(2 * Second);
        Drag(new Vector2(225f, 400f), new Vector2(360f, 400f), 30, hold: 2 * Second);
        Drag(new Vector2(225f, 400f), new Vector2(90f, 420f), 30, hold: 2 * Second);
        host.Step(2 * Second);
        // No stage follows rolling, so null skips the stage check and the wait for the Clear scene
        // takes its place.
        PressNext(null);
        Assert.True(host.StepUntil(() => GameProgressManager.Instance!.NowSceneName == SceneName.Clear, 3 * Second));
        host.Step(3 * Second);
        Tap(new Vector2(225f, 400f));
        Assert.True(host.StepUntil(() => GameProgressManager.Instance!.NowSceneName == SceneName.Initiallize, 4 * Second));
        // The index goes up by one even after the last pattern, so it can equal the number of
        // patterns.
        Assert.Equal(pattern + 1, DataController.Instance!.StageIndex_Local);
        Assert.Empty(host.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).Distinct());

        // The treat went into the collection once, filed under its pattern; headless it has no picture.
        var store = Game.Collection.TreatCollection.Instance!.Store!;
        // The store must be flushed before a second one opens the same folder, or the new entry
        // might not be there to read.
        store.Flush();
        var kept = Assert.Single(new Game.Collection.CollectionStore(store.Folder).Entries);
        Assert.Equal((Stages.patternPlans[pattern].patternName, pattern + 1, false), (kept.Pattern, kept.PlayThrough, kept.HasPicture));
        Assert.InRange(kept.Coverage, 0.01f, 1f);
        Assert.Equal(Path.Combine(settings.Folder, "collection"), store.Folder);
    }

    private void Note(string s) => notes.Add(s);

    private void Tap(Vector2 at)
    {
        host.Input.Tap(at, 3);
        host.Step(5);
    }

    /// <summary>
    /// The finger rests two frames at the start, then moves in equal steps; i runs from 1 to
    /// frames, so the last step lands exactly on the target. The hold passes before release, for
    /// gestures that act while the finger is down.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to, int frames, int hold = 6)
    {
        host.Input.Press(from);
        host.Step(2);
        for (var i = 1; i <= frames; i++)
        {
            host.Input.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            host.Step(1);
        }

        host.Step(hold);
        host.Input.Release();
        host.Step(2);
    }

    private void Stir(int frames)
    {
        var c = new Vector2(225f, 420f);
        host.Input.Press(c);
        for (var i = 0; i < frames; i++)
        {
            // At 0.12 radians a frame one turn takes about 52 frames, so the six seconds used
            // above make nearly seven turns of an ellipse 140 by 100 pixels.
            var a = i * 0.12f;
            host.Input.MoveTo(c + new Vector2(MathF.Cos(a) * 70f, MathF.Sin(a) * 50f));
            host.Step(1);
        }

        host.Input.Release();
        host.Step(2);
    }

    /// <summary>
    /// Tells whether done became true within the given frames. It is asked after each step, so the
    /// finger lifts as soon as the goal is met; both ways out release it.
    /// </summary>
    private bool DragDownUntil(Func<bool> done, Vector2 from, int frames)
    {
        host.Input.Press(from);
        host.Step(2);
        for (var i = 0; i < frames; i++)
        {
            // Screen y falls as the finger goes down: from 700 at 1.6 pixels a frame, 300 frames
            // reach about 222.
            host.Input.MoveTo(from - new Vector2(0f, i * 1.6f));
            host.Step(1);
            if (done())
            {
                host.Input.Release();
                host.Step(2);
                return true;
            }
        }

        host.Input.Release();
        return false;
    }

    private void Sprinkle()
    {
        var cam = GameProgressManager.Instance!.mainCamera!;
        foreach (var shaker in Pattern.toppingPlate!.nowToppingBottleInfos)
        {
            // The press point is projected from slightly above the shaker's position, so it
            // follows the camera and layout and not fixed pixels.
            var at = cam.WorldToScreenPoint(shaker.Node.Position + new Vector3(0f, 0.4f, 0f));
            var start = new Vector2(at.X, at.Y);
            host.Input.Press(start);
            host.Step(2);
            // Each shaker gets at most 240 frames. The topping count is shared, so once it passes
            // 650 the remaining shakers are only pressed and released.
            for (var i = 0; i < 4 * Second && Pattern.toppingPlate.nowToppingInfos.Count <= 650; i++)
            {
                var a = i * 0.05f;
                host.Input.MoveTo(start + new Vector2(MathF.Sin(a) * 12f, MathF.Cos(a * 0.7f) * 10f));
                host.Step(1);
            }

            host.Input.Release();
            host.Step(10);
        }
    }

    private void PressNext(InGameStageName? next)
    {
        // Waits until the button is fully shown, on and no longer animating, before tapping its
        // fixed place. The result is not checked here; a button that never appears shows up as the
        // stage, or the caller's scene, failing to change.
        host.StepUntil(() => Pattern.nowInGameStagePlan?.inGameStageNextBtn?.GetComponent<Praline.Game.UI.SimpleAnim>() is { isOn: true, isAnimChanging: false }, 8 * Second);
        Tap(new Vector2(225f, 75f));
        if (next is { } n)
        {
            Assert.True(host.StepUntil(() => Stage == n, 4 * Second), $"next button did not end the stage; {string.Join("; ", notes)}");
        }
    }
}
