namespace Praline.Engine.Routines;

/// <summary>Yielded by a routine to resume after the frame has been drawn. Use <see cref="Wait.EndOfFrame"/>.</summary>
public sealed class WaitForEndOfFrame
{
    internal static readonly WaitForEndOfFrame Instance = new();

    private WaitForEndOfFrame()
    {
    }
}
