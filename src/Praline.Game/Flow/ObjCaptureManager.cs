using Praline.Engine.Core;

namespace Praline.Game.Flow;

/// <summary>Marks the capture set-up in the scene content; it has no data and no behaviour of its own.</summary>
public sealed class ObjCaptureManager : Behaviour
{
}
