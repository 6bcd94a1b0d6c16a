namespace Sortie.Engine.Tweens;

/// <summary>The shape of a tween's progress over one loop.</summary>
public enum Ease
{
    Linear = 0,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,

    /// <summary>Pulls back a little before setting off.</summary>
    InBack,

    /// <summary>Overshoots the end a little, then settles on it.</summary>
    OutBack,
}
