namespace Praline.Engine.Physics;

/// <summary>How carefully a rigid body's contacts are found.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are looked for once per step; small fast bodies can pass through thin walls.</summary>
    Discrete,

    /// <summary>Sweeps fast motion so the body does not tunnel; costly, meant for a few fast bodies.</summary>
    Continuous,
}
