using System.Numerics;
using Praline.Engine.Mathematics;
using Praline.Engine.Timing;

namespace Sorvel;

/// <summary>Small geometry helpers of the liquid surface.</summary>
public static partial class SorvelUtils
{
    /// <summary>Squared distance under which a point counts as touching a collider.</summary>
    public const float epsilon = 0.001f;

    /// <summary>
    /// The axis-aligned box holding <paramref name="inBounds"/> after the affine
    /// <paramref name="matrix"/> (row-vector convention: rows 1 to 3 are the images of the axes,
    /// row 4 the translation), each axis extent transformed separately.
    /// </summary>
    public static Bounds TransformBounds(Bounds inBounds, Matrix4x4 matrix)
    {
        var min = inBounds.Min;
        var max = inBounds.Max;
        var ax = new Vector3(matrix.M11, matrix.M12, matrix.M13) * min.X;
        var bx = new Vector3(matrix.M11, matrix.M12, matrix.M13) * max.X;
        var ay = new Vector3(matrix.M21, matrix.M22, matrix.M23) * min.Y;
        var by = new Vector3(matrix.M21, matrix.M22, matrix.M23) * max.Y;
        var az = new Vector3(matrix.M31, matrix.M32, matrix.M33) * min.Z;
        var bz = new Vector3(matrix.M31, matrix.M32, matrix.M33) * max.Z;
        var t = new Vector3(matrix.M41, matrix.M42, matrix.M43);
        var lo = t + ((Vector3.Min(ax, bx) + Vector3.Min(ay, by)) + Vector3.Min(az, bz));
        var hi = t + ((Vector3.Max(ax, bx) + Vector3.Max(ay, by)) + Vector3.Max(az, bz));
        return Bounds.FromMinMax(lo, hi);
    }

    /// <summary>The velocity of a point of a body moving with these velocities about <paramref name="center"/>.</summary>
    public static Vector3 VelocityAtPoint(Vector3 point, Vector3 center, Vector3 angularVelocity, Vector3 linearVelocity) =>
        linearVelocity + Vector3.Cross(angularVelocity, point - center);

    /// <summary>
    /// The angular velocity (world axes, radians per second) that turns <paramref name="oldQuat"/>
    /// into <paramref name="newQuat"/> in one physics step. A small-angle estimate: the product is
    /// neither normalised nor sign-corrected.
    /// </summary>
    public static Vector3 GetAngularVelocity(Quaternion oldQuat, Quaternion newQuat)
    {
        var q = newQuat * Quaternion.Conjugate(oldQuat);
        return 2f / Time.fixedDeltaTime * new Vector3(q.X, q.Y, q.Z);
    }
}
