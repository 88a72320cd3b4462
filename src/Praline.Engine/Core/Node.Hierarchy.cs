using System.Numerics;

namespace Praline.Engine.Core;

public sealed partial class Node
{
    private readonly List<Node> children = [];

    /// <summary>The parent node, or null for a root.</summary>
    public Node? Parent { get; private set; }

    /// <summary>The topmost ancestor (the node itself for a root).</summary>
    public Node Root
    {
        get
        {
            var n = this;
            while (n.Parent is not null)
            {
                n = n.Parent;
            }

            return n;
        }
    }

    /// <summary>How many direct children the node has.</summary>
    public int ChildCount => children.Count;

    /// <summary>The direct children, in sibling order.</summary>
    public IReadOnlyList<Node> Children => children;

    /// <summary>
    /// Makes room for <paramref name="count"/> children in all, so that taking them in later (in a
    /// frame where nothing else is made) allocates nothing.
    /// </summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    /// <summary>The direct child at <paramref name="index"/>.</summary>
    public Node GetChild(int index) => children[index];

    /// <summary>This node's place among its siblings.</summary>
    public int GetSiblingIndex() => Parent is null ? Scene.RootIndex(this) : Parent.children.IndexOf(this);

    /// <summary>Moves the node to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent is null ? Scene.RootList : Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Moves the node to the end of its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Finds a descendant by a path of names separated by '/', each step a direct child ("a/b"); null if absent.
    /// </summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in node.children)
            {
                if (c.name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            node = next;
        }

        return node;
    }

    /// <summary>True when <paramref name="ancestor"/> is this node or one of its ancestors.</summary>
    public bool IsChildOf(Node ancestor)
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Puts the node under <paramref name="newParent"/> (null for a root). With <paramref name="worldPositionStays"/>
    /// the world pose is kept and the local pose recomputed; otherwise the local pose is kept.
    /// A node moved under a parent of another scene moves to that scene with its subtree.
    /// </summary>
    public void SetParent(Node? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, Parent) || IsDestroyed)
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot put '{name}' under its own descendant '{newParent.name}'.");
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent.children.Remove(this);
        }

        Parent = newParent;
        if (newParent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            newParent.children.Add(this);
            if (!ReferenceEquals(newParent.Scene, Scene))
            {
                var from = Scene;
                from.Lifecycle.Forget(this);
                MoveToScene(newParent.Scene);
                Scene.Lifecycle.Adopt(this);
            }
        }

        if (worldPositionStays)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = SafeDivide(worldScale, parentScale);
            localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
            localPosition = newParent is null ? worldPos : Vector3.Transform(worldPos, newParent.WorldToLocal);
        }

        MarkDirtyForce();
        RefreshActiveInHierarchy();
    }

    /// <summary>Attaches without pose or lifecycle work (cloning builds hierarchies this way).</summary>
    internal void AttachRaw(Node parent)
    {
        Scene.RemoveRoot(this);
        Parent = parent;
        parent.children.Add(this);
        MarkDirtyForce();
    }

    private void MoveToScene(Scene target)
    {
        Scene = target;
        foreach (var c in children)
        {
            c.MoveToScene(target);
        }
    }

    private void MarkDirtyForce()
    {
        dirty = false;
        MarkDirty();
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0f ? 0f : a.X / b.X, b.Y == 0f ? 0f : a.Y / b.Y, b.Z == 0f ? 0f : a.Z / b.Z);
}
