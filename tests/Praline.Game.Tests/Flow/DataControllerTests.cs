using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Loop;
using Praline.Engine.Storage;
using Praline.Game.Flow;

namespace Praline.Game.Tests.Flow;

public sealed class DataControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempSettings settings = new();

    public void Dispose()
    {
        settings.Dispose();
        host.Dispose();
    }

    [Fact]
    public void StageIndex_FreshInstall_ReadsZeroAndUserStageOne()
    {
        var data = new Node("data").AddComponent<DataController>();

        Assert.Equal(0, data.StageIndex_Local);
        Assert.Equal(1, data.StageIndexForUser);
        Assert.False(settings.Store.HasKey("StageIndex_Local"));
    }

    [Fact]
    public void StageIndex_Written_ReadsBackAndSurvivesARestart()
    {
        var data = new Node("data").AddComponent<DataController>();

        data.StageIndex_Local = 5;
        Assert.Equal(5, data.StageIndex_Local);
        Assert.Equal(6, data.StageIndexForUser);

        settings.Reopen();
        Assert.Equal(5, settings.Store.GetInt("StageIndex_Local"));
        Assert.Equal(5, data.StageIndex_Local);
    }

    [Fact]
    public void StageIndex_WithoutAStore_CountsForThisRunWithOneWarning()
    {
        SettingsStore.Current = null;
        var data = new Node("data").AddComponent<DataController>();

        data.StageIndex_Local = 1;
        data.StageIndex_Local = 2;

        Assert.Equal(2, data.StageIndex_Local);
        Assert.Single(host.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Instance_NoneInTheScene_LogsTheSingletonLineAndYieldsNull()
    {
        Assert.Null(DataController.Instance);
        Assert.Equal(["싱글톤 예외발생"], host.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Instance_Found_IsCachedUntilItsObjectIsDestroyed()
    {
        var first = new Node("a").AddComponent<DataController>();
        Assert.Same(first, DataController.Instance);

        // A second controller does not replace the cached one while the first lives.
        var second = new Node("b").AddComponent<DataController>();
        Assert.Same(first, DataController.Instance);

        EngineObject.DestroyImmediate(first.Node);
        Assert.Same(second, DataController.Instance);
        Assert.Empty(host.Log.Messages(LogLevel.Info));
    }
}
