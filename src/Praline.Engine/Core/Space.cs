namespace Praline.Engine.Core;

/// <summary>Which frame a relative move or turn is measured in.</summary>
public enum Space
{
    /// <summary>The world's axes.</summary>
    World = 0,
    /// <summary>The node's own axes.</summary>
    Self = 1,
}
