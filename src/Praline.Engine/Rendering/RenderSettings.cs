using Praline.Engine.Mathematics;

namespace Praline.Engine.Rendering;

/// <summary>Scene-wide look: ambient light, the fill light and shadow strength. Content sets these once.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every surface from all sides.</summary>
    public static Color ambientLight { get; set; } = new(0.38f, 0.38f, 0.42f);

    /// <summary>A soft light from the viewer's side that keeps the key light's shadow side readable (black: none).</summary>
    public static Color fillLight { get; set; } = new(0.22f, 0.22f, 0.26f);

    /// <summary>How dark a blob shadow is at its centre, 0 (none) to 1 (black).</summary>
    public static float shadowStrength { get; set; } = 0.45f;

    /// <summary>Resets every setting to its default (hosts and tests call this between runs).</summary>
    public static void Reset()
    {
        ambientLight = new(0.38f, 0.38f, 0.42f);
        fillLight = new(0.22f, 0.22f, 0.26f);
        shadowStrength = 0.45f;
    }
}
