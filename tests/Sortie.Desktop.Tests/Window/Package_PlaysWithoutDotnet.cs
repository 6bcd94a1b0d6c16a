using System.Diagnostics;
using System.Text.Json;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The release download as a player gets it: unpacked into an empty folder and started on a machine where no
/// .NET can be found (no dotnet on PATH, no DOTNET_ROOT or other DOTNET_ settings), it opens the window, plays
/// the bot's first run from its taps, saves, and on a second start reads that save back.
/// </summary>
[Collection(WindowCollection.Name)]
public class Package_PlaysWithoutDotnet
{
    [PackageFact]
    public void The_unpacked_package_plays_the_first_run_and_resumes_from_its_save()
    {
        Display.Require();
        var program = Path.Combine(PackageFactAttribute.Folder, OperatingSystem.IsWindows() ? "sortie.exe" : "sortie");
        Assert.True(File.Exists(program), $"the package has no program at {program}");
        Assert.True(Directory.Exists(Path.Combine(PackageFactAttribute.Folder, "content")), $"the package has no content folder beside {program}");

        var (versionCode, version) = SortieProgram.Run(["--version"], program: program, prepare: WithoutDotnet);
        Assert.True(versionCode == 0 && version.Trim().Length > 0, $"sortie --version exited with {versionCode}: {version}");

        using var folder = new ScratchFolder("sortie-package");
        var data = FirstRunReplay.PlayAndCheck(folder.Path, program, WithoutDotnet);

        // The second start loads what the first one saved: still on the second level, with nothing unreadable.
        var (code, output) = SortieProgram.Run(["--until-playable", "--frames", "1200", "--data-dir", data], program: program, prepare: WithoutDotnet);
        Assert.True(code == 0, $"the second start exited with {code}:\n{output}");
        var log = File.ReadAllText(Path.Combine(data, "sortie.log"));
        Assert.DoesNotContain("not readable", log, StringComparison.Ordinal);
        Assert.StartsWith($"sortie {version.Trim()} ", FirstLineOfLastRun(log), StringComparison.Ordinal);
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.True(FirstRunReplay.Number(prefs.RootElement, "levelIndex") == 1, $"the second start did not keep the second level: {prefs.RootElement.GetRawText()}");
    }

    /// <summary>Removes every trace of the .NET install from the child's environment.</summary>
    private static void WithoutDotnet(ProcessStartInfo info)
    {
        foreach (var name in info.Environment.Keys.ToList())
        {
            if (name.StartsWith("DOTNET_", StringComparison.OrdinalIgnoreCase) || name.StartsWith("COREHOST_", StringComparison.OrdinalIgnoreCase) || name.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase))
            {
                info.Environment.Remove(name);
            }
        }

        var path = (info.Environment.TryGetValue("PATH", out var p) ? p : null) ?? string.Empty;
        var kept = path.Split(Path.PathSeparator).Where(dir => dir.Length > 0 && !File.Exists(Path.Combine(dir, "dotnet")) && !File.Exists(Path.Combine(dir, "dotnet.exe")));
        info.Environment["PATH"] = string.Join(Path.PathSeparator, kept);
        info.WorkingDirectory = PackageFactAttribute.Folder;
    }

    /// <summary>The message of the log line that opened the latest run (the log is appended to across runs).</summary>
    private static string FirstLineOfLastRun(string log)
    {
        var lines = log.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (var i = lines.Length - 1; i >= 0; i--)
        {
            var at = lines[i].IndexOf("[Info] sortie ", StringComparison.Ordinal);
            if (at >= 0)
            {
                return lines[i][(at + "[Info] ".Length)..];
            }
        }

        return string.Empty;
    }
}
