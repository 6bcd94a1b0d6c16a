namespace Quarn;

/// <summary>The hidden panel for test devices; it opens and closes its own inner menu.</summary>
public sealed class PanelDebug : BasePanel
{
}
