using System.Collections;
using Sortie.Engine.Routines;
using Sortie.Engine.UI;

namespace Quarn.UI;

/// <summary>
/// A pressable button with its own action event: a press plays the press animation and fires the action,
/// at once or, when <see cref="CustomButtonBase.delayed"/>, once the animation has ended.
/// </summary>
public class CustomActionButton : CustomButtonBase
{
    private const float DelaySeconds = 0.24f;

    private readonly Action _onButtonPressed;

    public CustomActionButton() => _onButtonPressed = OnButtonPressed;

    /// <summary>What the button does; other components add their handlers here, in code or in the builder.</summary>
    public readonly UiEvent action = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        button?.OnClick.AddListener(_onButtonPressed);
    }

    public override void OnButtonPressed()
    {
        base.OnButtonPressed();
        if (delayed)
        {
            // The routine belongs to this object: hidden before it fires, the action never comes.
            StartRoutine(FireLater());
        }
        else
        {
            action.Invoke();
        }
    }

    private IEnumerator FireLater()
    {
        yield return Wait.Seconds(DelaySeconds);
        action.Invoke();
    }
}
