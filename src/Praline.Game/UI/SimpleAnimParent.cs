using Praline.Engine.Core;
using Praline.Engine.UI;

namespace Praline.Game.UI;

/// <summary>
/// Switches, resets or bakes every <see cref="SimpleAnim"/> of its subtree as one. The walk takes the
/// starting node itself, inactive nodes and nodes below nested groups, each node before its children.
/// </summary>
public sealed class SimpleAnimParent : Behaviour
{
    public void SetAnimAllChildren(bool b) => SetAnimRecursively(Node, b);

    public void SetStartStatusAllChildren() => SetStartStatusRecursively(Node);

    public void BakeAllChildren() => BakeRecursively(Node);

    /// <summary><see cref="SimpleAnim.SetAnim"/>(<paramref name="b"/>, false) on every component of the subtree.</summary>
    public void SetAnimRecursively(Node? _parent, bool b) => Walk(_parent, a => a.SetAnim(b, false));

    public void SetStartStatusRecursively(Node? _parent) => Walk(_parent, static a => a.SetStartStatus());

    public void BakeRecursively(Node? _parent) => Walk(_parent, static a => a.SetEndStatusAndBake());

    /// <summary>The group's own background must not catch presses meant for its children.</summary>
    protected override void Awake()
    {
        if (Node.GetComponent<Image>() is { } image)
        {
            image.raycastTarget = false;
        }
    }

    private static void Walk(Node? node, Action<SimpleAnim> apply)
    {
        if (!node.Alive())
        {
            return;
        }

        if (node.GetComponent<SimpleAnim>() is { } anim)
        {
            apply(anim);
        }

        // A handler may reshape the subtree; walk the children as they were.
        foreach (var child in node.Children.ToArray())
        {
            Walk(child, apply);
        }
    }
}
