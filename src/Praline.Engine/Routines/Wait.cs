namespace Praline.Engine.Routines;

/// <summary>What a routine can yield to wait.</summary>
public static class Wait
{
    /// <summary>Resume after the frame has been drawn.</summary>
    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Instance;

    /// <summary>Resume once <paramref name="seconds"/> of game time have passed (checked after Update each frame).</summary>
    public static WaitForSeconds Seconds(float seconds) => WaitForSeconds.Rent(seconds);
}
