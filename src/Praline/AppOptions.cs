using Praline.Engine.Audio;
using Praline.Engine.Diagnostics;

namespace Praline;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    /// <summary>Window (or headless screen) width in pixels.</summary>
    public int Width { get; init; } = 450;

    /// <summary>Window (or headless screen) height in pixels.</summary>
    public int Height { get; init; } = 800;

    /// <summary>True when the command line gave the size; otherwise the window opens at its last size.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Sizes the window is resized to in turn once the game is up, a picture of each (<c>--resize</c>); empty for none.</summary>
    public (int Width, int Height)[] Resize { get; init; } = [];

    /// <summary>Play-throughs for the bot, or none when a person plays.</summary>
    public int? Autoplay { get; init; }

    /// <summary>Run without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames, or run until closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Folder for screenshots, or none.</summary>
    public string? Screenshots { get; init; }

    /// <summary>Folder for progress and the log.</summary>
    public string? DataDir { get; init; }

    /// <summary>Forget stored progress at start.</summary>
    public bool ResetProgress { get; init; }

    /// <summary>Empty the collection of finished treats at start.</summary>
    public bool ResetCollection { get; init; }

    /// <summary>Seed of the game's random numbers, or none for a random seed.</summary>
    public int? Seed { get; init; }

    /// <summary>Least severe log lines shown on the console.</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>Show frame statistics in a corner.</summary>
    public bool ShowFps { get; init; }

    /// <summary>Time every frame of a bot's play with no frame cap and print the figures per stage at the end.</summary>
    public bool Benchmark { get; init; }

    /// <summary>Solve each frame's physics step on the frame's own thread instead of beside the frame (to compare).</summary>
    public bool PhysicsOnFrame { get; init; }

    /// <summary>Make each frame wait for its physics step still solving beside it, as headless runs do, instead of leaving it open into the next frames (to compare).</summary>
    public bool StepWithinFrame { get; init; }

    /// <summary>Compile the game's code ahead on background threads while the first screens are up (off with <c>--no-warm-up</c>, to compare).</summary>
    public bool WarmUp { get; init; } = true;

    /// <summary>Worker threads a physics step shares its work with, when given (to compare).</summary>
    public int? PhysicsWorkers { get; init; }

    /// <summary>Nice value of the threads that solve physics steps, when given (to compare).</summary>
    public int? PhysicsNice { get; init; }

    /// <summary>Ask the GL driver for 4x multisampling.</summary>
    public bool Msaa { get; init; }

    /// <summary>Run the renderer's self-check instead of the game.</summary>
    public bool SelfTest { get; init; }

    /// <summary>The WAV file the game's mix is written to, in game time, or none.</summary>
    public string? AudioOut { get; init; }

    /// <summary>How <see cref="AudioOut"/> stores its samples.</summary>
    public WavSampleFormat AudioFormat { get; init; } = WavSampleFormat.Pcm16;
}
