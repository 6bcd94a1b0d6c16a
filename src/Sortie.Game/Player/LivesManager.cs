using Sortie.Engine.Core;

namespace Quarn;

/// <summary>The lives of the player. Only the count that gates play is here so far; restoring lives comes later.</summary>
public sealed class LivesManager : Component
{
    public static LivesManager? current;

    public int totalLives;

    static LivesManager() => WorldStatics.Register(static () => current = null);

    protected override void Awake() => current = this;
}
