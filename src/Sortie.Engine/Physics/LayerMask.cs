namespace Sortie.Engine.Physics;

/// <summary>
/// A set of physics layers (0 to 31) as a bit mask: bit n stands for layer n. Converts to and from a
/// plain int, so either can be handed to the queries.
/// </summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>The mask of every layer.</summary>
    public const int AllLayers = -1;

    public LayerMask(int value) => Value = value;

    public int Value { get; }

    public static LayerMask Everything => new(AllLayers);

    public static LayerMask Nothing => new(0);

    /// <summary>The mask of the given layers. Make a mask once and keep it rather than building it every frame.</summary>
    public static LayerMask GetMask(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            mask |= Bit(layer);
        }

        return new LayerMask(mask);
    }

    /// <summary>The bit of one layer.</summary>
    public static int Bit(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
        }

        return 1 << layer;
    }

    public bool Contains(int layer) => layer is >= 0 and <= 31 && (Value & (1 << layer)) != 0;

    /// <summary>This mask with one more layer.</summary>
    public LayerMask With(int layer) => new(Value | Bit(layer));

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override int GetHashCode() => Value;

    public static bool operator ==(LayerMask left, LayerMask right) => left.Value == right.Value;

    public static bool operator !=(LayerMask left, LayerMask right) => left.Value != right.Value;

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
