namespace Sortie.Desktop.Tests.Support;

/// <summary>What the window tests need from the machine: an X display and, for real input, xdotool.</summary>
internal static class Display
{
    public static bool IsAvailable => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool IsCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>The path of xdotool, or null when it is not on PATH.</summary>
    public static string? Xdotool
    {
        get
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
            {
                var candidate = Path.Combine(dir, "xdotool");
                if (dir.Length > 0 && File.Exists(candidate))
                {
                    return candidate;
                }
            }

            return null;
        }
    }

    /// <summary>Fails with the reason when a window test runs (on CI) without what it needs.</summary>
    public static void Require(bool xdotool = false)
    {
        Assert.True(IsAvailable, "The window tests need an X display, and DISPLAY is not set: run them under xvfb-run (.ci/run does).");
        if (xdotool)
        {
            Assert.True(Xdotool is not null, "The quick-click test needs xdotool on PATH (.ci/run installs it).");
        }
    }
}
