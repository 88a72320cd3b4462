namespace Praline.Engine.Core;

/// <summary>
/// A scene node and its transform in one: name, layer, active flag, parent and children, local and
/// world pose, and the components attached to it.
/// </summary>
/// <remarks>
/// A new node goes to the scene being built on this thread (see <see cref="Scene.BuildInto"/>) or
/// else to the active scene, as a root. Nodes are used from the main thread only, except while a
/// detached scene is built on a worker thread, which then owns its nodes alone.
/// </remarks>
public sealed partial class Node : EngineObject
{
    private string name;
    private int layer;
    private bool activeSelf = true;
    private bool activeInHierarchy = true;

    /// <summary>Creates an active root node in the scene being built, or the active scene.</summary>
    public Node(string name = "Node")
        : this(name, Scene.CurrentTarget)
    {
    }

    /// <summary>Creates an active root node in <paramref name="scene"/>.</summary>
    public Node(string name, Scene scene)
    {
        this.name = name;
        Scene = scene;
        scene.AddRoot(this);
    }

    /// <inheritdoc />
    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>The scene this node lives in.</summary>
    public Scene Scene { get; private set; }

    /// <summary>The node's layer, 0 to 31; its colliders collide by it.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }

            if (layer != value)
            {
                layer = value;
                LayerVersion++;
                Watcher?.NodeChanged(this);
            }
        }
    }

    /// <summary>Bumped whenever <see cref="Layer"/> changes, so systems can notice.</summary>
    public int LayerVersion { get; private set; }

    /// <summary>The system told of this node's moves and layer changes (the physics world of its colliders), if any.</summary>
    internal INodeWatcher? Watcher { get; set; }

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this node and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    /// <summary>
    /// Switches the node's own active flag. Components of nodes that become active in the hierarchy
    /// are awakened (first time) and enabled; those that become inactive are disabled and their routines end.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        var before = activeInHierarchy;
        RecomputeActiveFlags();
        if (before == activeInHierarchy)
        {
            return;
        }

        if (activeInHierarchy)
        {
            Scene.Lifecycle.OnSubtreeActivated(this);
        }
        else
        {
            Scene.Lifecycle.OnSubtreeDeactivated(this);
        }
    }

    /// <summary>Sets <see cref="activeInHierarchy"/> over a subtree without lifecycle calls (parenting, cloning).</summary>
    internal void RecomputeActiveFlags()
    {
        activeInHierarchy = activeSelf && (Parent is null || Parent.activeInHierarchy);
        foreach (var child in children)
        {
            child.RecomputeActiveFlags();
        }
    }

    internal void SetActiveSelfRaw(bool value) => activeSelf = value;
}
