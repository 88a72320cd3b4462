namespace Praline.Engine.Core;

/// <summary>
/// A set of layers, one bit per layer (bit n is layer n). Converts to and from its 32-bit value, so it
/// can be passed wherever a mask is taken as an integer; as its own type it cannot be mistaken for a
/// single layer index in an overload.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>The bits of the mask.</summary>
    public int value;

    /// <summary>A mask with these bits.</summary>
    public LayerMask(int value) => this.value = value;

    /// <summary>The mask holding only <paramref name="layer"/> (0 to 31).</summary>
    public static LayerMask FromLayer(int layer)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
        }

        return new LayerMask(1 << layer);
    }

    /// <summary>True when the mask holds <paramref name="layer"/>.</summary>
    public readonly bool Contains(int layer) => (uint)layer <= 31 && (value & (1 << layer)) != 0;

    /// <summary>The mask's bits.</summary>
    public static implicit operator int(LayerMask mask) => mask.value;

    /// <summary>A mask from its bits.</summary>
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask's bits (named form of the conversion).</summary>
    public readonly int ToInt32() => value;

    /// <summary>A mask from its bits (named form of the conversion).</summary>
    public static LayerMask FromInt32(int value) => new(value);

    /// <inheritdoc />
    public readonly bool Equals(LayerMask other) => value == other.value;

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    /// <inheritdoc />
    public override readonly int GetHashCode() => value;

    /// <summary>Bit equality.</summary>
    public static bool operator ==(LayerMask left, LayerMask right) => left.Equals(right);

    /// <summary>Bit inequality.</summary>
    public static bool operator !=(LayerMask left, LayerMask right) => !left.Equals(right);

    /// <inheritdoc />
    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
