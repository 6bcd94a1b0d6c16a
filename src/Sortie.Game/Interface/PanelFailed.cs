using Quarn.Resources;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// Shown when a level is lost. The life is spent here, when the level is lost, so that retrying costs
/// nothing more; with no life left the retry offers the refill panel instead.
/// </summary>
public sealed class PanelFailed : BasePanel
{
    public Button? btnRetry;

    private readonly Action _onRetryClicked;

    public PanelFailed() => _onRetryClicked = OnRetryClicked;

    protected override void Start() => btnRetry?.OnClick.AddListener(_onRetryClicked);

    protected override void OnEnable()
    {
        World.Log.Info("Failed: the level is lost and the failed panel is open.");
        Game.Instance?.onLevelFailed?.TriggerEvent();
        if (Game.properties.useLivesSystem && LivesManager.current is { IsDestroyed: false } lives)
        {
            lives.Use(null);
        }
    }

    public void OnRetryClicked()
    {
        if (!Game.properties.useLivesSystem || (LivesManager.current is { IsDestroyed: false } lives && lives.totalLives > 0))
        {
            RestartLevel();
            return;
        }

        World.Log.Info("Out of Lives!");
        if (MenuManager.PanelRefillLives is { IsDestroyed: false } refill)
        {
            refill.m_at_start = false;

            // Over this panel, which stays open beneath it until the refill restarts the level or is refused.
            refill.SetEnabled(true, false, true);
        }
        else
        {
            World.Log.Warn("Out of lives and no refill panel to offer more.");
        }
    }

    private void RestartLevel()
    {
        if (Singleton<AnalyticsManager>.Instance is { } analytics)
        {
            analytics.attemptOnLevel++;
        }

        Game.Instance?.RestartLevel();
        MenuManager.DisableAllMenus();
    }
}
