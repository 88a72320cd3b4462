namespace Praline.Engine.Rendering;

/// <summary>The shape of a light.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the node's forward axis (the sun, a key light).</summary>
    Directional = 0,

    /// <summary>Rays from the node's position, fading to nothing at <see cref="Light.range"/>.</summary>
    Point = 1,
}
