namespace Quarn;

public sealed partial class SpeechBubble
{
    /// <summary>Which way the bubble's tail points.</summary>
    public enum Directon
    {
        left = 0,
        right = 1,
    }
}
