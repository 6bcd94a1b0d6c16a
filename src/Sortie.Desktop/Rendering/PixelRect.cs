namespace Sortie.Desktop.Rendering;

/// <summary>A rectangle of whole window pixels from the top left, <see cref="X1"/> and <see cref="Y1"/> past its last column and row.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);

    /// <summary>The pixels any part of the box from (<paramref name="minX"/>, <paramref name="minY"/>) to (<paramref name="maxX"/>, <paramref name="maxY"/>) touches, and a pixel more all round.</summary>
    public static PixelRect Around(float minX, float minY, float maxX, float maxY) =>
        new((int)MathF.Floor(minX) - 1, (int)MathF.Floor(minY) - 1, (int)MathF.Ceiling(maxX) + 1, (int)MathF.Ceiling(maxY) + 1);

    public PixelRect Union(PixelRect other) => IsEmpty ? other : other.IsEmpty ? this
        : new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));

    public PixelRect Intersect(PixelRect other) => new(Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));

    public bool Overlaps(PixelRect other) => !Intersect(other).IsEmpty;
}
