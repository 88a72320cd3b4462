namespace Praline.Engine.Diagnostics;

/// <summary>One run's log sinks and the lowest level any of them takes, used through <see cref="Log"/>.</summary>
internal sealed class LogSinks
{
    public readonly object Gate = new();

    public ILogSink[] Sinks = [];

    public LogLevel Floor = LogLevel.Error + 1;

    public void Refloor()
    {
        var lowest = LogLevel.Error + 1;
        foreach (var sink in Sinks)
        {
            if (sink.MinimumLevel < lowest)
            {
                lowest = sink.MinimumLevel;
            }
        }

        Floor = lowest;
    }
}
