using System.Numerics;
using Praline.Engine.Rendering;

namespace Praline.Backend;

/// <summary>What must match for opaque draws to share one instanced call (everything but the colour).</summary>
internal readonly record struct InstanceKey(
    GpuMesh Mesh,
    int Part,
    ShaderKind Shader,
    Texture? Texture,
    bool DoubleSided,
    Vector3 Emission,
    float Glossiness,
    float Specular);
