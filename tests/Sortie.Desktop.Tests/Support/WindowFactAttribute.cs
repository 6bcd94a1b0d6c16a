namespace Sortie.Desktop.Tests.Support;

/// <summary>
/// A test that opens the real window. Without a display it is skipped on a developer's machine, but on CI
/// (where the suite runs under a virtual screen) it runs and fails, so that a broken set-up cannot pass
/// unnoticed. With <see cref="NeedsXdotool"/>, the same holds for the input tool.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private bool _needsXdotool;

    public WindowFactAttribute() => Skip = SkipReason(needsXdotool: false);

    public bool NeedsXdotool
    {
        get => _needsXdotool;
        set
        {
            _needsXdotool = value;
            Skip = SkipReason(value);
        }
    }

    /// <summary>Why a window test cannot run here, or null when it runs (always on CI).</summary>
    internal static string? SkipReason(bool needsXdotool)
    {
        if (!Display.IsAvailable && !Display.IsCi)
        {
            return "No display: DISPLAY is not set (run the suite under xvfb-run, as .ci/run does).";
        }

        return needsXdotool && Display.Xdotool is null && !Display.IsCi ? "xdotool is not installed (.ci/run installs it)." : null;
    }
}
