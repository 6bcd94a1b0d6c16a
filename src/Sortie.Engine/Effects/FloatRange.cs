using Sortie.Engine.Core;

namespace Sortie.Engine.Effects;

/// <summary>
/// A closed range of floats a value is drawn from (uniformly); a single float converts to a range of one value.
/// </summary>
public readonly struct FloatRange : IEquatable<FloatRange>
{
    public FloatRange(float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max))
        {
            throw new ArgumentOutOfRangeException(nameof(min), $"A range needs finite bounds, got [{min}, {max}].");
        }

        if (max < min)
        {
            throw new ArgumentException($"A range's upper bound {max} is below its lower bound {min}.", nameof(max));
        }

        Min = min;
        Max = max;
    }

    public float Min { get; }

    public float Max { get; }

    public static implicit operator FloatRange(float value) => new(value, value);

    public static bool operator ==(FloatRange a, FloatRange b) => a.Equals(b);

    public static bool operator !=(FloatRange a, FloatRange b) => !a.Equals(b);

    public bool Equals(FloatRange other) => Min.Equals(other.Min) && Max.Equals(other.Max);

    public override bool Equals(object? obj) => obj is FloatRange other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Min, Max);

    public override string ToString() => Min == Max ? Min.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"[{Min}, {Max}]";

    /// <summary>Draws a value; a range of one value draws nothing from the generator.</summary>
    internal float Pick(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
}
