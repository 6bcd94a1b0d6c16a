namespace Quarn;

/// <summary>The notice a tutorial level opens with: a title, a picture by sprite name and a text.</summary>
public sealed record WelcomeNoticeDefinition(string Title, string? Icon, string Description);
