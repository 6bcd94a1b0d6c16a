namespace Sortie.Engine.UI;

/// <summary>
/// A pressable widget. It is hit through a raycast-target graphic on its object or below it (a label,
/// an icon); the topmost such graphic under a press picks the button.
/// </summary>
public sealed class Button : Selectable
{
    public Button() => OnClick = new ButtonClickedEvent(this);

    /// <summary>Raised on each press that reaches this button while it is interactable.</summary>
    public ButtonClickedEvent OnClick { get; }

    internal override bool TakesPresses => true;

    internal override void Press() => OnClick.Invoke();

    /// <summary>Clicks the button as a press on it would (the keyboard's Enter); false when it takes no clicks now.</summary>
    public bool Click()
    {
        if (!IsInteractable())
        {
            return false;
        }

        Press();
        return true;
    }
}
