using Sortie.Engine.Tweens;

namespace Quarn;

/// <summary>
/// The interstitial shown when the level's time runs out: it holds the game for a moment, then hands
/// over to the failed panel. Its own show calls <see cref="OnEnter"/> as it opens and <see cref="OnExit"/>
/// when it is over.
/// </summary>
public sealed class PanelTimesUp : BasePanel
{
    /// <summary>Real seconds the panel stays up before the failed panel takes over.</summary>
    public float ShowSeconds { get; set; } = 1.8f;

    private readonly Action _onExit;
    private Tween? _show;

    public PanelTimesUp() => _onExit = OnExit;

    protected override void OnEnable()
    {
        Game.state = GameState.pause;
        OnEnter();
        _show?.Kill();
        _show = World.Tweens.DelayedCall(ShowSeconds, _onExit, realTime: true, owner: SceneObject);
    }

    // Closed by anything else first (another panel, a restart), it must not fail the level afterwards.
    protected override void OnDisable() => _show?.Kill();

    public void OnEnter() => World.Log.Info("Time's up!");

    /// <summary>Play first, so that the failure it asks for is not ignored as coming in a paused game.</summary>
    public void OnExit()
    {
        Game.state = GameState.play;
        Game.Instance?.GameFail();
    }
}
