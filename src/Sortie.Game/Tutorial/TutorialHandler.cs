using Sortie.Engine.Core;

namespace Quarn;

/// <summary>The scripted step chain of a tutorial level. Only the hooks the board and the HUD call are here so far.</summary>
public sealed class TutorialHandler : Component
{
    public static TutorialHandler? current;

    public TutorialStep? activeStep;

    static TutorialHandler() => WorldStatics.Register(static () => current = null);

    protected override void Awake() => current = this;
}
