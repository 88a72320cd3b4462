namespace Praline.Engine.Diagnostics;

/// <summary>Appends lines to a log file (the host puts it in the data folder).</summary>
/// <remarks>
/// Owns the file handle; dispose it when the app ends. Lines are flushed as written so a crash keeps
/// them. A write that fails throws, and <see cref="Log"/> then switches the sink off. With
/// <c>keep</c> above 0 the log rotates: a new sink starts a fresh file and the earlier ones move to
/// <c>NAME.1</c> (the last run) up to <c>NAME.keep</c>, the oldest going; a file that grows past
/// <c>maxBytes</c> rotates the same way as it is written, so the folder never holds more than
/// about (keep + 1) × maxBytes of log.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string path;
    private readonly int keep;
    private readonly long maxBytes;
    private StreamWriter writer;

    /// <summary>Opens (or creates) the file at <paramref name="path"/> for appending.</summary>
    /// <param name="path">The log file.</param>
    /// <param name="minimumLevel">Lowest level written.</param>
    /// <param name="keep">Earlier files kept beside it; 0 appends to one file for ever.</param>
    /// <param name="maxBytes">Size at which the file rotates while it is written.</param>
    public FileLogSink(string path, LogLevel minimumLevel = LogLevel.Info, int keep = 0, long maxBytes = long.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        MinimumLevel = minimumLevel;
        this.path = Path.GetFullPath(path);
        this.keep = keep;
        this.maxBytes = maxBytes;
        var folder = Path.GetDirectoryName(this.path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        if (keep > 0)
        {
            Rotate();
        }

        writer = Open();
    }

    /// <inheritdoc />
    public LogLevel MinimumLevel { get; }

    /// <inheritdoc />
    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        LogLineWriter.Write(writer, level, message);
        if (writer.BaseStream.Position >= maxBytes)
        {
            writer.Dispose();
            Rotate();
            writer = Open();
        }
    }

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

    private StreamWriter Open() =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };

    // NAME.(keep-1) → NAME.keep, …, NAME → NAME.1; with nothing to keep the file just starts again.
    private void Rotate()
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length == 0)
            {
                return;
            }

            if (keep == 0)
            {
                File.Delete(path);
                return;
            }

            for (var i = keep - 1; i >= 1; i--)
            {
                var from = $"{path}.{i}";
                if (File.Exists(from))
                {
                    File.Move(from, $"{path}.{i + 1}", overwrite: true);
                }
            }

            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not rotated: the file is appended to as before.
        }
    }
}
