using Praline.Engine.Core;
using Praline.Engine.Diagnostics;

namespace Praline.Game.Flow;

/// <summary>
/// The lazily found single instance behind the managers' <c>Instance</c> accessors.
/// </summary>
/// <remarks>
/// The scene searched remembers what it found (<see cref="EngineObject.FindSingle{T}"/>), so each run
/// and each scene being built has its own: a manager of one run is never handed to another. A
/// remembered object that has been destroyed (the scene was replaced) is searched for again.
/// </remarks>
public static class SingleInstance
{
    /// <summary>The warning written when the scene holds no object of the asked type.</summary>
    public const string MissingLine = "싱글톤 예외발생";

    /// <summary>
    /// The first object of type <typeparamref name="T"/> in the active scene (in the scene being built,
    /// on a builder's thread). Writes <see cref="MissingLine"/> and yields null when there is none.
    /// </summary>
    public static T? Get<T>()
        where T : Component
    {
        var found = EngineObject.FindSingle<T>();
        if (found is null)
        {
            Log.Warning(MissingLine);
        }

        return found;
    }
}
