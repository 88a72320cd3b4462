using Praline.Engine.Core;

namespace Praline.Game.Flow;

/// <summary>Marks where the scene content keeps its layer set-up; it has no data and no behaviour of its own.</summary>
public sealed class Layers : Behaviour
{
}
