namespace Quarn;

/// <summary>A level's tutorial as read from its file: the step chain in order and an optional welcome notice.</summary>
public sealed class TutorialDefinition
{
    public required IReadOnlyList<TutorialStepDefinition> Steps { get; init; }

    public WelcomeNoticeDefinition? Welcome { get; init; }
}
