namespace Quarn;

/// <summary>What a tutorial step points at: a tray by its index on the board, or one of the HUD's action buttons by name.</summary>
public sealed record TutorialTargetDefinition(int? Tray, string? Button)
{
    public const string AttackButton = "attackButton";
    public const string DealButton = "dealButton";

    public static TutorialTargetDefinition ForTray(int index) => new(index, null);

    public static TutorialTargetDefinition ForButton(string name) => new(null, name);

    public override string ToString() => Tray is { } tray ? "tray " + tray : "\"" + Button + "\"";
}
