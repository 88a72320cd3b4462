using Praline.Engine.Core;
using Praline.Engine.UI;

namespace Praline.Game.Collection;

/// <summary>One cell of the collection's grid: a frame, the thumbnail and a caption (designer data on the tile template).</summary>
public sealed class CollectionTile : Component
{
    /// <summary>Shows the thumbnail.</summary>
    public RawImage? picture;

    /// <summary>The caption under the picture (the play-through number).</summary>
    public Label? caption;

    /// <summary>The treat shown, or 0 for none.</summary>
    public int entryId;
}
