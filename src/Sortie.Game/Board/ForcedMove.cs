namespace Quarn;

/// <summary>A scripted move the player must make: select one tray, then tap another.</summary>
public sealed class ForcedMove
{
    public int fromTray;
    public int toTray;
}
