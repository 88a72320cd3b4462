namespace Praline.Engine.Diagnostics;

/// <summary>Ends a <see cref="Log.InfoAsDebug"/> scope on the thread that began it.</summary>
public readonly struct InfoAsDebugScope : IDisposable
{
    /// <inheritdoc />
    public void Dispose() => Log.EndInfoAsDebug();
}
