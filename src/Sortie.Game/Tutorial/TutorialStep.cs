using Sortie.Engine.Core;

namespace Quarn;

/// <summary>One step of a tutorial. Only what the board and the HUD call is here so far.</summary>
public sealed class TutorialStep : Component
{
    public int index;

    public void PerformStep()
    {
    }
}
