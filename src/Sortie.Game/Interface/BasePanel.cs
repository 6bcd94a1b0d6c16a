using Sortie.Engine.Core;

namespace Quarn;

/// <summary>
/// A screen on the game's canvas. A panel is open exactly while its own object is active, so opening
/// and closing run its enable and disable handlers, which is where each panel sets itself up.
/// </summary>
public abstract class BasePanel : Component
{
    /// <summary>
    /// Opens or closes the panel. Opening with <paramref name="disableOther"/> first closes every modal
    /// panel (this one included, so an open panel runs its disable and enable handlers again).
    /// </summary>
    /// <param name="withDebug">Kept for the callers' sake; it changes nothing.</param>
    public virtual void SetEnabled(bool value, bool disableOther, bool withDebug)
    {
        if (value && disableOther)
        {
            MenuManager.DisableAllMenus();
        }

        SceneObject.SetActive(value);

        // A panel opened from a timer (the win's delay) comes up after the frame's updates; the tutorial
        // must step aside before this frame is drawn, not one frame later.
        TutorialHandler.current?.RefreshClaim();
    }

    /// <summary>The panel's own active flag; whether its parents are active does not matter.</summary>
    public bool IsEnabled() => SceneObject.ActiveSelf;
}
