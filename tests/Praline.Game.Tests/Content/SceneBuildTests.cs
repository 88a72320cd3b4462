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
    public void SampleScene_Activates_AndRunsWithoutWarnings()
    {
        var ok = host.LoadAndActivate("SampleScene", 2000);
        Assert.True(ok, string.Join("\n", host.Log.Entries.Select(e => e.Level + " " + e.Message).Take(40)));
        host.Step(200);
        var problems = host.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Empty(problems);
    }
}
