using Praline.Engine.Core;

namespace Praline.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same node draws.</summary>
public sealed class MeshFilter : Component
{
    [Serialized]
    private Mesh? shared;

    // The copy made by the first read of mesh; not designer data.
    private Mesh? ownCopy;

    /// <summary>The mesh, shared with every other user.</summary>
    public Mesh? sharedMesh
    {
        get => shared;
        set => shared = value;
    }

    /// <summary>
    /// The mesh as this filter's own copy, made on first read, so that changing it changes this node
    /// only. Setting it assigns a mesh as it is.
    /// </summary>
    public Mesh? mesh
    {
        get
        {
            if (shared is null || ReferenceEquals(shared, ownCopy))
            {
                return shared;
            }

            ownCopy = shared.Copy(shared.name + " (Instance)");
            shared = ownCopy;
            return ownCopy;
        }

        set => shared = value;
    }
}
