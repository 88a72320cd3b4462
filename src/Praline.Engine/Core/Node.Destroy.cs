namespace Praline.Engine.Core;

public sealed partial class Node
{
    /// <summary>
    /// True once the node's destruction has begun: its behaviours' OnDisable and OnDestroy see it
    /// (a behaviour then need not put on a show the node will never draw), and it stays true.
    /// </summary>
    public bool IsBeingDestroyed { get; private set; }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        MarkBeingDestroyed();

        // Behaviours hear OnDisable across the whole subtree before anything is torn down.
        if (activeInHierarchy)
        {
            Scene.Lifecycle.OnSubtreeDeactivated(this);
        }

        DestroySubtree();
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent.children.Remove(this);
            Parent = null;
        }
    }

    private void MarkBeingDestroyed()
    {
        IsBeingDestroyed = true;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkBeingDestroyed();
        }
    }

    private void DestroySubtree()
    {
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].DestroySubtree();
        }

        for (var i = components.Count - 1; i >= 0; i--)
        {
            components[i].DestroyNow(detach: false);
        }

        IsDestroyed = true;
        activeInHierarchy = false;
    }
}
