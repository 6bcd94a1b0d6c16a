using Sortie.Engine.Core;

namespace Quarn;

/// <summary>One step of a tutorial. Only what the board and the HUD call is here so far.</summary>
public sealed class TutorialStep : Component
{
    public int index;

    /// <summary>How many times the step has been performed; the board's forced moves perform it once per matching tap.</summary>
    public int PerformedCount { get; private set; }

    public void PerformStep()
    {
        PerformedCount++;
    }
}
