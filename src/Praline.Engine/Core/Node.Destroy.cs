namespace Praline.Engine.Core;

public sealed partial class Node
{
    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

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
