using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// The registry of the game's panels. It sits on the canvas's object, finds the panels below it once
/// and hands them out, so any part of the game reaches a panel without a reference of its own.
/// </summary>
public sealed class MenuManager : Singleton<MenuManager>
{
    /// <summary>Raised whenever the settings panel is shown; nothing lowers it.</summary>
    public static bool isPanelOpen;

    static MenuManager() => WorldStatics.Register(static () =>
    {
        PanelGame = null!;
        PanelFailed = null!;
        PanelCompleted = null!;
        PanelSettings = null!;
        PanelDebug = null!;
        PanelTimesUp = null!;
        PanelRefillLives = null!;
        Canvas = null!;
        SplashScreenFinished = false;
        isPanelOpen = false;
    });

    public static PanelGame PanelGame { get; private set; } = null!;

    public static PanelFailed PanelFailed { get; private set; } = null!;

    public static PanelCompleted PanelCompleted { get; private set; } = null!;

    public static PanelSettings PanelSettings { get; private set; } = null!;

    public static PanelDebug PanelDebug { get; private set; } = null!;

    public static PanelTimesUp PanelTimesUp { get; private set; } = null!;

    public static PanelRefillLives PanelRefillLives { get; private set; } = null!;

    /// <summary>The canvas on the registry's own object.</summary>
    public static Canvas Canvas { get; private set; } = null!;

    public static bool SplashScreenFinished { get; private set; }

    /// <summary>
    /// Finds the first panel of each kind on this object or below it, hidden ones included, and the
    /// canvas on this object. Panels made afterwards are not found; a missing one is stored as none.
    /// </summary>
    public void Init()
    {
        SplashScreenFinished = false;
        PanelGame = GetComponentInChildren<PanelGame>(includeInactive: true)!;
        PanelFailed = GetComponentInChildren<PanelFailed>(includeInactive: true)!;
        PanelCompleted = GetComponentInChildren<PanelCompleted>(includeInactive: true)!;
        PanelSettings = GetComponentInChildren<PanelSettings>(includeInactive: true)!;
        PanelDebug = GetComponentInChildren<PanelDebug>(includeInactive: true)!;
        PanelTimesUp = GetComponentInChildren<PanelTimesUp>(includeInactive: true)!;
        PanelRefillLives = GetComponentInChildren<PanelRefillLives>(includeInactive: true)!;
        Canvas = GetComponent<Canvas>()!;
    }

    /// <summary>
    /// Closes the five modal panels: failed, completed, settings, time's up and refill lives. The HUD
    /// and the debug panel are left as they are.
    /// </summary>
    public static void DisableAllMenus()
    {
        // A scene (or a test) without one of the panels simply has nothing of that kind to close.
        Hide(PanelFailed);
        Hide(PanelCompleted);
        Hide(PanelSettings);
        Hide(PanelTimesUp);
        Hide(PanelRefillLives);
    }

    /// <summary>
    /// Whether one of those five modal panels is open: while one is, it owns the screen and the
    /// player's presses, and nothing of the level (the tutorial included) may draw or answer over it.
    /// </summary>
    public static bool IsModalPanelOpen() =>
        IsOpen(PanelFailed) || IsOpen(PanelCompleted) || IsOpen(PanelSettings) || IsOpen(PanelTimesUp) || IsOpen(PanelRefillLives);

    private static bool IsOpen(BasePanel? panel) => panel is { IsDestroyed: false } && panel.SceneObject.ActiveInHierarchy;

    private static void Hide(BasePanel? panel)
    {
        if (panel is { IsDestroyed: false })
        {
            panel.SetEnabled(false, false, false);
        }
    }
}
