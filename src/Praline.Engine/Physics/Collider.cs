using Praline.Engine.Core;

namespace Praline.Engine.Physics;

/// <summary>A shape that collides or, as a trigger, reports overlaps.</summary>
public abstract class Collider : Behaviour
{
}
