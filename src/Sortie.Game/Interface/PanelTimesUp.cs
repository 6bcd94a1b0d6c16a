namespace Quarn;

/// <summary>The interstitial shown when the level's time runs out, before the failed panel.</summary>
public sealed class PanelTimesUp : BasePanel
{
}
