namespace Praline.Engine.Diagnostics;

/// <summary>Appends lines to a log file (the host puts it in the data folder).</summary>
/// <remarks>
/// Owns the file handle; dispose it when the app ends. Lines are flushed as written so a crash keeps
/// them. A write that fails throws, and <see cref="Log"/> then switches the sink off.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private readonly string path;

    /// <summary>Opens (or creates) the file at <paramref name="path"/> for appending.</summary>
    public FileLogSink(string path, LogLevel minimumLevel = LogLevel.Info)
    {
        MinimumLevel = minimumLevel;
        this.path = Path.GetFullPath(path);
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

    /// <summary>Closes the file. Lines that could not reach the disk (it is full) are dropped, not thrown.</summary>
    public void Dispose()
    {
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            // The handle is closed all the same; the log already said that writing failed.
        }
    }

    /// <inheritdoc />
    public override string ToString() => $"the log file '{path}'";
}
