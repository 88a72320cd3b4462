namespace Praline.Engine.Particles;

/// <summary>Where particles start and which way they go, in the system node's space (the axis is +y).</summary>
public enum ParticleShape
{
    /// <summary>From the node's origin, straight along +y.</summary>
    Point = 0,

    /// <summary>From a disc of <see cref="ParticleSystem.shapeRadius"/> in the xz plane, spreading up to <see cref="ParticleSystem.shapeAngle"/> from +y toward the rim.</summary>
    Cone = 1,

    /// <summary>From inside a ball of <see cref="ParticleSystem.shapeRadius"/>, outward from its centre.</summary>
    Sphere = 2,

    /// <summary>From inside the upper half of a ball, outward and upward.</summary>
    Hemisphere = 3,
}
