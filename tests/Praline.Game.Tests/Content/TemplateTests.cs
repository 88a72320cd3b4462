/*
 * Loads the game's SampleScene into a headless host and checks the finished content that play will
 * draw on: the plans, the props of each pattern, the guide picture, the liquid's mesh, the clear
 * message and the topping points. xUnit makes a new instance per test case, so the constructor
 * loads the scene and builds the templates afresh before a test body runs, and Dispose shuts the
 * host down after it. The tests reach the content through the shared stage manager's plans, then
 * read nodes, components, meshes and pixels from there.
 */
using System.Numerics;
using Praline.Content;
using Praline.Content.Templates;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Deform;
using Praline.Engine.Loop;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;
using Praline.Game.Flow;
using Praline.Game.Props;
using Praline.Game.UI;

namespace Praline.Game.Tests.Content;

/// <summary>The game scene's data, as the flow and the props will read it.</summary>
public sealed class TemplateTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly StageManager stages;
    private readonly GameProgressManager progress;

    public TemplateTests()
    {
        // Registration comes before the load, so the content is already known when the scene is
        // asked for by name.
        ContentRegistry.RegisterAll();
        Assert.True(host.LoadAndActivate("SampleScene", 2000));
        stages = HeadlessHost.Scene.FindFirst<StageManager>()!;
        progress = HeadlessHost.Scene.FindFirst<GameProgressManager>()!;
        foreach (var plan in stages.patternPlans)
        {
            // The tests dereference the bowl, pack, treat and shakers of a plan without null
            // checks, so the templates have to exist before a test body starts.
            plan.EnsureTemplates();
        }
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Plans_OnePerStageInTheOrderTheyRun_OnePerScene_AndTheToppingStagesHaveNextButtons()
    {
        // Enum.GetValues gives the values in ascending order and Assert.Equal compares element by
        // element, so a missing, doubled or misplaced plan fails here.
        Assert.Equal(Enum.GetValues<InGameStageName>(), stages.inGameStagePlans.Select(p => p.inGameStageName));
        Assert.All(stages.inGameStagePlans, p => Assert.NotNull(p.properZoneTr));
        Assert.All(stages.inGameStagePlans, p => Assert.NotNull(p.cameraOffsetTr));
        foreach (var name in new[] { InGameStageName.ToppingSprinkle, InGameStageName.ToppingRoll })
        {
            Assert.NotNull(stages.GetInGameStagePlan(name)!.inGameStageNextBtn!.GetComponent<SimpleAnim>());
        }

        Assert.Equal(Enum.GetValues<SceneName>(), progress.scenePlans.Select(p => p.sceneName));
        // The slice drops the first six characters, so a node called "Treat_X" is compared as "X";
        // a name shorter than six characters would throw instead of failing the comparison.
        Assert.Equal(PatternLook.All.Select(l => l.Name), stages.patternPlans.Select(p => p.dippingObject!.Node.Name["Treat_".Length..]));
    }

    [Theory]
    [MemberData(nameof(Patterns.Indices), MemberType = typeof(Patterns))]
    public void Pattern_TemplatesCarryWhatThePropsNeed(int index)
    {
        var plan = stages.patternPlans[index];

        var bowl = plan.bowlInfo!;
        Assert.NotEmpty(bowl.bowlContent!.GetComponent<MeshCollider>()!.triangles);
        var surface = bowl.waterSurface!;
        Assert.NotNull(surface.Node.GetComponent<MeshRenderer>());
        Assert.NotNull(surface.Node.GetComponent<BoxCollider>());
        Assert.True(surface.Descriptor!.IsInitialized);
        Assert.Equal("insideSolidObjectsParent", bowl.insideSolidObjectsParent!.Name);
        Assert.True(bowl.scalerInfo!.answerCount > 0);
        Assert.NotNull(bowl.gasBurner!.heatingMat);

        var pack = plan.bottleInfo!;
        Assert.NotNull(pack.openPart!.GetComponent<Deformable>());
        Assert.NotNull(pack.solidObjectFBX!.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.NotNull(pack.solidObjectGizmoCollider);
        Assert.NotNull(pack.shakeAnim);

        var treat = plan.dippingObject!;
        Assert.NotNull(treat.dippingObject!.GetComponent<MeshRenderer>());
        Assert.NotNull(treat.dippingCoatingObject!.GetComponent<MeshRenderer>());
        // Passing true counts points on inactive nodes too. Both ends are allowed: at least 60
        // points, and no more than the treat says it spawns.
        Assert.InRange(treat.Node.GetComponentsInChildren<ToppingPoint>(true).Count, 60, treat.toppingPointsSpawnCount);
        // A topping left on the template, even a hidden one, fails here; the guide picture test
        // makes the same check after its captures.
        Assert.Empty(treat.Node.GetComponentsInChildren<ToppingInfo>(true));
        AssertIsAPictureOfATreat(treat.capturedTexture!);

        Assert.NotNull(plan.toppingPlate!.dippingObjectDisplayZone);
        Assert.NotNull(plan.toppingPlate.toppingBottlePlate);
        Assert.InRange(plan.toppingBottleInfos.Length, 2, 3);
        foreach (var shaker in plan.toppingBottleInfos)
        {
            // The plans of a shaker must cover exactly two different statuses. Repeats are fine:
            // statuses A, A, B pass, while A, A or A, B, C fail.
            Assert.Equal(2, shaker.topingBottlePlans.Select(p => p.toppingBottleStatusName).Distinct().Count());
            var topping = shaker.thisToppingInfoTemplate!;
            Assert.NotNull(topping.GetComponent<Collider>());
            Assert.NotNull(topping.GetComponent<Rigidbody>());
            Assert.NotNull(topping.GetComponent<MeshRenderer>());
            Assert.NotEmpty(topping.availableColor);
            Assert.NotNull(shaker.emitGizmoRangeCollider);
        }
    }

    [Fact]
    public void GuidePicture_RenderedInTheBackground_IsThePictureDrawnAtOnce()
    {
        var plan = stages.patternPlans[1];
        var treat = plan.dippingObject!;
        using var into = Scene.BuildInto(treat.Node.Scene);

        // Both captures start from the same seed. Without the second call the later one would
        // carry on through the random sequence, and its picture could not be expected to match.
        Rng.Seed(7);
        var atOnce = GuidePicture.Capture(treat, plan.toppingBottleInfos).GetPixels();
        Rng.Seed(7);
        Texture2D later;
        using (GuidePicture.RenderInBackground())
        {
            // Only the capture runs inside the background scope; the pixels are read after the
            // scope has been disposed.
            later = GuidePicture.Capture(treat, plan.toppingBottleInfos);
        }

        Assert.Equal(atOnce, later.GetPixels());
        AssertIsAPictureOfATreat(later);
        Assert.Empty(treat.Node.GetComponentsInChildren<ToppingInfo>(true));
    }

    [Fact]
    public void Liquid_EveryTriangleLeftOut_ShowsNothingOfItsTexture()
    {
        var surface = stages.patternPlans[0].bowlInfo!.waterSurface!;
        var mesh = surface.GeneratedMesh!;
        var texture = Assert.IsType<Texture2D>(surface.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture);
        var n = surface.ResolutionX;
        var all = new int[Sorvel.SorvelMeshBuilder.IndexCount(n, surface.ResolutionZ)];
        // Builds the whole grid with no triangle left out, at the liquid's own resolution, so that
        // what the real mesh lacks can be found by comparison. The three vertex arrays are
        // scratch; only the indices are used afterwards.
        Sorvel.SorvelMeshBuilder.BuildFlat(n, surface.ResolutionZ, 1f, 1f, new Vector3[n * surface.ResolutionZ], new Vector3[n * surface.ResolutionZ], new Vector2[n * surface.ResolutionZ], all);
        var drawn = new HashSet<(int, int, int)>();
        for (var t = 0; t < mesh.triangles.Length; t += 3)
        {
            // The key keeps the corner order, so a triangle matches only if the mesh lists it with
            // the same first corner and winding as the full grid; a rotated one would count as
            // left out.
            drawn.Add((mesh.triangles[t], mesh.triangles[t + 1], mesh.triangles[t + 2]));
        }

        var uv = mesh.uv;
        // Counted so that the test can't pass by finding nothing left out. A circle inscribed in a
        // square leaves 1 - pi/4, about 0.215, of the area uncovered, which lies between the sixth
        // and the quarter accepted at the end.
        var leftOut = 0;
        for (var t = 0; t < all.Length; t += 3)
        {
            if (drawn.Contains((all[t], all[t + 1], all[t + 2])))
            {
                continue;
            }

            leftOut++;
            Vector2 a = uv[all[t]], b = uv[all[t + 1]], c = uv[all[t + 2]];
            const int steps = 16;
            for (var i = 0; i <= steps; i++)
            {
                // Keeping i + j at or below 16 stays inside the triangle and includes its edges: i
                // = j = 0 is corner a, i = 16 is b, j = 16 is c, 153 points in all.
                for (var j = 0; i + j <= steps; j++)
                {
                    var p = a + ((b - a) * (i / (float)steps)) + ((c - a) * (j / (float)steps));

                    // Filtered as the GPU samples it, with the rows either way up.
                    Assert.Equal(0f, SampledAlpha(texture, p.X, p.Y));
                    Assert.Equal(0f, SampledAlpha(texture, p.X, 1f - p.Y));
                }
            }
        }

        // The square's corners outside the round liquid: about a fifth of the grid.
        Assert.InRange(leftOut, all.Length / 3 / 6, all.Length / 3 / 4);
    }

    /// <summary>
    /// Blends the four nearest texels by distance, with texel centres at half positions. For a
    /// width of 4, u = 0.5 gives s = 1.5, so x = 1 and fx = 0.5: an even mix of columns 1 and 2. At
    /// u = 0 it asks for column -1, so what lies beyond the border is left to GetPixel.
    /// </summary>
    private static float SampledAlpha(Texture2D texture, float u, float v)
    {
        var s = (u * texture.width) - 0.5f;
        var t = (v * texture.height) - 0.5f;
        // Floor matters below zero: a plain cast would turn -0.5 into 0 and make the fraction
        // negative, while Floor gives -1 and a fraction of 0.5.
        int x = (int)MathF.Floor(s), y = (int)MathF.Floor(t);
        float fx = s - x, fy = t - y;
        float A(int px, int py) => texture.GetPixel(px, py).a;
        return ((1f - fy) * (((1f - fx) * A(x, y)) + (fx * A(x + 1, y)))) + (fy * (((1f - fx) * A(x, y + 1)) + (fx * A(x + 1, y + 1))));
    }

    [Fact]
    public void Patterns_ExerciseEveryRollStyleAndTheUpsideDownDip()
    {
        // The three checks are independent, so one treat may satisfy a roll style and the
        // upside-down dip together.
        var treats = stages.patternPlans.Select(p => p.dippingObject!).ToList();
        Assert.Contains(treats, t => t.toppingStyleName == ToppingStyleName.RollSelf);
        Assert.Contains(treats, t => t.toppingStyleName == ToppingStyleName.RollAround);
        Assert.Contains(treats, t => t.isInverseDipping);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void ClearMessage_ShowsTheLineOfThePatternBeingPlayed(int index)
    {
        // The index is set before the stage is put together, and the message is played after both,
        // so the line shown has to follow from this index.
        DataController.Instance!.StageIndex_Local = index;
        stages.ConsistStage();
        var ui = UIManager.Instance!;

        ui.PlayClearComplimentAnim();

        // Passing false leaves out labels on inactive nodes, so a line that is present but hidden
        // doesn't count as shown.
        var shown = ui.clearMentTr!.GetComponentsInChildren<Praline.Engine.UI.Label>(false).Select(l => l.text);
        Assert.Contains(PatternLook.All[index].ClearLine, shown);
        // Were two patterns to share a line, showing the wrong pattern's message could still pass
        // the check above.
        Assert.Equal(PatternLook.All.Length, PatternLook.All.Select(l => l.ClearLine).Distinct().Count());
    }

    // Toppings go only where the chocolate is: the pretzel's lower two thirds, the cake pop's ball
    // and the collar of chocolate round the top of its stick (never further down the stick), the
    // cookie's lower half. Heights and reach in the treat's own frame.
    [Theory]
    [InlineData(3, Praline.Content.Meshes.TreatMeshes.PretzelCoatTop + 0.15f, 1.2f)]
    [InlineData(4, 1f, Praline.Content.Meshes.TreatMeshes.CakePopRadius + 0.25f)]
    [InlineData(5, Praline.Content.Meshes.TreatMeshes.CookieCoatTop + 0.05f, 1.2f)]
    public void ToppingPoints_OnlyWhereTheTreatIsCoated(int index, float highest, float farthest)
    {
        var treat = stages.patternPlans[index].dippingObject!;
        var toLocal = treat.Node.WorldToLocal;
        // Positions are taken into the treat's frame, so the limits hold wherever the treat stands
        // in the scene and however it is turned or scaled.
        var points = treat.Node.GetComponentsInChildren<ToppingPoint>(true).Select(p => System.Numerics.Vector3.Transform(p.Node.Position, toLocal)).ToList();

        // Assert.All passes on an empty list, so a treat without points has to be caught first.
        Assert.NotEmpty(points);
        // The height limit alone would let points far down a stick through; the distance from the
        // treat's origin stops those.
        Assert.All(points, p => Assert.True(p.Y <= highest && p.Length() <= farthest, $"a point at {p}"));
    }

    // The treat on the cream background: both are there (a picture never drawn is all black).
    private static void AssertIsAPictureOfATreat(Texture2D picture)
    {
        var pixels = picture.GetPixels();
        // A pixel counts as cream when each channel is within 0.02 of the palette colour. In a
        // picture of 10,000 pixels, 2,000 to 9,000 must match: an all-black picture gives none,
        // and bare background gives too many.
        var cream = pixels.Count(p => MathF.Abs(p.r - Palette.UiCream.r) < 0.02f && MathF.Abs(p.g - Palette.UiCream.g) < 0.02f && MathF.Abs(p.b - Palette.UiCream.b) < 0.02f);
        Assert.InRange(cream, pixels.Length / 5, pixels.Length * 9 / 10);
    }
}
