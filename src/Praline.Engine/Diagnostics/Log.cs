using Praline.Engine.Loop;

namespace Praline.Engine.Diagnostics;

/// <summary>
/// The engine's log: information, warning, error and debug lines fanned out to sinks.
/// </summary>
/// <remarks>
/// Each run (<see cref="EngineContext"/>) has its own sinks: a test's memory sink sees only its own
/// run. Thread-safe (a scene builder may log from its worker thread). With no sink attached a line costs
/// a level comparison. Writing a line allocates nothing of its own; sinks decide what they keep.
/// </remarks>
public static class Log
{
    private static LogSinks Run => EngineContext.Current.Log;

    [ThreadStatic]
    private static int infoAsDebug;

    // The scope this thread writes in (a scene build), and the buffer its lines are put together in.
    [ThreadStatic]
    private static string? scope;

    [ThreadStatic]
    private static char[]? scoped;

    /// <summary>Adds a sink; lines written from now on reach it.</summary>
    public static void AddSink(ILogSink sink)
    {
        var run = Run;
        lock (run.Gate)
        {
            run.Sinks = [.. run.Sinks, sink];
            run.Refloor();
        }
    }

    /// <summary>Removes a sink added before; unknown sinks are ignored.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        var run = Run;
        lock (run.Gate)
        {
            run.Sinks = Array.FindAll(run.Sinks, s => !ReferenceEquals(s, sink));
            run.Refloor();
        }
    }

    /// <summary>Removes every sink (the host does this on shutdown and tests between runs).</summary>
    public static void ClearSinks()
    {
        var run = Run;
        lock (run.Gate)
        {
            run.Sinks = [];
            run.Refloor();
        }
    }

    /// <summary>True when some sink would take a line of this level.</summary>
    public static bool IsEnabled(LogLevel level) => level >= Run.Floor;

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a debug line (seen only where a sink asks for debug).</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Writes a line given as characters, for callers that format into a buffer.</summary>
    public static void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        var run = Run;
        if (level < run.Floor)
        {
            return;
        }

        if (level == LogLevel.Info && infoAsDebug > 0)
        {
            level = LogLevel.Debug;
            if (level < run.Floor)
            {
                return;
            }
        }

        if (scope is { } name)
        {
            message = InScope(name, message);
        }

        lock (run.Gate)
        {
            foreach (var sink in run.Sinks)
            {
                if (level >= sink.MinimumLevel)
                {
                    TryWrite(run, sink, level, message);
                }
            }
        }
    }

    /// <summary>
    /// Until the returned scope is disposed, information lines written on this thread are written as
    /// debug lines. The content build runs the game's own components in scenes that are not the game
    /// (authoring the templates), where their lines would tell of a game that is not being played.
    /// </summary>
    public static InfoAsDebugScope InfoAsDebug()
    {
        infoAsDebug++;
        return new InfoAsDebugScope();
    }

    /// <summary>The scope lines written on this thread are written in, or null outside any.</summary>
    public static string? Scope => scope;

    /// <summary>
    /// Until the returned scope is disposed, every line written on this thread starts with
    /// <c>[name] </c>. A scene build writes in a scope of its own ("build SceneName"), so the lines of a
    /// build on its worker thread are told apart from the frames' lines written meanwhile, and a test
    /// or a reader of the log knows which build said what.
    /// </summary>
    public static LogScope BeginScope(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var previous = scope;
        scope = name;
        return new LogScope(previous);
    }

    internal static void EndScope(string? previous) => scope = previous;

    // "[name] message" in this thread's buffer (grown once to the longest line, then reused).
    private static ReadOnlySpan<char> InScope(string name, ReadOnlySpan<char> message)
    {
        var length = name.Length + 3 + message.Length;
        if (scoped is null || scoped.Length < length)
        {
            scoped = new char[Math.Max(length, 256)];
        }

        var buffer = scoped.AsSpan();
        buffer[0] = '[';
        name.AsSpan().CopyTo(buffer[1..]);
        buffer[name.Length + 1] = ']';
        buffer[name.Length + 2] = ' ';
        message.CopyTo(buffer[(name.Length + 3)..]);
        return buffer[..length];
    }

    internal static void EndInfoAsDebug()
    {
        if (infoAsDebug > 0)
        {
            infoAsDebug--;
        }
    }

    /// <summary>
    /// Hands a line to one sink. Logging never stops the game: a sink that throws (a full disk, a
    /// closed console) is switched off, and the other sinks are told so in one line.
    /// </summary>
    private static void TryWrite(LogSinks run, ILogSink sink, LogLevel level, ReadOnlySpan<char> message)
    {
        try
        {
            sink.Write(level, message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            SwitchOff(run, sink, e);
        }
    }

    // Apart from TryWrite: the lambda here captures the sink, and a method holding such a lambda
    // makes its closure on every call, which would be garbage on every line written.
    private static void SwitchOff(LogSinks run, ILogSink sink, Exception e)
    {
        if (Array.IndexOf(run.Sinks, sink) < 0)
        {
            return;
        }

        run.Sinks = Array.FindAll(run.Sinks, s => !ReferenceEquals(s, sink));
        run.Refloor();
        (sink as IDisposable)?.Dispose();
        var line = $"Logging to {sink} failed ({e.Message}); it is switched off and the game goes on.";
        foreach (var other in run.Sinks)
        {
            if (LogLevel.Error >= other.MinimumLevel)
            {
                TryWrite(run, other, LogLevel.Error, line);
            }
        }
    }
}
