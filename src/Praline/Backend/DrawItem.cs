using System.Numerics;
using Praline.Engine.Rendering;

namespace Praline.Backend;

/// <summary>One thing to draw in a camera's pass: a mesh part with its material, or a particle system.</summary>
internal struct DrawItem
{
    public Renderer Renderer;
    public GpuMesh? Mesh;
    public int Part;
    public Praline.Engine.Rendering.Material? Material;
    public Matrix4x4 World;
    public float Distance;
    public Praline.Engine.Mathematics.Bounds Bounds;

    /// <summary>The camera's point lights that reach the bounds (bits into its lighting's arrays).</summary>
    public int Lights;
}
