/*
 * Counts the triangles of the props in the loaded SampleScene and holds them to the limits in
 * TriangleBudget. The constructor loads the scene for each test case; the pattern test then builds
 * one plan's templates, lists its props with their budgets and measures them with Triangles, and
 * the cake stand is checked by itself.
 */
using Praline.Content;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Rendering;
using Praline.Game.Flow;

namespace Praline.Game.Tests.Content;

/// <summary>The props of the real game scene, each held to its triangle budget in every pattern.</summary>
public sealed class TriangleBudgetTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly StageManager stages;

    public TriangleBudgetTests()
    {
        ContentRegistry.RegisterAll();
        Assert.True(host.LoadAndActivate("SampleScene", 2000));
        stages = HeadlessHost.Scene.FindFirst<StageManager>()!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Adds up the whole subtree, inactive nodes included. A filter without a mesh adds nothing,
    /// and a mesh used by two filters counts twice.
    /// </summary>
    private static int Triangles(Node node) =>
        node.GetComponentsInChildren<MeshFilter>(true).Sum(f => (f.sharedMesh?.triangles.Length ?? 0) / 3);

    [Theory]
    [MemberData(nameof(Patterns.Indices), MemberType = typeof(Patterns))]
    public void Pattern_EveryProp_WithinItsBudget(int index)
    {
        var plan = stages.patternPlans[index];
        // The props below are read without null checks, so the templates must be built first.
        plan.EnsureTemplates();
        var treat = plan.dippingObject!;
        var bowl = plan.bowlInfo!;
        var props = new List<(string Name, Node Node, int Budget)>
        {
            ("treat", treat.dippingObject!, TriangleBudget.Treat),
            ("coating", treat.dippingCoatingObject!, TriangleBudget.Coating),
            ("bowl", bowl.bowlContent!, TriangleBudget.Bowl),
            ("burner", bowl.gasBurner!.Node, TriangleBudget.Burner),
            ("scale", bowl.scalerInfo!.Node, TriangleBudget.Scale),
            ("pack", plan.bottleInfo!.Node, TriangleBudget.Pack),
        };
        foreach (var shaker in plan.toppingBottleInfos)
        {
            props.Add((shaker.Node.Name, shaker.Node, TriangleBudget.Shaker));
            props.Add((shaker.thisToppingInfoTemplate!.Node.Name, shaker.thisToppingInfoTemplate.Node, TriangleBudget.Topping));
        }

        // Collects all the props over their limit before asserting, so one failure names them
        // together.
        var over = props.Select(p => (p.Name, Count: Triangles(p.Node), p.Budget)).Where(p => p.Count > p.Budget).ToList();
        Assert.True(over.Count == 0, string.Join("; ", over.Select(p => $"{p.Name}: {p.Count} triangles, budget {p.Budget}")));
        // An empty prop would meet any budget, so having no triangles is a failure too.
        Assert.All(props, p => Assert.True(Triangles(p.Node) > 0, $"{p.Name} draws nothing"));
    }

    [Fact]
    public void CakeStand_WithinItsBudget()
    {
        // Assert.Single also fails when no node or more than one has this name.
        var stand = Assert.Single(HeadlessHost.Scene.FindAll<MeshFilter>(true), f => f.Node.Name == "CakeStand");

        Assert.InRange(Triangles(stand.Node), 1, TriangleBudget.CakeStand);
    }
}
