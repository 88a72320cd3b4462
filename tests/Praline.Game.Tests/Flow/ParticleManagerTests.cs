/*
 * Covers how ParticleManager looks up effect plans, how a plan plays its effect, and the P key
 * that spawns a splash under the current treat. Effect creates silent templates in a scene that is
 * not activated, and Splash wraps one in a plan. The key tests add a FlowWorld, because the
 * manager takes the spawn position from the stage's current pattern. Lifetimes are counted in
 * frames of a quarter second.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Input;
using Praline.Engine.Loop;
using Praline.Engine.Particles;
using Praline.Game.Flow;
using EngineNode = Praline.Engine.Core.Node;

namespace Praline.Game.Tests.Flow;

public sealed class ParticleManagerTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost(frameTime: 0.25f).Expect(FixtureErrors.Omissions);
    private readonly Scene templates = new("templates");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With playOnAwake off, an emitting system can only have been started by the code under test.
    /// </summary>
    private EngineNode Effect(string name)
    {
        using (Scene.BuildInto(templates))
        {
            var node = new EngineNode(name);
            node.AddComponent<ParticleSystem>().playOnAwake = false;
            return node;
        }
    }

    private static ParticleManager.ParticlePlan Splash(EngineNode template) => new()
    {
        particleTypeName = ParticleManager.ParticleTypeName.ChocolateSplash,
        particleTemplate = template,
    };

    [Fact]
    public void GetParticle_TwoPlansOfOneType_ReturnsTheFirst()
    {
        var manager = new EngineNode("Particles").AddComponent<ParticleManager>();
        var first = Splash(Effect("a"));
        manager.particlePlans = [first, Splash(Effect("b"))];

        Assert.Same(first, manager.GetParticle(ParticleManager.ParticleTypeName.ChocolateSplash));
        // A type without a plan yields null, not an exception.
        manager.particlePlans = [];
        Assert.Null(manager.GetParticle(ParticleManager.ParticleTypeName.ChocolateSplash));
    }

    [Fact]
    public void ParticleInstantiatePlay_UnderAParent_PlacesTheCloneInTheWorldAndPlaysIt()
    {
        var plan = Splash(Effect("splash"));
        var parent = new EngineNode("Env");
        // An offset and scaled parent tells world from local placement: (1, 2, 3) taken as a local
        // position would end up at (12, 4, 6).
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);

        var clone = plan.ParticleInstantiatePlay(parent, new Vector3(1f, 2f, 3f))!;
        var loose = plan.ParticleInstantiatePlay(null, Vector3.One)!;

        Assert.Same(parent, clone.Parent);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), clone.Position) < 1e-5f);
        Assert.True(clone.GetComponent<ParticleSystem>()!.isEmitting);
        Assert.Null(loose.Parent);
        // Only the copies play; the shared template has to stay silent for later spawns.
        Assert.False(plan.particleTemplate!.GetComponent<ParticleSystem>()!.isEmitting);
    }

    [Fact]
    public void ParticlePlay_PlaysTheTemplateObjectAndDestroysItLater()
    {
        // Created outside the templates scene, because ParticlePlay acts on the plan's own object
        // and makes no clone.
        var live = new EngineNode("effect");
        live.AddComponent<ParticleSystem>().playOnAwake = false;
        var plan = Splash(live);

        plan.ParticlePlay(1f);
        Assert.True(live.GetComponent<ParticleSystem>()!.isEmitting);
        // Three frames make 0.75 s, inside the one-second lifetime; two more make 1.25 s, past it.
        host.Step(3);
        Assert.True(live.Alive());
        host.Step(2);
        Assert.False(live.Alive());
    }

    [Fact]
    public void Update_PBeforeAnyPattern_SpawnsNothing()
    {
        var world = FlowWorld.Build();
        var manager = new EngineNode("Particles").AddComponent<ParticleManager>();
        manager.particlePlans = [Splash(Effect("splash"))];
        // Counted after the manager and its template exist, so any difference comes from the key
        // press.
        var nodes = HeadlessHost.Scene.CountNodes();

        host.Input.TapKey(Key.P);
        host.Step();

        Assert.Null(world.Stages.nowPatternStage);
        Assert.Equal(nodes, HeadlessHost.Scene.CountNodes());
    }

    [Fact]
    public void Update_PWithAPattern_SplashesAtTheBottomOfTheBareModelForThreeSeconds()
    {
        using var settings = new TempSettings();
        var props = PropsFixture.Build();
        var world = FlowWorld.Build(s => s.patternPlans = [props.Plan]);
        var manager = new EngineNode("Particles").AddComponent<ParticleManager>();
        manager.particlePlans = [Splash(Effect("splash"))];
        // Without this call nowPatternStage stays null and the key spawns nothing, as the previous
        // test shows.
        world.Stages.ConsistStage();
        var model = world.Stages.nowPatternStage!.dippingObjectInfo!.dippingObject!;

        host.Input.TapKey(Key.P);
        host.Step();
        // Single also proves that one press makes one splash. The prefix match allows for a suffix
        // on the clone's name, and the template is not found because it lives in another scene.
        var splash = HeadlessHost.Scene.Roots.Single(n => n.Name.StartsWith("splash", StringComparison.Ordinal));

        // The model is a unit cube centred on its node, so its bottom is 0.5 below.
        Assert.True(Vector3.Distance(model.Position - new Vector3(0f, 0.5f, 0f), splash.Position) < 1e-4f);
        Assert.True(splash.GetComponent<ParticleSystem>()!.isEmitting);
        // Eleven frames after the spawning one make 2.75 s; the twelfth reaches 3 s and the splash
        // is gone.
        host.Step(11);
        Assert.True(splash.Alive());
        host.Step();
        Assert.False(splash.Alive());
    }
}
