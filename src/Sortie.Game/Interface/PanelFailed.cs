namespace Quarn;

/// <summary>Shown when a level is lost.</summary>
public sealed class PanelFailed : BasePanel
{
}
