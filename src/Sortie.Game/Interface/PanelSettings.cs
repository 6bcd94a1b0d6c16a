namespace Quarn;

/// <summary>Sound and haptics switches, and a restart.</summary>
public sealed class PanelSettings : BasePanel
{
}
