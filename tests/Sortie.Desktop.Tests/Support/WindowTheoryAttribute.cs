namespace Sortie.Desktop.Tests.Support;

/// <summary>A table of window tests, skipped or run as <see cref="WindowFactAttribute"/> says.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    private bool _needsXdotool;

    public WindowTheoryAttribute() => Skip = WindowFactAttribute.SkipReason(needsXdotool: false);

    public bool NeedsXdotool
    {
        get => _needsXdotool;
        set
        {
            _needsXdotool = value;
            Skip = WindowFactAttribute.SkipReason(value);
        }
    }
}
