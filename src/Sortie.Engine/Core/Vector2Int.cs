namespace Sortie.Engine.Core;

/// <summary>A pair of integers: grid sizes, cell coordinates.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static Vector2Int Zero => default;

    public override string ToString() => $"({X}, {Y})";
}
