namespace Praline.Engine.Diagnostics;

/// <summary>Appends lines to a log file (the host puts it in the data folder).</summary>
/// <remarks>Owns the file handle; dispose it when the app ends. Lines are flushed as written so a crash keeps them.</remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    /// <summary>Opens (or creates) the file at <paramref name="path"/> for appending.</summary>
    public FileLogSink(string path, LogLevel minimumLevel = LogLevel.Info)
    {
        MinimumLevel = minimumLevel;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    /// <inheritdoc />
    public LogLevel MinimumLevel { get; }

    /// <inheritdoc />
    public void Write(LogLevel level, ReadOnlySpan<char> message) => LogLineWriter.Write(writer, level, message);

    /// <inheritdoc />
    public void Dispose() => writer.Dispose();
}
