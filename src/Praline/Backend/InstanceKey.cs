using System.Numerics;
using System.Runtime.CompilerServices;
using Praline.Engine.Rendering;

namespace Praline.Backend;

/// <summary>What must match for opaque draws to share one instanced call (everything but the colour).</summary>
/// <remarks>
/// Compared by hand: the mesh and texture by reference, the rest by value. The generated equality of a
/// record goes through a comparer per field, and this key is made and looked up once per opaque draw
/// (hundreds of toppings a frame).
/// </remarks>
internal readonly record struct InstanceKey(
    GpuMesh Mesh,
    int Part,
    ShaderKind Shader,
    Texture? Texture,
    bool DoubleSided,
    Vector3 Emission,
    float Glossiness,
    float Specular)
{
    public bool Equals(InstanceKey other) =>
        ReferenceEquals(Mesh, other.Mesh)
        && Part == other.Part
        && Shader == other.Shader
        && ReferenceEquals(Texture, other.Texture)
        && DoubleSided == other.DoubleSided
        && Emission.Equals(other.Emission)
        && Glossiness.Equals(other.Glossiness)
        && Specular.Equals(other.Specular);

    public override int GetHashCode() =>
        HashCode.Combine(RuntimeHelpers.GetHashCode(Mesh), Part, Shader, Texture is null ? 0 : RuntimeHelpers.GetHashCode(Texture), Emission, Glossiness, Specular);
}
