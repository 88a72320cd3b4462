using System.Numerics;
using Praline.Engine.Core;

namespace Praline.Engine.Deform;

/// <summary>
/// One step of a <see cref="Deformable"/>'s rebuild: moves vertices (and turns their normals) in
/// the mesh's local space. The host applies the enabled deformers on its node in component order.
/// </summary>
public abstract class Deformer : Behaviour
{
    /// <summary>Grows on every change of a setting; the host rebuilds when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Deforms the vertices and normals in place (mesh-local space; normals may be empty).</summary>
    public abstract void Apply(Span<Vector3> vertices, Span<Vector3> normals);

    /// <summary>Records a change of a setting.</summary>
    protected void Changed() => Version++;
}
