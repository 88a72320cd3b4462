namespace Praline.Engine.Core;

/// <summary>
/// Told when a watched node's world pose may have changed (its own move or an ancestor's) or its
/// layer changed, so a system can visit only the nodes that changed instead of all of them.
/// </summary>
/// <remarks>
/// A node that is already marked moved and not read since is not reported again: read its pose
/// when handling the report, and the next change is reported.
/// </remarks>
internal interface INodeWatcher
{
    void NodeChanged(Node node);
}
