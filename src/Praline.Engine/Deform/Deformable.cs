using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Rendering;

namespace Praline.Engine.Deform;

/// <summary>
/// Host of deformers: keeps the node's original mesh and, after every frame's updates, rebuilds a
/// working copy from it through the enabled <see cref="Deformer"/>s on the same node (in component
/// order), but only when a deformer changed or was switched. The node's <see cref="MeshFilter"/>
/// draws the working copy. Switched off, it stops updating and the mesh keeps its last shape.
/// </summary>
public sealed class Deformable : Behaviour
{
    [Serialized]
    private Mesh? original;

    private Mesh? working;
    private Mesh? appliedTo;
    private long appliedSignature = long.MinValue;

    /// <summary>The undeformed mesh (taken from the mesh filter when the host wakes, unless set).</summary>
    public Mesh? OriginalMesh
    {
        get => original;
        set
        {
            original = value;
            appliedSignature = long.MinValue;
        }
    }

    /// <summary>The deformed copy drawn by the mesh filter, once built.</summary>
    public Mesh? DeformedMesh => working;

    /// <summary>Rebuilds the working mesh now if anything changed (the host does this itself in LateUpdate).</summary>
    public void UpdateMesh()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter is null)
        {
            return;
        }

        if (original is null)
        {
            original = filter.sharedMesh;
            if (original is null)
            {
                return;
            }
        }

        if (working is null || !ReferenceEquals(appliedTo, original))
        {
            working = original.Copy(original.name + " (Deformed)");
            appliedTo = original;
            appliedSignature = long.MinValue;
        }

        if (!ReferenceEquals(filter.sharedMesh, working))
        {
            filter.sharedMesh = working;
        }

        var signature = Signature();
        if (signature == appliedSignature)
        {
            return;
        }

        appliedSignature = signature;
        Rebuild();
    }

    /// <inheritdoc />
    protected internal override void Awake() => UpdateMesh();

    /// <inheritdoc />
    protected internal override void LateUpdate() => UpdateMesh();

    private long Signature()
    {
        var h = new HashCode();
        h.Add(original!.Version);

        // By index: this runs every frame, and the interface's enumerator would be boxed.
        var components = Node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Deformer d && !d.IsDestroyed)
            {
                h.Add(d);
                h.Add(d.Version);
                h.Add(d.IsActiveAndEnabled);
            }
        }

        return h.ToHashCode();
    }

    private void Rebuild()
    {
        var src = original!;
        var mesh = working!;
        var n = src.vertexCount;
        var v = mesh.vertices.Length == n ? mesh.vertices : new Vector3[n];
        src.vertices.CopyTo(v, 0);
        var hasNormals = src.normals.Length == n;
        var nrm = hasNormals ? (mesh.normals.Length == n ? mesh.normals : new Vector3[n]) : [];
        if (hasNormals)
        {
            src.normals.CopyTo(nrm, 0);
        }

        var components = Node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Deformer d && d.IsActiveAndEnabled)
            {
                d.Apply(v, nrm);
            }
        }

        // Assigning moves the mesh's version (the renderer re-uploads) and refreshes its bounds.
        mesh.vertices = v;
        if (hasNormals)
        {
            mesh.normals = nrm;
        }
    }
}
