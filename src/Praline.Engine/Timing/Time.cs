using Praline.Engine.Loop;

namespace Praline.Engine.Timing;

/// <summary>
/// The game clock, advanced by the loop once per frame. Inside a fixed step, <see cref="deltaTime"/>
/// reads the fixed step time. Units are seconds of game time.
/// </summary>
/// <remarks>
/// The clock of the current run (<see cref="EngineContext"/>). Nothing here reads the wall clock:
/// hosts pass frame times in.
/// </remarks>
public static class Time
{
    /// <summary>The longest frame the game ever sees; longer frames (a debugger pause, a hitch) are cut to this.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Seconds the current frame advances the game (capped at <see cref="MaximumDeltaTime"/>); the fixed step inside FixedUpdate.</summary>
    public static float deltaTime
    {
        get
        {
            MainThread.Check("Time.deltaTime");
            var c = Clock;
            return c.InFixedStep ? c.FixedDeltaTime : c.FrameDelta;
        }
    }

    /// <summary>A smoothed <see cref="deltaTime"/> (exponential, about five frames).</summary>
    public static float smoothDeltaTime => Clock.SmoothDeltaTime;

    /// <summary>The physics step, 0.02 s unless changed.</summary>
    public static float fixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <summary>Game time at the start of the current frame.</summary>
    public static float time
    {
        get
        {
            MainThread.Check("Time.time");
            return Clock.Time;
        }
    }

    /// <summary>Frames begun since the loop started (the first frame is 1).</summary>
    public static int frameCount => Clock.FrameCount;

    /// <summary>
    /// Game time of the fixed step being run (inside FixedUpdate and the physics step) or last run:
    /// the number of fixed steps so far, this one included, times their step time.
    /// </summary>
    public static float fixedTime => Clock.FixedTime;

    /// <summary>True while fixed steps (FixedUpdate, physics) run.</summary>
    public static bool InFixedStep
    {
        get => Clock.InFixedStep;
        internal set => Clock.InFixedStep = value;
    }

    private static Clock Clock => EngineContext.Current.Clock;

    internal static void BeginFixedStep(float step) => Clock.FixedTime += step;

    internal static void BeginFrame(float frameTime)
    {
        var c = Clock;
        c.FrameDelta = Math.Clamp(float.IsFinite(frameTime) ? frameTime : 0f, 0f, MaximumDeltaTime);
        c.Time += c.FrameDelta;
        c.FrameCount++;
        c.SmoothDeltaTime = c.FrameCount == 1 ? c.FrameDelta : c.SmoothDeltaTime + ((c.FrameDelta - c.SmoothDeltaTime) * 0.2f);
    }
}
