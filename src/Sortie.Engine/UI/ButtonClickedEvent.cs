namespace Sortie.Engine.UI;

/// <summary>The clicks of a <see cref="Button"/>.</summary>
public sealed class ButtonClickedEvent : UiEvent
{
    public ButtonClickedEvent()
    {
    }

    internal ButtonClickedEvent(Button owner)
        : base(owner, "OnClick")
    {
    }
}
