namespace Quarn;

/// <summary>Fixed starting soldiers for one tray of a tutorial sub-level.</summary>
public sealed class TutorialTray
{
    /// <summary>The tray's position in <see cref="Level.trays"/>.</summary>
    public int index;

    /// <summary>Colours to spawn into the tray, bottom first.</summary>
    public int[] soldiers = [];
}
