using System.Reflection;
using System.Runtime.InteropServices;

namespace Sortie.Desktop;

/// <summary>The game's version as the build stamped it (from <c>Version</c> in Directory.Build.props).</summary>
public static class SortieVersion
{
    /// <summary>The version, such as "0.1.0".</summary>
    public static string Text { get; } = Read();

    /// <summary>The line a run's log opens with, so a player's log says which build and platform wrote it.</summary>
    public static string LogLine =>
        $"sortie {Text} on {RuntimeInformation.RuntimeIdentifier} ({RuntimeInformation.OSDescription}, .NET {Environment.Version})";

    private static string Read()
    {
        var assembly = typeof(SortieVersion).Assembly;
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "0.0.0";

        // A build that adds its commit ("0.1.0+abc123") still reports the release it is.
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? text : text[..plus];
    }
}
