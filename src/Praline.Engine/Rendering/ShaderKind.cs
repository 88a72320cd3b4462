namespace Praline.Engine.Rendering;

/// <summary>How a material is shaded.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the scene's lights: diffuse, specular, ambient, emission.</summary>
    Lit = 0,

    /// <summary>The colour (times texture and vertex colour) as it is, no lighting.</summary>
    Unlit = 1,
}
