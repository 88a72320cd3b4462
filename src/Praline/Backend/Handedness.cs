using System.Numerics;

namespace Praline.Backend;

/// <summary>
/// The one place where the engine's left-handed space (y up, +z forward) meets raylib's right-handed
/// one: z is mirrored. Points and directions flip z, matrices become S·M·S with S = diag(1, 1, −1),
/// and triangles reverse their corner order so clockwise front faces stay front faces. Matrices for
/// raylib are also transposed here (raylib reads them column-major).
/// </summary>
internal static class Handedness
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A point or direction in raylib's space.</summary>
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A row-vector engine matrix as the matrix raylib's draw calls expect.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(Mirror * m * Mirror);

    /// <summary>
    /// Copies an engine triangle list into raylib's 16-bit indices, reversing each triangle's order
    /// (mirroring turns clockwise into counterclockwise, raylib's front).
    /// </summary>
    public static void ToRaylibTriangles(ReadOnlySpan<int> triangles, Span<ushort> indices)
    {
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            indices[i] = (ushort)triangles[i];
            indices[i + 1] = (ushort)triangles[i + 2];
            indices[i + 2] = (ushort)triangles[i + 1];
        }
    }
}
