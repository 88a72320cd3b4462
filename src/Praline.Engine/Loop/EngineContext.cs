using Praline.Engine.Audio;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Input;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;
using Praline.Engine.Storage;
using Praline.Engine.Timing;

namespace Praline.Engine.Loop;

/// <summary>
/// Everything one run of the game owns: the clock, input, screen size, app switches, the scenes and
/// their loads, physics settings, sound, the log, the random numbers, the settings store, the
/// graphics device, render settings and the id counters. The static accessors the game uses
/// (<see cref="Time.deltaTime"/>, <see cref="SceneManager.ActiveScene"/>, <c>Rng</c>, <c>Log</c> …)
/// read and write the current context.
/// </summary>
/// <remarks>
/// <para>
/// The current context flows with the code that runs (it is an <see cref="AsyncLocal{T}"/>): what a
/// host starts, scene builds on worker threads included, sees that host's context, and two hosts on
/// two threads (tests in parallel) never see each other's state. Code that reads the context before
/// anything has entered one gets a fresh context of its own, which then stays current for the rest
/// of that flow (a test that makes nodes without a host runs in a context of its own).
/// </para>
/// <para>
/// A new context replaces resetting process-wide state: a host enters one when it starts and
/// disposes of it when it ends. Game code that needs state of its own per run keeps it in a
/// <see cref="RunLocal{T}"/> instead of a static field.
/// </para>
/// </remarks>
public sealed class EngineContext : IDisposable
{
    private static readonly AsyncLocal<EngineContext?> Ambient = new();

    private readonly object localsGate = new();
    private object?[] locals = [];

    /// <summary>Creates a context with every setting at its default and an empty running scene.</summary>
    public EngineContext()
    {
        Scenes = new SceneRegistry();
    }

    /// <summary>The context of the code running now (created for this flow if it has none yet).</summary>
    public static EngineContext Current => Ambient.Value ?? Adopt();

    /// <summary>True once <see cref="Dispose"/> has run.</summary>
    public bool IsDisposed { get; private set; }

    internal Clock Clock { get; } = new();

    internal InputSnapshot Input { get; set; }

    internal int ScreenWidth { get; set; } = 450;

    internal int ScreenHeight { get; set; } = 800;

    internal int TargetFrameRate { get; set; } = -1;

    internal bool IsPlaying { get; set; }

    internal SceneRegistry Scenes { get; }

    internal PhysicsSettings Physics { get; } = new();

    internal SoundOutput Audio { get; } = new();

    internal LogSinks Log { get; } = new();

    internal Random Random { get; set; } = new();

    // The run's seed (null when unseeded) and how many scene builds have taken a stream of it.
    internal int? Seed { get; set; }

    internal int BuildStreams;

    internal SettingsStore? Settings { get; set; }

    internal IGraphicsDevice? GraphicsDevice { get; set; }

    internal RenderTexture? ActiveRenderTexture { get; set; }

    internal Mathematics.Color AmbientLight { get; set; } = RenderSettings.DefaultAmbientLight;

    internal Mathematics.Color FillLight { get; set; } = RenderSettings.DefaultFillLight;

    internal float ShadowStrength { get; set; } = RenderSettings.DefaultShadowStrength;

    // Counters handed out with Interlocked (components and colliders are also made on build threads).
    internal long nextComponentIndex;
    internal int nextColliderId;
    internal int nextParticleSeed;

    // Full collections the run asked for (Application.CollectGarbage).
    internal int garbageCollectionsAsked;

    // Young collections the run asked for (Application.CollectYoungGarbage).
    internal int youngCollectionsAsked;

    /// <summary>
    /// Makes <paramref name="context"/> current for the calling flow until the returned scope is
    /// disposed, which brings back the one that was current before.
    /// </summary>
    public static Scope Enter(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var previous = Ambient.Value;
        Ambient.Value = context;
        return new Scope(previous);
    }

    /// <summary>
    /// Ends the run: waits for the scene builds still running (their scenes are dropped), unloads
    /// the active scene and stops every sound. Log sinks, the audio backend and the settings store
    /// belong to whoever set them and are left alone.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        Scenes.Shutdown();
        Audio.Backend.StopAll();
        ActiveRenderTexture = null;
    }

    internal T GetLocal<T>(int slot, Func<T> create)
        where T : class
    {
        var current = locals;
        if (slot < current.Length && current[slot] is T found)
        {
            return found;
        }

        lock (localsGate)
        {
            if (slot >= locals.Length)
            {
                Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
            }

            if (locals[slot] is not T made)
            {
                made = create();
                locals[slot] = made;
            }

            return made;
        }
    }

    private static EngineContext Adopt()
    {
        var made = new EngineContext();
        Ambient.Value = made;
        return made;
    }

    /// <summary>Brings back the context that was current before <see cref="Enter"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly EngineContext? previous;
        private readonly bool entered;

        internal Scope(EngineContext? previous)
        {
            this.previous = previous;
            entered = true;
        }

        /// <inheritdoc />
        public void Dispose()
        {
            if (entered)
            {
                Ambient.Value = previous;
            }
        }
    }
}
