namespace Quarn;

/// <summary>The lives definition: how many make a full stock and how long one takes to come back.</summary>
public sealed class ResourceScriptable
{
    /// <summary>Lives in a full stock; also what a fresh installation starts with.</summary>
    public int max;

    /// <summary>Seconds it takes for one life to come back.</summary>
    public int restoreDuration;
}
