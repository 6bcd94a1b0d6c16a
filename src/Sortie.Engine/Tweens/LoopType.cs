namespace Sortie.Engine.Tweens;

/// <summary>How a looping tween begins its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start to the end again.</summary>
    Restart = 0,

    /// <summary>Loops alternate: start to end, then back from end to start.</summary>
    Yoyo,
}
