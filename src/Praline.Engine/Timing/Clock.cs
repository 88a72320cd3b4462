namespace Praline.Engine.Timing;

/// <summary>One run's game clock, read through <see cref="Time"/>.</summary>
internal sealed class Clock
{
    public float FrameDelta;
    public float SmoothDeltaTime;
    public float FixedDeltaTime = 0.02f;
    public float Time;
    public float FixedTime;
    public int FrameCount;
    public bool InFixedStep;
}
