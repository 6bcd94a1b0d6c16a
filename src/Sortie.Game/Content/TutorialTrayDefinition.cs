namespace Quarn;

/// <summary>Fixed starting colours for one tray, bottom first.</summary>
public sealed record TutorialTrayDefinition(int Index, IReadOnlyList<int> Soldiers);
