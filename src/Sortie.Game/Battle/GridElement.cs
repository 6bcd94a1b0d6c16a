namespace Quarn;

/// <summary>One cell of a level layout: what stands there and in which colour.</summary>
public sealed class GridElement
{
    public string value = "0";
    public int colorIndex;
}
