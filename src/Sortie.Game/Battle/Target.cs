namespace Quarn;

/// <summary>A level goal as authored: the kind of target, its index and how many.</summary>
public sealed class Target
{
    public TargetType type;
    public int index;
    public int count;
}
