namespace Praline.Engine.Diagnostics;

/// <summary>Ends a <see cref="Log.BeginScope"/> scope on the thread that began it, bringing back the one before.</summary>
public readonly struct LogScope : IDisposable
{
    private readonly string? previous;

    internal LogScope(string? previous) => this.previous = previous;

    /// <inheritdoc />
    public void Dispose() => Log.EndScope(previous);
}
