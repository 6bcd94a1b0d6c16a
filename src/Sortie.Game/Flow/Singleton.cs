using Sortie.Engine.Core;

namespace Quarn;

/// <summary>
/// Base of the managers that exist once for the whole run. The first one found becomes the instance
/// and survives scene loads; a later duplicate removes its own object.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    private Status status = Status.Wait;

    static Singleton() => WorldStatics.Register(static () => Instance = null!);

    /// <summary>The one instance, or null before the first creation step.</summary>
    public static T Instance { get; private set; } = null!;

    public void SetStatus(Status value) => status = value;

    public Status GetStatus() => status;

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed || Instance.SceneObject.IsDestroyed)
        {
            Instance = World.FindFirst<T>()!;
        }
        else if (!ReferenceEquals(Instance, this))
        {
            World.Destroy(SceneObject);
        }

        World.DontDestroyOnLoad(SceneObject);
    }
}
