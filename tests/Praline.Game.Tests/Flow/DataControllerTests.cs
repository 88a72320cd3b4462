/*
 * Checks how DataController reads, writes and advances the stored stage index, and how its static
 * Instance is found and cached. Most tests write through the controller and then look at the
 * settings store directly, so a value held only in memory would not pass. The HeadlessHost
 * supplies the log that the warning checks read, and TempSettings supplies the store; both are
 * rebuilt for each test.
 */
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

        // Reopening separates what was persisted from what was merely remembered: 5 must come back
        // both from the store under its key and through the controller.
        settings.Reopen();
        Assert.Equal(5, settings.Store.GetInt("StageIndex_Local"));
        Assert.Equal(5, data.StageIndex_Local);
    }

    /// <summary>
    /// The next index is stored + 1 unless that would overflow or stored is negative; then it is
    /// the pattern now playing, plus one. int.MaxValue modulo 3 is 1, giving 2; -4 wraps to pattern
    /// 2, giving 3. With no patterns there is no cycle to keep, and the result is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1)]
    [InlineData(5, 3, 6)]
    [InlineData(int.MaxValue - 1, 3, int.MaxValue)]
    [InlineData(int.MaxValue, 3, 2)] // the largest index plays pattern 1; the next plays pattern 2
    [InlineData(-4, 3, 3)]           // plays pattern 2, as ConsistStage would have stored
    [InlineData(int.MaxValue, 0, 0)]
    public void AdvanceStageIndex_AfterAClear_NeverOverflowsAndKeepsTheCycle(int stored, int patterns, int next)
    {
        host.Expect("The stored stage index");
        var data = new Node("data").AddComponent<DataController>();
        data.StageIndex_Local = stored;

        data.AdvanceStageIndex(patterns);

        Assert.Equal(next, data.StageIndex_Local);
        Assert.Equal(next, settings.Store.GetInt("StageIndex_Local"));
        // The user-facing number is one above the index, so a stored int.MaxValue must not wrap it
        // to a negative number.
        Assert.True(data.StageIndexForUser > 0);
    }

    [Fact]
    public void StageIndex_WithoutAStore_CountsForThisRunWithOneWarning()
    {
        // The store is removed after the fixture has set one up. Two writes and a read then share
        // a single warning, and the last value written still reads back.
        SettingsStore.Current = null;
        var data = new Node("data").AddComponent<DataController>();

        data.StageIndex_Local = 1;
        data.StageIndex_Local = 2;

        Assert.Equal(2, data.StageIndex_Local);
        Assert.Single(host.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Instance_NoneInTheScene_WarnsWithTheSingletonLineAndYieldsNull()
    {
        Assert.Null(DataController.Instance);
        Assert.Equal(["싱글톤 예외발생"], host.Log.Messages(LogLevel.Warning));
        Assert.Empty(host.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Instance_Found_IsCachedUntilItsObjectIsDestroyed()
    {
        var first = new Node("a").AddComponent<DataController>();
        Assert.Same(first, DataController.Instance);

        // A second controller does not replace the cached one while the first lives.
        var second = new Node("b").AddComponent<DataController>();
        Assert.Same(first, DataController.Instance);

        // Immediate destruction lets the very next read see the cached controller as dead and
        // search again, without stepping a frame.
        EngineObject.DestroyImmediate(first.Node);
        Assert.Same(second, DataController.Instance);
        Assert.Empty(host.Log.Messages(LogLevel.Info));
    }
}
