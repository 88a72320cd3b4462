namespace Praline.Engine.Timing;

/// <summary>
/// The game clock, advanced by the loop once per frame. Inside a fixed step, <see cref="deltaTime"/>
/// reads the fixed step time. Units are seconds of game time.
/// </summary>
/// <remarks>Main thread only. Nothing here reads the wall clock: hosts pass frame times in.</remarks>
public static class Time
{
    /// <summary>The longest frame the game ever sees; longer frames (a debugger pause, a hitch) are cut to this.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static float frameDelta;

    /// <summary>Seconds the current frame advances the game (capped at <see cref="MaximumDeltaTime"/>); the fixed step inside FixedUpdate.</summary>
    public static float deltaTime => InFixedStep ? fixedDeltaTime : frameDelta;

    /// <summary>A smoothed <see cref="deltaTime"/> (exponential, about five frames).</summary>
    public static float smoothDeltaTime { get; private set; }

    /// <summary>The physics step, 0.02 s unless changed.</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time at the start of the current frame.</summary>
    public static float time { get; private set; }

    /// <summary>Frames begun since the loop started (the first frame is 1).</summary>
    public static int frameCount { get; private set; }

    /// <summary>
    /// Game time of the fixed step being run (inside FixedUpdate and the physics step) or last run:
    /// the number of fixed steps so far, this one included, times their step time.
    /// </summary>
    public static float fixedTime { get; private set; }

    /// <summary>True while fixed steps (FixedUpdate, physics) run.</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void BeginFixedStep(float step) => fixedTime += step;

    internal static void BeginFrame(float frameTime)
    {
        frameDelta = Math.Clamp(float.IsFinite(frameTime) ? frameTime : 0f, 0f, MaximumDeltaTime);
        time += frameDelta;
        frameCount++;
        smoothDeltaTime = frameCount == 1 ? frameDelta : smoothDeltaTime + ((frameDelta - smoothDeltaTime) * 0.2f);
    }

    internal static void Reset()
    {
        frameDelta = 0f;
        smoothDeltaTime = 0f;
        fixedDeltaTime = 0.02f;
        time = 0f;
        fixedTime = 0f;
        frameCount = 0;
        InFixedStep = false;
    }
}
