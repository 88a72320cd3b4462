using Praline.Engine.Core;
using Praline.Engine.Mathematics;

namespace Praline.Engine.Rendering;

/// <summary>
/// Something drawn with materials: meshes, particles. Drawn while it is enabled and its node is active.
/// </summary>
/// <remarks>
/// <see cref="sharedMaterials"/> are shared with every other user. The first read of
/// <see cref="material"/> or <see cref="materials"/> gives this renderer its own copies, so changing
/// them changes this renderer only. A clone of the node shares whatever this renderer holds, and
/// makes its own copies on its own first access.
/// </remarks>
public abstract class Renderer : Behaviour
{
    [Serialized]
    private Material?[] materialSlots = [];

    // Copies this renderer made; not designer data, so a clone starts without any.
    private Material?[]? ownCopies;

    /// <summary>Whether the renderer darkens what lies below it (a soft blob shadow).</summary>
    public bool castShadows = true;

    /// <summary>Whether shadows of other renderers fall on it.</summary>
    public bool receiveShadows = true;

    /// <summary>The materials, shared with every other user; one per sub-mesh (the last repeats).</summary>
    public Material?[] sharedMaterials
    {
        get => materialSlots;
        set => materialSlots = value is null ? [] : (Material?[])value.Clone();
    }

    /// <summary>The first shared material.</summary>
    public Material? sharedMaterial
    {
        get => materialSlots.Length > 0 ? materialSlots[0] : null;
        set
        {
            if (materialSlots.Length == 0)
            {
                materialSlots = [value];
            }
            else
            {
                materialSlots[0] = value;
            }
        }
    }

    /// <summary>
    /// The first material as this renderer's own copy (made on first read; none if there is no
    /// material). Setting it puts a material in the first slot as it is, without copying.
    /// </summary>
    public Material? material
    {
        get => OwnCopy(0);
        set => sharedMaterial = value;
    }

    /// <summary>All materials as this renderer's own copies (made on first read). Setting assigns as they are.</summary>
    public Material?[] materials
    {
        get
        {
            for (var i = 0; i < materialSlots.Length; i++)
            {
                OwnCopy(i);
            }

            return (Material?[])materialSlots.Clone();
        }

        set => sharedMaterials = value;
    }

    /// <summary>The box around what the renderer draws, in world space.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>True when the renderer should be drawn this frame.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The material drawn for sub-mesh <paramref name="index"/> (the last one repeats), or none.</summary>
    public Material? MaterialFor(int index) =>
        materialSlots.Length == 0 ? null : materialSlots[Math.Min(index, materialSlots.Length - 1)];

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderWorld.Of(Node.Scene).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderWorld.Of(Node.Scene).Remove(this);

    private Material? OwnCopy(int slot)
    {
        if (slot >= materialSlots.Length)
        {
            return null;
        }

        var current = materialSlots[slot];
        if (current is null)
        {
            return null;
        }

        if (ownCopies is null || ownCopies.Length != materialSlots.Length)
        {
            var grown = new Material?[materialSlots.Length];
            if (ownCopies is not null)
            {
                Array.Copy(ownCopies, grown, Math.Min(ownCopies.Length, grown.Length));
            }

            ownCopies = grown;
        }

        if (ReferenceEquals(ownCopies[slot], current))
        {
            return current;
        }

        var copy = new Material(current) { name = current.name + " (Instance)" };
        materialSlots[slot] = copy;
        ownCopies[slot] = copy;
        return copy;
    }
}
