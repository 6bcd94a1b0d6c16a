namespace Quarn;

public sealed partial class SpeechBubble
{
    /// <summary>Where along the bubble's lower edge its tail sits.</summary>
    public enum Anchor
    {
        left = 0,
        center = 1,
        right = 2,
    }
}
