using System.Diagnostics.CodeAnalysis;

namespace Praline.Engine.Core;

/// <summary>Liveness checks for engine objects.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when the object is not null and has not been destroyed.</summary>
    /// <remarks>Where game rules say "a destroyed node equals none", write the test with this.</remarks>
    public static bool Alive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
