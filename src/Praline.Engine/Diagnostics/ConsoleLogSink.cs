namespace Praline.Engine.Diagnostics;

/// <summary>Writes lines to standard error with a level tag, warnings and errors included.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter writer;

    /// <summary>Creates a console sink with a level filter.</summary>
    public ConsoleLogSink(LogLevel minimumLevel = LogLevel.Info, TextWriter? writer = null)
    {
        MinimumLevel = minimumLevel;
        this.writer = writer ?? Console.Error;
    }

    /// <inheritdoc />
    public LogLevel MinimumLevel { get; }

    /// <inheritdoc />
    public void Write(LogLevel level, ReadOnlySpan<char> message) => LogLineWriter.Write(writer, level, message);

    /// <inheritdoc />
    public override string ToString() => "the console";

    internal static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug] ",
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warn] ",
        _ => "[error] ",
    };
}
