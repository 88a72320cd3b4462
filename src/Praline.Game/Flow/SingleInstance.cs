using Praline.Engine.Core;
using Praline.Engine.Diagnostics;

namespace Praline.Game.Flow;

/// <summary>
/// The lazily found single instance behind the managers' <c>Instance</c> accessors.
/// </summary>
/// <remarks>
/// Each manager keeps its own class-wide cache and hands it in by reference, so one helper serves all
/// of them. A cache whose object has been destroyed (the scene was replaced) is searched again.
/// </remarks>
public static class SingleInstance
{
    /// <summary>The information line written when the scene holds no object of the asked type.</summary>
    public const string MissingLine = "싱글톤 예외발생";

    /// <summary>
    /// The cached object if it is alive; otherwise the first one of type <typeparamref name="T"/> in the
    /// active scene, which is cached. Writes <see cref="MissingLine"/> and yields null when there is none.
    /// </summary>
    public static T? Get<T>(ref T? cache)
        where T : Component
    {
        if (cache.Alive())
        {
            return cache;
        }

        cache = EngineObject.FindFirst<T>();
        if (cache is null)
        {
            Log.Info(MissingLine);
        }

        return cache;
    }
}
