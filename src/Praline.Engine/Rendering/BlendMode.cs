namespace Praline.Engine.Rendering;

/// <summary>How a material's pixels combine with what is behind them.</summary>
public enum BlendMode
{
    /// <summary>Replaces what is behind; writes depth.</summary>
    Opaque = 0,

    /// <summary>Alpha blending, drawn after the opaque objects from back to front, without depth writes.</summary>
    Transparent = 1,

    /// <summary>Adds its colour (times alpha) to what is behind, drawn with the transparent ones (flames, sparks).</summary>
    Additive = 2,
}
