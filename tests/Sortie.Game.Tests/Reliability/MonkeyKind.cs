namespace Sortie.Game.Tests.Reliability;

internal enum MonkeyKind
{
    /// <summary>A press anywhere on the screen: board, HUD, whichever panel is open.</summary>
    Screen,

    /// <summary>A press on or near a tray.</summary>
    Tray,

    /// <summary>The built-in bot plays for the act's frames.</summary>
    Bot,

    /// <summary>The Esc key: settings open, or closed when open.</summary>
    Escape,

    /// <summary>The HUD's restart, or the failed panel's retry when it is open.</summary>
    Restart,

    /// <summary>The completed panel's next button when it is open, otherwise the debug panel's next level.</summary>
    Next,

    /// <summary>Nothing: time passes.</summary>
    Wait,
}
