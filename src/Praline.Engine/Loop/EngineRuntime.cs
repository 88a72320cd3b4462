using Praline.Engine.Core;
using Praline.Engine.Timing;

namespace Praline.Engine.Loop;

/// <summary>Process-wide engine state: hosts reset it when they start, tests between runs.</summary>
public static class EngineRuntime
{
    /// <summary>
    /// Forgets every scene, the clock, input, physics settings and app switches, leaving an empty
    /// running scene, stops every sound and unmutes, and clears render settings and the active render target. Log sinks, the audio backend and the random
    /// seed are left to the caller.
    /// </summary>
    public static void Reset()
    {
        SceneManager.Reset();
        Time.Reset();
        Application.Reset();
        global::Praline.Engine.Input.Input.Reset();
        global::Praline.Engine.Audio.Audio.Reset();
        Physics.Physics.Reset();
        Rendering.RenderSettings.Reset();
        Rendering.RenderTexture.active = null;
    }
}
