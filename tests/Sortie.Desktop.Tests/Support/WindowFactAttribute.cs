namespace Sortie.Desktop.Tests.Support;

/// <summary>
/// A test that opens the real window. Without a display it is skipped on a developer's machine, but on CI
/// (where the suite runs under a virtual screen) it runs and fails, so that a broken set-up cannot pass
/// unnoticed. With <see cref="NeedsXdotool"/>, the same holds for the input tool.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private bool _needsXdotool;

    public WindowFactAttribute()
    {
        if (!Display.IsAvailable && !Display.IsCi)
        {
            Skip = "No display: DISPLAY is not set (run the suite under xvfb-run, as .ci/run does).";
        }
    }

    public bool NeedsXdotool
    {
        get => _needsXdotool;
        set
        {
            _needsXdotool = value;
            if (value && Skip is null && Display.Xdotool is null && !Display.IsCi)
            {
                Skip = "xdotool is not installed (.ci/run installs it).";
            }
        }
    }
}
