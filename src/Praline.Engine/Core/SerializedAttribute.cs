namespace Praline.Engine.Core;

/// <summary>
/// Marks a non-public field of a component (or of a serialisable record) as designer data that
/// <see cref="EngineObject.Instantiate{T}(T, Node?)"/> copies to clones, as it copies public fields.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute;
