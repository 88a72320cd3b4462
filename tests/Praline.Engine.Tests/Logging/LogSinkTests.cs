/*
 * Checks the console, file and memory log sinks, both written to directly and through the static
 * Log. Log's list of sinks is shared by the whole process, so tests that add sinks clear them in a
 * finally block, or they would go on receiving lines from later tests. File tests work in a
 * temporary folder made for each test and deleted afterwards. The cases cover the line format,
 * sinks that fail, demoting info lines on one thread, and file rotation.
 */
using Praline.Engine.Diagnostics;

namespace Praline.Engine.Tests.Logging;

public sealed class LogSinkTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("praline-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The level, the tag it must produce and the count of filler characters; a length of 0 still
    /// leaves the one accented letter.
    /// </summary>
    public static TheoryData<LogLevel, string, int> Lines => new()
    {
        { LogLevel.Info, "[info] ", 5 },
        { LogLevel.Warning, "[warn] ", 0 },
        { LogLevel.Error, "[error] ", 300 },
        { LogLevel.Debug, "[debug] ", 5000 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Write_ConsoleAndFile_WriteTheTaggedLineWhole(LogLevel level, string tag, int length)
    {
        // The closing letter takes two bytes in UTF-8, so it shows up a wrong encoding as well as
        // a line cut short.
        var message = new string('x', length) + "é";
        var console = new StringWriter();
        new ConsoleLogSink(LogLevel.Debug, console).Write(level, message);
        // A second, short line shows that the long one ended properly and left nothing behind.
        new ConsoleLogSink(LogLevel.Debug, console).Write(LogLevel.Info, "next");

        var path = Path.Combine(folder, "praline.log");
        // The block closes the file before it is read back.
        using (var file = new FileLogSink(path, LogLevel.Debug))
        {
            file.Write(level, message);
            file.Write(LogLevel.Info, "next");
        }

        var expected = tag + message + Environment.NewLine + "[info] next" + Environment.NewLine;
        Assert.Equal(expected, console.ToString());
        Assert.Equal(expected, File.ReadAllText(path));
    }

    /// <summary>A writer whose every write fails the way a full disk does.</summary>
    private sealed class FullDiskWriter : TextWriter
    {
        public int Writes { get; private set; }

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// Only this overload fails. TextWriter's own Write(char) does nothing, so text sent one
        /// character at a time would not be counted.
        /// </summary>
        public override void Write(ReadOnlySpan<char> buffer)
        {
            // Counted before the throw, so a failed attempt still shows.
            Writes++;
            throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void Write_SinkThatFails_IsSwitchedOffWithOneLineOnTheOthers_AndLoggingGoesOn()
    {
        var full = new FullDiskWriter();
        var failing = new ConsoleLogSink(LogLevel.Debug, full);
        var memory = new MemoryLogSink();
        // The failing sink is added ahead of the good one, so its exception must not stop the line
        // from reaching the next sink.
        Log.AddSink(failing);
        Log.AddSink(memory);
        try
        {
            Log.Info("first");
            Log.Warning("second");
            Log.Error("third");
        }
        finally
        {
            Log.ClearSinks();
        }

        // Three lines were logged but only the first reached the writer: the sink was off from
        // then on.
        Assert.Equal(1, full.Writes);
        var lines = memory.Entries;
        // "third" is an error as well, so the level alone can't tell it from the notice about the
        // failed sink.
        Assert.Equal(["first", "second", "third"], lines.Where(e => e.Level != LogLevel.Error || e.Message == "third").Select(e => e.Message));
        var notice = Assert.Single(lines, e => e.Level == LogLevel.Error && e.Message != "third");
        Assert.Contains("the console", notice.Message);
        Assert.Contains("No space left on device", notice.Message);
    }

    [Fact]
    public void FileSink_OnAFullDevice_FailsOnceAndClosesWithoutThrowing()
    {
        // On Linux this device opens normally and refuses writes for lack of space. Where it
        // doesn't exist the test passes without checking anything.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        var file = new FileLogSink("/dev/full", LogLevel.Info);
        var memory = new MemoryLogSink(LogLevel.Info);
        Log.AddSink(file);
        Log.AddSink(memory);
        try
        {
            for (var i = 0; i < 3; i++)
            {
                Log.Info($"line {i}");
            }
        }
        finally
        {
            Log.ClearSinks();
        }

        Assert.Equal(["line 0", "line 1", "line 2"], memory.Messages(LogLevel.Info));
        Assert.Contains("/dev/full", Assert.Single(memory.Messages(LogLevel.Error)));
        // Closing may have to deal with text that could not be written; an exception here would
        // fail the test.
        file.Dispose();
    }

    [Fact]
    public void InfoAsDebug_DemotesThisThreadsInfoLinesOnly_UntilDisposed()
    {
        var memory = new MemoryLogSink();
        Log.AddSink(memory);
        try
        {
            using (Log.InfoAsDebug())
            {
                Log.Info("authoring");
                Log.Warning("still a warning");
                var other = new Thread(() => Log.Info("other thread"));
                other.Start();
                // Joined inside the using block, so the other thread logs while the demotion is in
                // force, and the order of the entries is fixed.
                other.Join();
            }

            Log.Info("playing");
        }
        finally
        {
            Log.ClearSinks();
        }

        Assert.Equal(
            [new(LogLevel.Debug, "authoring"), new(LogLevel.Warning, "still a warning"), new(LogLevel.Info, "other thread"), new LogEntry(LogLevel.Info, "playing")],
            memory.Entries);
    }

    [Fact]
    public void FileSink_Rotating_KeepsTheLastRunsAndCapsEachFile()
    {
        var path = Path.Combine(folder, "praline.log");
        for (var run = 1; run <= 4; run++)
        {
            // Disposed at the end of each pass, so the next sink finds a closed file to move
            // aside. With keep: 2, run 4 stays in the main file, runs 3 and 2 move to .1 and .2,
            // and run 1 is dropped.
            using var sink = new FileLogSink(path, LogLevel.Info, keep: 2, maxBytes: 1000);
            sink.Write(LogLevel.Info, $"run {run}");
        }

        Assert.Equal(["praline.log", "praline.log.1", "praline.log.2"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("[info] run 4", File.ReadAllText(path).Trim());
        Assert.Equal("[info] run 3", File.ReadAllText(path + ".1").Trim());
        Assert.Equal("[info] run 2", File.ReadAllText(path + ".2").Trim());

        // Within one run: a file that reaches the cap goes on in a fresh one; the oldest goes.
        using (var sink = new FileLogSink(path, LogLevel.Info, keep: 2, maxBytes: 100))
        {
            for (var i = 0; i < 40; i++)
            {
                sink.Write(LogLevel.Info, $"line {i:00} " + new string('x', 20));
            }
        }

        var files = Directory.GetFiles(folder);
        Assert.Equal(3, files.Length);
        // A line is 35 characters plus its line break, so two stay under the cap and a third
        // passes it at about 108 bytes. The extra 40 allows for that one whole line.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 100 + 40));
        Assert.EndsWith("line 39 " + new string('x', 20), File.ReadAllText(path).Trim(), StringComparison.Ordinal);
    }
}
