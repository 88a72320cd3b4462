using System.Numerics;
using Praline.Engine.Mathematics;

namespace Praline.Engine.Particles;

/// <summary>One live particle, in its system's simulation space.</summary>
public struct Particle
{
    /// <summary>Position (local or world, as the system simulates).</summary>
    public Vector3 position;

    /// <summary>Velocity in metres per second, same space.</summary>
    public Vector3 velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float age;

    /// <summary>Seconds it lives.</summary>
    public float lifetime;

    /// <summary>Diameter at emission, in metres (world-space systems include the node's scale).</summary>
    public float startSize;

    /// <summary>Colour at emission.</summary>
    public Color startColor;

    /// <summary>Fraction of its life gone, 0..1.</summary>
    public readonly float NormalizedAge => lifetime > 0f ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}
