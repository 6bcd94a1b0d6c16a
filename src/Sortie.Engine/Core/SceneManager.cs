namespace Sortie.Engine.Core;

/// <summary>
/// Scenes by build index, each a builder in code. Loading replaces every root object except those
/// that survive scene loads; it takes effect at the end of the frame.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<int, Action<World>> _builders = [];
    private readonly List<SceneLoadOperation> _background = [];
    private int? _pending;
    private int _loadFrames = 3;

    internal SceneManager(World world) => _world = world;

    /// <summary>The build index of the scene in place, or -1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Raised after a scene has been built, with its build index.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Frames a background load takes to reach 0.9 (headless it is a fixed count, so tests are exact).</summary>
    public int BackgroundLoadFrames
    {
        get => _loadFrames;
        set => _loadFrames = Math.Max(1, value);
    }

    public void Register(int buildIndex, Action<World> builder)
    {
        if (buildIndex < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "Build indices start at 0.");
        }

        _builders[buildIndex] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public bool IsRegistered(int buildIndex) => _builders.ContainsKey(buildIndex);

    /// <summary>Loads the scene at the end of this frame.</summary>
    public void Load(int buildIndex)
    {
        CheckIndex(buildIndex);
        _pending = buildIndex;
    }

    /// <summary>Builds the scene at once (hosts use this for the very first scene).</summary>
    public void LoadNow(int buildIndex)
    {
        CheckIndex(buildIndex);
        Replace(buildIndex);
    }

    public SceneLoadOperation LoadAsync(int buildIndex)
    {
        CheckIndex(buildIndex);
        var op = new SceneLoadOperation(buildIndex, _loadFrames);
        _background.Add(op);
        return op;
    }

    /// <summary>End of frame: moves background loads along and performs a pending load.</summary>
    internal void EndOfFrame()
    {
        for (var i = 0; i < _background.Count; i++)
        {
            var op = _background[i];
            if (op.FramesLeft > 0)
            {
                op.FramesLeft--;
            }

            op.Progress = 0.9f * (1f - (op.FramesLeft / (float)Math.Max(1, _loadFrames)));
            if (op.FramesLeft == 0 && op.AllowSceneActivation)
            {
                _background.RemoveAt(i);
                Replace(op.BuildIndex);
                op.Progress = 1f;
                op.IsDone = true;
                op.RaiseCompleted();
                return;
            }
        }

        if (_pending is { } index)
        {
            _pending = null;
            Replace(index);
        }
    }

    private void CheckIndex(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene is registered at build index {buildIndex}.");
        }
    }

    private void Replace(int buildIndex)
    {
        _world.DestroySceneObjectsForLoad();
        ActiveSceneIndex = buildIndex;
        _world.Build(() => _builders[buildIndex](_world));
        SceneLoaded?.Invoke(buildIndex);
    }
}
