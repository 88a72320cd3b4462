namespace Praline.Engine.Diagnostics;

/// <summary>One line kept by a <see cref="MemoryLogSink"/>.</summary>
/// <param name="Level">Its severity.</param>
/// <param name="Message">Its text, as written.</param>
public readonly record struct LogEntry(LogLevel Level, string Message);
