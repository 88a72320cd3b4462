namespace Praline.Engine.Diagnostics;

/// <summary>Receives every log line at or above its own level filter.</summary>
/// <remarks>Called on whichever thread wrote the line, under the log's lock.</remarks>
public interface ILogSink
{
    /// <summary>Lowest level this sink wants.</summary>
    LogLevel MinimumLevel { get; }

    /// <summary>Takes one line. The span is only valid during the call.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message);
}
