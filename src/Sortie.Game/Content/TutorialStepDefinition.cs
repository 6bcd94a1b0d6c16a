namespace Quarn;

/// <summary>One tutorial step: what it points at and says, and the flags that decide how it holds play and what performs it.</summary>
public sealed class TutorialStepDefinition
{
    public int Index { get; init; }

    public required TutorialTargetDefinition Target { get; init; }

    public required string Speech { get; init; }

    public SpeechBubble.Anchor Anchor { get; init; } = SpeechBubble.Anchor.center;

    public SpeechBubble.Directon Direction { get; init; } = SpeechBubble.Directon.left;

    public bool CloseDirection { get; init; }

    public bool ManualPosition { get; init; }

    public bool DontPause { get; init; }

    public bool DontForce { get; init; }

    public bool DontShowHand { get; init; }

    public bool FollowLine { get; init; }

    public bool ManualForce { get; init; }

    public bool ManualHandPosition { get; init; }

    /// <summary>Seconds of real time before the next step is shown.</summary>
    public float Delay { get; init; }

    /// <summary>When performed (and not free), the step shows the HUD's attack and deal buttons; for a sub-level without forced moves.</summary>
    public bool ShowActionButtons { get; init; }

    /// <summary>
    /// The level's waves wait for this step: they start when it is performed (and not free), so nothing
    /// walks at the wall while the steps before it are being learnt.
    /// </summary>
    public bool StartsWaves { get; init; }

    /// <summary>Extra height of the bubble above its target, in canvas units; null keeps the builder's.</summary>
    public float? BubbleOffsetY { get; init; }

    /// <summary>Nothing but the board's forced moves can perform it: it leaves play running, hides the tap catcher, and ignores taps.</summary>
    public bool WaitsForBoard => DontPause && !DontForce && Target.Tray is not null;

    /// <summary>Only a press of the named HUD button performs it.</summary>
    public bool WaitsForButton(string button) => DontPause && !DontForce && Target.Button == button;
}
