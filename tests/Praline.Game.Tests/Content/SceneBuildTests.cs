using Praline.Content;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Loop;

namespace Praline.Game.Tests.Content;

public sealed class SceneBuildTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public SceneBuildTests() => ContentRegistry.RegisterAll();

    public void Dispose() => host.Dispose();

    [Fact]
    public void RegisterAll_LoadingSceneFirst_ThenTheGameScene()
    {
        Assert.Equal(["LoadingScene", "SampleScene"], SceneManager.RegisteredScenes.Take(2));
    }

    [Fact]
    public void LoadingScene_FillsItsBar_ThenHandsOverToTheGameScene()
    {
        Assert.True(host.LoadAndActivate("LoadingScene"));
        // The game scene is built on a worker thread in real time while frames run; step until it takes over.
        var handedOver = host.StepUntil(() => SceneManager.ActiveScene.Name == "SampleScene", 2_000_000);
        Assert.True(handedOver, string.Join("\n", host.Log.Entries.Select(e => e.Level + " " + e.Message).Distinct().Take(30)));
        host.Step(10);
        Assert.Empty(host.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void SampleScene_Activates_AndRunsWithoutWarnings()
    {
        var ok = host.LoadAndActivate("SampleScene", 2000);
        Assert.True(ok, string.Join("\n", host.Log.Entries.Select(e => e.Level + " " + e.Message).Take(40)));
        host.Step(200);
        var problems = host.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Empty(problems);
    }

    [Fact]
    public void SampleScene_Build_KeepsTheAuthoringLinesOutOfTheInfoLog()
    {
        Assert.True(host.LoadAndActivate("SampleScene", 2000));

        // Building the templates runs the treat's and the pieces' own code outside the game (a treat
        // measured before it is played): an info log reads as a play would. The designer operations
        // are handed what the stage manager would give them, so none looks for a manager in vain.
        var info = host.Log.Messages(LogLevel.Info);
        Assert.DoesNotContain(info, m => System.Text.RegularExpressions.Regex.IsMatch(m, @"^-?[0-9.E+-]+(/-?[0-9.E+-]+)?$"));
        Assert.DoesNotContain(host.Log.Entries, e => e.Message == Game.Flow.SingleInstance.MissingLine);
    }
}
