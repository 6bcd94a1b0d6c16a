namespace Quarn;

/// <summary>A scripted move between two trays, by tray index.</summary>
public sealed record ForcedMoveDefinition(int FromTray, int ToTray);
