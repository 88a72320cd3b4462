namespace Sorvel;

/// <summary>The motion a mover performs.</summary>
public enum MovementType
{
    /// <summary>Oscillate along the node's local axes.</summary>
    ComeAndGoTranslation = 0,

    /// <summary>Turn about the node's local axes.</summary>
    Rotation = 1,
}
