namespace Sortie.Engine.Core;

/// <summary>A scene loading in the background. It reaches 0.9 and waits there until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, int framesToLoad)
    {
        BuildIndex = buildIndex;
        FramesLeft = framesToLoad;
    }

    public int BuildIndex { get; }

    /// <summary>When false the load stops at 0.9 and the old scene stays.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>0 to 0.9 while loading, 1 once the new scene is in place.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Raised once when the new scene is in place.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal int FramesLeft { get; set; }

    internal int FramesTotal => Math.Max(1, FramesLeft);

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
