using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Timing;

namespace Praline.Engine.Tests.Core;

/// <summary>Each host is a run of its own: its state is its context's, and its end stops what it started.</summary>
public sealed class RunContextTests
{
    [Fact]
    public async Task TwoHosts_OnTwoThreadsAtOnce_NeverSeeEachOthersClockScenesRandomNumbersOrLog()
    {
        using var start = new Barrier(2);
        (int Frames, string Scene, int Random, int Lines) Run(int frames, int seed, string name)
        {
            using var host = new HeadlessHost();
            Rng.Seed(seed);
            SceneManager.Register(name, _ => new Node(name));
            Assert.True(host.LoadAndActivate(name));
            start.SignalAndWait();
            for (var i = 0; i < frames; i++)
            {
                host.Step();
                Log.Info(name);
            }

            start.SignalAndWait();
            return (Time.frameCount, SceneManager.ActiveScene.Roots[0].Name, Rng.Range(0, 1_000_000), host.Log.Messages(LogLevel.Info).Count(m => m == name));
        }

        var results = await Task.WhenAll(Task.Run(() => Run(30, 1, "A")), Task.Run(() => Run(70, 2, "B")));

        // What each run drew first from its seed, with nothing of the other run in between.
        Rng.Seed(1);
        var first1 = Rng.Range(0, 1_000_000);
        Rng.Seed(2);
        var first2 = Rng.Range(0, 1_000_000);
        Assert.Equal((31, "A", first1, 30), results[0]);
        Assert.Equal((71, "B", first2, 70), results[1]);
    }

    [Fact]
    public void SeededRun_ABuildDrawsItsOwnStream_WhateverTheMainThreadDrawsMeanwhile()
    {
        (int[] Build, int Main) Run(int mainDraws)
        {
            using var host = new HeadlessHost();
            Rng.Seed(9);
            var drawn = new int[8];
            using var gate = new ManualResetEventSlim();
            SceneManager.Register("S", _ =>
            {
                gate.Wait();
                for (var i = 0; i < drawn.Length; i++)
                {
                    drawn[i] = Rng.Range(0, 1_000_000);
                }
            });
            var op = SceneManager.LoadSceneAsync("S")!;
            var main = 0;
            for (var i = 0; i <= mainDraws; i++)
            {
                main = Rng.Range(0, 1_000_000);
            }

            gate.Set();
            SpinWait.SpinUntil(() => op.progress >= 0.9f);
            return (drawn, main);
        }

        var quiet = Run(0);
        var busy = Run(500);

        Assert.Equal(quiet.Build, busy.Build);
        // And in every process: the build's stream comes from the seed alone (a hash randomised per
        // process once made each app run with --seed build other templates).
        Assert.Equal([341157, 145901, 345042], quiet.Build[..3]);
        // The main thread's numbers are the seed's own: the build took none of them.
        Rng.Seed(9);
        Assert.Equal(Rng.Range(0, 1_000_000), quiet.Main);
        Assert.DoesNotContain(quiet.Main, quiet.Build);
    }

    [Fact]
    public void Dispose_WithABuildStillRunning_StopsItAtItsNextProgressReportAndWaitsForIt()
    {
        var reports = 0;
        var host = new HeadlessHost();
        SceneManager.Register("Endless", scene =>
        {
            while (true)
            {
                scene.ReportProgress(0.1f);
                Interlocked.Increment(ref reports);
                Thread.Yield();
            }
        });
        Assert.True(SceneManager.Preload("Endless"));
        SpinWait.SpinUntil(() => Volatile.Read(ref reports) > 0);

        host.Dispose();

        // The builder has returned: nothing reports any more.
        var after = Volatile.Read(ref reports);
        Thread.SpinWait(100_000);
        Assert.Equal(after, Volatile.Read(ref reports));
        Assert.Empty(host.Log.Messages(LogLevel.Error));
    }

#if DEBUG
    public static TheoryData<string, Action> FrameState() => new()
    {
        { "Time.deltaTime", () => _ = Time.deltaTime },
        { "Time.time", () => _ = Time.time },
        { "Input", () => _ = Engine.Input.Input.PointerHeld },
        { "Audio", () => Engine.Audio.Audio.PlayOneShot(null) },
        { "SceneManager.ActiveScene", () => _ = SceneManager.ActiveScene },
    };

    [Theory]
    [MemberData(nameof(FrameState))]
    public void Builder_UsingWhatBelongsToTheFrames_IsAnErrorLineInADebugBuild(string what, Action use)
    {
        using var host = new HeadlessHost().Expect(what + " used by");
        SceneManager.Register("S", _ => use());

        Assert.True(host.LoadAndActivate("S"));
        use();

        // Once, from the builder; the main thread may.
        Assert.Single(host.Log.Messages(LogLevel.Error));
    }
#endif

    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "Bad thing" }, false)]
    [InlineData(new[] { "Other" }, true)]
    public void Dispose_AfterAnErrorLine_ThrowsUnlessTheLineWasExpected(string[] expected, bool throws)
    {
        var host = new HeadlessHost().Expect(expected);
        Log.Error("Bad thing happened");
        Log.Warning("A warning never fails a run");

        var thrown = Record.Exception(host.Dispose);

        Assert.Equal(throws, thrown is UnexpectedErrorsException);
        if (throws)
        {
            Assert.Equal(["Bad thing happened"], ((UnexpectedErrorsException)thrown!).Lines);
        }
    }
}
