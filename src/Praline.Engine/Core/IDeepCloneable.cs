namespace Praline.Engine.Core;

/// <summary>Data that <see cref="EngineObject.Instantiate{T}(T, Node?)"/> deep-copies into clones (curves, for one).</summary>
public interface IDeepCloneable
{
    /// <summary>An independent copy.</summary>
    object DeepClone();
}
