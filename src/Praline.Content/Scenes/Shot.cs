using System.Numerics;
using Praline.Engine.Mathematics;

namespace Praline.Content.Scenes;

/// <summary>
/// A camera framing: the point looked at, how steeply the camera looks down (degrees), its turn
/// about the vertical and its distance. The portrait camera shows 27 degrees across, so the visible
/// width at the point looked at is about 0.48 × distance.
/// </summary>
public readonly record struct Shot(Vector3 LookAt, float Pitch, float Distance, float Yaw = 0f)
{
    /// <summary>The camera's rotation: it looks along its +z.</summary>
    public Quaternion Rotation => Mathx.Euler(Pitch, Yaw, 0f);

    /// <summary>The camera's world position.</summary>
    public Vector3 Position => LookAt - (Vector3.Transform(Vector3.UnitZ, Rotation) * Distance);
}
