using Praline.Engine.Mathematics;
using Praline.Engine.Loop;

namespace Praline.Engine.Rendering;

/// <summary>Scene-wide look of the current run: ambient light, the fill light and shadow strength. Content sets these once.</summary>
public static class RenderSettings
{
    internal static readonly Color DefaultAmbientLight = new(0.38f, 0.38f, 0.42f);
    internal static readonly Color DefaultFillLight = new(0.22f, 0.22f, 0.26f);
    internal const float DefaultShadowStrength = 0.45f;

    /// <summary>Light that reaches every surface from all sides.</summary>
    public static Color ambientLight
    {
        get => EngineContext.Current.AmbientLight;
        set => EngineContext.Current.AmbientLight = value;
    }

    /// <summary>A soft light from the viewer's side that keeps the key light's shadow side readable (black: none).</summary>
    public static Color fillLight
    {
        get => EngineContext.Current.FillLight;
        set => EngineContext.Current.FillLight = value;
    }

    /// <summary>How dark a blob shadow is at its centre, 0 (none) to 1 (black).</summary>
    public static float shadowStrength
    {
        get => EngineContext.Current.ShadowStrength;
        set => EngineContext.Current.ShadowStrength = value;
    }
}
