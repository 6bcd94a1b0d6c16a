using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Tweens;
using Sortie.Engine.UI;

namespace Quarn.UI;

/// <summary>
/// A button that answers a press with a short swell and settle, and takes no second press until it has
/// settled. Subclasses decide what the press does; this class adds nothing to the button's clicks.
/// </summary>
public class CustomButtonBase : Component
{
    private const float SwellScale = 1.1f;
    private const float SwellSeconds = 0.1f;
    private const float SettleSeconds = 0.12f;

    public Button? button;

    /// <summary>When set, the action waits for the press animation to end before it fires.</summary>
    public bool delayed;

    protected override void OnEnable() => button = GetComponent<Button>();

    public virtual void OnButtonPressed()
    {
        if (button is null)
        {
            return;
        }

        OnClickButtonAnimation(button.Transform, button.Transform.LocalScale.X);
    }

    protected override void OnDisable()
    {
        // Only what code added goes; the handlers a builder set up stay with the button.
        button?.OnClick.RemoveAllListeners();
    }

    /// <summary>Locks the button, swells it on every axis from <paramref name="defaultScale"/> and settles it back, then unlocks it.</summary>
    public void OnClickButtonAnimation(Transform t, float defaultScale)
    {
        ArgumentNullException.ThrowIfNull(t);
        var pressed = t.SceneObject.GetComponent<Button>();
        if (pressed is not null)
        {
            pressed.Interactable = false;
        }

        World.Tweens.Kill(t);
        World.Tweens.Scale(t, new Vector3(defaultScale * SwellScale), SwellSeconds)
            .SetEase(Ease.Linear)
            .OnComplete(() => World.Tweens.Scale(t, new Vector3(defaultScale), SettleSeconds)
                .SetEase(Ease.Linear)
                .OnComplete(() =>
                {
                    if (pressed is not null)
                    {
                        pressed.Interactable = true;
                    }
                }));
    }
}
