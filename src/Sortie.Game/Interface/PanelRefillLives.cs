namespace Quarn;

/// <summary>Offers a refill of lives for coins when none are left.</summary>
public sealed class PanelRefillLives : BasePanel
{
    /// <summary>Opened before any level was put in play, so buying must start one rather than restart.</summary>
    public bool m_at_start;
}
