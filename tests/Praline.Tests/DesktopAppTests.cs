/*
 * Starts the built app as a `dotnet` child process and judges it from outside, by its exit code,
 * its two output streams and the files it leaves behind. RunApp is the path to the app: it finds
 * the dll through AppPath, points the app at this test's data folder and returns once the process
 * has ended. The window tests then load the screenshots through PngImage and measure pixels, while
 * the others read error lines, settings or sound files. Tests that make several runs rely on their
 * order, because runs on the same data folder see what earlier ones saved.
 */
using System.Diagnostics;
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Rendering;

namespace Praline.Tests;

/// <summary>Runs the real desktop app in a child process: its window, renderer and command line.</summary>
public sealed class DesktopAppTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test and each theory row, so the GUID gives each its
    /// own folder. Nothing is created here; a test that needs the folder before the app starts must
    /// create it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "praline-app-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after a failed test too. The check matters because a test may end without anything
    /// having been written, and deleting a missing folder throws.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    private string DataFolder => Path.Combine(folder, "data");

    // The app is built next to this test assembly's configuration: tests/X/bin/<cfg>/<tfm> -> src/Praline/bin/<cfg>/<tfm>.
    private static string AppPath()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = here.Name;
        var cfg = here.Parent!.Name;
        // Five steps up from the framework folder: configuration, bin, test project, tests,
        // repository root.
        var root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(root, "src", "Praline", "bin", cfg, tfm, "praline.dll");
        Assert.True(File.Exists(path), $"the app is not built at {path}");
        return path;
    }

    /// <summary>
    /// Arguments go in as separate list entries, so paths with spaces and empty values arrive
    /// unchanged. The setup callback runs last before the start and can change the working
    /// directory or environment.
    /// </summary>
    private (int Code, string Out, string Err) RunApp(Action<ProcessStartInfo>? setup, params string[] args)
    {
        // Redirecting the streams and editing the child's environment both need UseShellExecute to
        // be off.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppPath());
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // A test that passes its own --data-dir keeps it, even the empty one in BadOption.
        if (!args.Contains("--data-dir"))
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(DataFolder);
        }

        setup?.Invoke(psi);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the app runs. If they were read only after the wait, an app
        // that filled one pipe would block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // Passing true ends the app's own child processes as well.
            p.Kill(true);
            Assert.Fail("the app did not finish within two minutes");
        }

        // Result waits for the end of each stream, so text still in the pipes at exit is not lost.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Needs the app's self-test to pass and the saved picture to agree with a projection worked
    /// out in this process.
    /// </summary>
    [DisplayFact]
    public void SelfTest_KnownCubeAppearsAtItsProjectedPixel_AndRenderTargetReadsUpright()
    {
        var shots = Path.Combine(folder, "shots");
        var (code, output, error) = RunApp(null, "--self-test", "--screenshots", shots);
        Assert.True(code == 0, $"exit {code}: {output} {error}");
        Assert.Contains("self-test: ok", output);

        // Check the picture independently of the app's own read-back: project the cube with the engine's camera maths.
        var png = PngImage.Load(Directory.GetFiles(shots, "*exit.png").Single());
        // No --size is passed, so this is the app's default size. The headless host below must use
        // the same one, or the projected pixel would not match the picture.
        Assert.Equal((450, 800), (png.Width, png.Height));
        Vector3 p;
        using (var host = new HeadlessHost(450, 800))
        {
            var cam = new Node("cam") { Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
            p = cam.WorldToScreenPoint(new Vector3(2f, 1.5f, 0f));
        }

        // The projected y counts up from the bottom and the picture's rows count down from the
        // top: a projected y of 0 is row 799.
        var (x, yTop) = ((int)p.X, 799 - (int)p.Y);
        var hit = png[x, yTop];
        Assert.True(hit.R > 200 && hit.G < 50 && hit.B < 50, $"expected red at ({x}, {yTop}) from the top-left, got {hit}");
        // The cube is off centre on both axes, so a picture flipped either way would show red at
        // one of these two mirrored pixels.
        var mirrored = png[449 - x, yTop];
        Assert.True(mirrored.R < 50, $"red at the x-mirrored pixel: {mirrored}");
        var flipped = png[x, 799 - yTop];
        Assert.True(flipped.R < 50, $"red at the y-mirrored pixel: {flipped}");
    }

    [DisplayFact]
    public void Frames_RunsTheFirstSceneAndExitsCleanlyWithScreenshots()
    {
        // A relative screenshot folder is taken from the working directory.
        Directory.CreateDirectory(folder);
        // The folder has to exist first, since a process cannot start in a missing working
        // directory.
        var (code, output, error) = RunApp(psi => psi.WorkingDirectory = folder, "--frames", "5", "--screenshots", "shots", "--size", "300x500");
        Assert.True(code == 0, $"exit {code}: {output} {error}");
        var png = PngImage.Load(Directory.GetFiles(Path.Combine(folder, "shots"), "*exit.png").Single());
        Assert.Equal((300, 500), (png.Width, png.Height));
    }

    /// <summary>
    /// One run goes through both sizes and saves a picture after each. The wide size comes last,
    /// which is why its width is the one expected in the settings at the end.
    /// </summary>
    [DisplayFact]
    public void Resize_TheViewRefits_PortraitPlayAreaCentredWithTheSetAtTheSides()
    {
        var shots = Path.Combine(folder, "shots");
        var (code, output, error) = RunApp(null, "--resize", "300x480,1280x720", "--screenshots", shots);
        Assert.True(code == 0, $"exit {code}: {output} {error}");

        // The start button (reference 420 wide, coral) stays whole, centred, at the canvas's scale:
        // by the width on the narrow window, by the height on the wide one.
        foreach (var (w, h, scale) in new[] { (300, 480, 300f / 720f), (1280, 720, 720f / 1280f) })
        {
            var png = PngImage.Load(Directory.GetFiles(shots, $"*resize-{w}x{h}.png").Single());
            Assert.Equal((w, h), (png.Width, png.Height));
            // These start values let the first matching pixel set both edges. With no match the
            // count stays 0 and fails before the edges are used.
            var (minX, maxX, count) = (int.MaxValue, -1, 0);
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var p = png[x, y];
                    // Each channel may differ from (255, 122, 89) by at most 13, so a red of 242
                    // counts and 241 does not.
                    if (Math.Abs(p.R - 255) < 14 && Math.Abs(p.G - 122) < 14 && Math.Abs(p.B - 89) < 14)
                    {
                        (minX, maxX, count) = (Math.Min(minX, x), Math.Max(maxX, x), count + 1);
                    }
                }
            }

            Assert.True(count > 100, $"no start button in the {w}x{h} picture");
            Assert.InRange((minX + maxX) * 0.5f, w * 0.47f, w * 0.53f);
            // At 300x480 the button should be 420 * 300 / 720 = 175 pixels wide, and 148.75 to
            // 192.5 is accepted. At 1280x720 it should be 236.25.
            Assert.InRange(maxX - minX + 1, 420f * scale * 0.85f, 420f * scale * 1.1f);
        }

        // The wide window's sides show the kitchen, not an empty clear colour.
        var wide = PngImage.Load(Directory.GetFiles(shots, "*resize-1280x720.png").Single());
        // Takes the outer 200 columns on each side, 0 to 199 and 1080 to 1279, at every third
        // pixel. A plain fill would give a single colour.
        foreach (var x0 in new[] { 0, 1280 - 200 })
        {
            var colours = new HashSet<(byte, byte, byte)>();
            for (var y = 0; y < 720; y += 3)
            {
                for (var x = x0; x < x0 + 200; x += 3)
                {
                    var p = wide[x, y];
                    colours.Add((p.R, p.G, p.B));
                }
            }

            Assert.True(colours.Count > 30, $"the strip at x {x0} shows {colours.Count} colours");
        }

        // The window is kept at its last size for the next start.
        Assert.Contains("\"Window_Width\": 1280", File.ReadAllText(Path.Combine(folder, "data", "settings.json")));
    }

    [DisplayFact]
    public void ShowFps_WritesItsFiguresInTheCornerBox()
    {
        // The box darkens the light loading screen behind it; its figures are light text inside it.
        (int Dark, int Light) Corner(string shots, params string[] extra)
        {
            var (code, output, error) = RunApp(null, ["--frames", "30", "--screenshots", shots, .. extra]);
            Assert.True(code == 0, $"exit {code}: {output} {error}");
            var png = PngImage.Load(Directory.GetFiles(shots, "*exit.png").Single());
            var (dark, light) = (0, 0);
            // The area is 184 by 16, or 2944 pixels, so the box must darken more than a third of
            // it.
            for (var y = 7; y < 23; y++)
            {
                for (var x = 16; x < 200; x++)
                {
                    var p = png[x, y];
                    // A pixel counts only if all three channels agree; mid tones count as neither
                    // dark nor light.
                    dark += p.R < 150 && p.G < 150 && p.B < 150 ? 1 : 0;
                    light += p.R > 200 && p.G > 200 && p.B > 200 ? 1 : 0;
                }
            }

            return (dark, light);
        }

        // Each run has its own screenshot folder because Single fails on two exit pictures. The
        // plain run is the control: it shows that the dark pixels come from the option.
        var plain = Corner(Path.Combine(folder, "plain"));
        var stats = Corner(Path.Combine(folder, "stats"), "--show-fps");
        Assert.True(plain.Dark < 50, $"the plain screen is dark in the corner: {plain}");
        Assert.True(stats.Dark > 1000 && stats.Light > 100, $"no box with figures: {stats} dark and light pixels");
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("garbage", false)]
    [InlineData(":987", false)]        // nothing listens there
    [InlineData(":986", true)]         // a socket left by a server that is gone
    [InlineData("garbage", false, "--self-test")]
    public void UnusableDisplay_FailsWithOneLineInsteadOfCrashing(string? display, bool staleSocket, string mode = "--frames")
    {
        // On other systems the test returns at once and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Display ":986" maps to the socket file X986 in this folder.
        var socket = $"/tmp/.X11-unix/X{display?.TrimStart(':')}";
        if (staleSocket)
        {
            Directory.CreateDirectory("/tmp/.X11-unix");
            // Binding fails if the path already exists, so a file left by an earlier run has to go
            // first.
            File.Delete(socket);
            using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            s.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(socket));
        }

        try
        {
            // --frames needs a count after it, while --self-test stands alone.
            string[] args = mode == "--frames" ? ["--frames", "2"] : [mode];
            var (code, _, error) = RunApp(
                psi =>
                {
                    // The child inherits this process's environment, so without the removal the
                    // null row would find the real display.
                    psi.Environment.Remove("DISPLAY");
                    if (display is not null)
                    {
                        psi.Environment["DISPLAY"] = display;
                    }
                },
                args);
            Assert.True(code == 3, $"exit {code}: {error}");
            // Single rejects a stack trace, which would spread over several lines.
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("praline: no display: ", line, StringComparison.Ordinal);
        }
        finally
        {
            if (staleSocket)
            {
                // The socket lies outside the test's folder, so Dispose does not reach it.
                File.Delete(socket);
            }
        }
    }

    [Theory]
    [InlineData("--size", "12x9000")]
    [InlineData("--log-level", "loud")]
    [InlineData("--log-level", "7")]
    [InlineData("--autoplay", "-2")]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir", "")]
    [InlineData("--no-such-option", "1")]
    [InlineData("--audio-format", "mp3")]
    [InlineData("--resize", "300x480,wide")]
    public void BadOption_FailsWithOneLineInTheGamesOwnWords(string option, string value)
    {
        // In the --frames rows the bad value follows a valid --frames 1 and must still be refused.
        var (code, _, error) = RunApp(null, "--headless", "--frames", "1", option, value);
        Assert.Equal(1, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("praline: ", line, StringComparison.Ordinal);
        Assert.EndsWith("See praline --help.", line, StringComparison.Ordinal);
        // A "System." in the line would mean that a .NET type name had leaked into the message.
        Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/proc/praline-nope")]
    [InlineData("file")]
    [InlineData("file/below-a-file")]
    public void Screenshots_FolderThatCannotBeWritten_FailsAtStartWithOneLine(string shots)
    {
        // Checked before the window opens, so this needs no display.
        Directory.CreateDirectory(folder);
        // This plain file makes two of the rows unusable as folders: one names the file itself,
        // the other a path below it.
        File.WriteAllText(Path.Combine(folder, "file"), "");
        var (code, _, error) = RunApp(psi => psi.WorkingDirectory = folder, "--frames", "2", "--screenshots", shots);
        Assert.Equal(1, code);
        Assert.Contains("--screenshots", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    [Fact]
    public void SecondCopy_OnTheSameDataFolder_SaysItIsInUseAndExits()
    {
        Directory.CreateDirectory(DataFolder);
        // The test process holds the lock itself, in the place of a first running copy.
        Assert.Equal(Engine.Storage.DataFolderLock.Outcome.Acquired, Engine.Storage.DataFolderLock.TryAcquire(DataFolder, out var first, out _));
        using (first)
        {
            var (code, _, error) = RunApp(null, "--headless", "--frames", "5");
            Assert.Equal(5, code);
            Assert.Contains("in use", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
            // The refused copy must not have started a log in a folder that another copy holds.
            Assert.False(File.Exists(Path.Combine(DataFolder, "praline.log")));
        }

        // With the lock released the same command succeeds, so the lock was the cause of the
        // refusal.
        Assert.Equal(0, RunApp(null, "--headless", "--frames", "5").Code);
    }

    [Fact]
    public void ResetProgress_LeavesTheCollection_ResetCollectionEmptiesIt()
    {
        var collection = Path.Combine(DataFolder, "collection");
        Directory.CreateDirectory(collection);
        var index = Path.Combine(collection, "index.json");
        File.WriteAllText(index, "{\"version\": 1, \"nextId\": 2, \"entries\": [\n"
            + "{\"id\":1,\"pattern\":\"DarkStrawberry\",\"madeAt\":\"2026-12-24T12:00:00Z\",\"playThrough\":1,\"coverage\":0.5,\"picture\":false}\n]}\n");
        // Stands for saved progress: the first run must drop this key yet leave the collection
        // entry alone.
        File.WriteAllText(Path.Combine(DataFolder, "settings.json"), "{\"StageIndex_Local\": 4}");

        Assert.Equal(0, RunApp(null, "--headless", "--frames", "5", "--reset-progress").Code);
        Assert.Contains("\"id\":1", File.ReadAllText(index), StringComparison.Ordinal);
        Assert.DoesNotContain("StageIndex_Local", File.ReadAllText(Path.Combine(DataFolder, "settings.json")), StringComparison.Ordinal);

        Assert.Equal(0, RunApp(null, "--headless", "--frames", "5", "--reset-collection").Code);
        // The index file itself must be gone, not merely hold no entries.
        Assert.False(File.Exists(index));
    }

    // Separate processes, so nothing that differs from one process to the next (hash seeds, object
    // identities, thread timing) can make two runs of one seed play differently.
    [Fact]
    [Trait("Weight", "Heavy")]
    public async Task HeadlessPlayThrough_SameSeedInTwoProcesses_WritesTheSameMixByteForByte()
    {
        // Each run needs its own data folder, because these runs overlap and a folder in use is
        // refused with exit code 5.
        string[] PlayThrough(string name, int seed) =>
            ["--headless", "--autoplay", "1", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
             "--data-dir", Path.Combine(folder, name), "--audio-out", Path.Combine(folder, name + ".wav")];
        Directory.CreateDirectory(folder);

        // RunApp blocks, so each call gets its own task and the three processes run side by side.
        var runs = await Task.WhenAll(new[] { ("first", 7), ("second", 7), ("other", 8) }
            .Select(r => Task.Run(() => RunApp(null, PlayThrough(r.Item1, r.Item2)))));
        Assert.All(runs, r => Assert.True(r.Code == 0, $"exit {r.Code}: {r.Err}"));

        var first = File.ReadAllBytes(Path.Combine(folder, "first.wav"));
        // Guards the comparison below: two empty files would be equal too. The limit is 5,292,000
        // bytes.
        Assert.True(first.Length > 44100 * 4 * 30, $"{first.Length} bytes");
        Assert.True(first.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(folder, "second.wav"))), "two runs of seed 7 sound different");
        // The control for the equality above: it shows that the seed really changes the mix.
        Assert.False(first.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(folder, "other.wav"))), "seeds 7 and 8 sound the same");
        var check = RunApp(null, "--sound-check", Path.Combine(folder, "first.wav"));
        Assert.True(check.Code == 0, check.Out);
    }

    /// <summary>
    /// DISPLAY is removed so that the run cannot lean on a display that happens to be there.
    /// </summary>
    [Fact]
    public void Headless_RunsFramesWithoutAWindow()
    {
        var (code, output, error) = RunApp(psi => psi.Environment.Remove("DISPLAY"), "--headless", "--frames", "30", "--seed", "3");
        Assert.True(code == 0, $"exit {code}: {output} {error}");
        Assert.Contains("after 30 frames", output + error);
    }
}
