namespace Quarn;

/// <summary>Shown when a level is won.</summary>
public sealed class PanelCompleted : BasePanel
{
}
