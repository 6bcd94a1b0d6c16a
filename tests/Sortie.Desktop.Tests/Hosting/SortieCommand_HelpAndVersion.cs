/*
 * Holds the command line to two promises: the version it prints is the one in
 * Directory.Build.props, and the help names each command and option. The expected values are not
 * written here but taken from the props file and from the command tree, so a new command or option
 * is covered as soon as Build adds it.
 */
using System.CommandLine;
using System.Text.RegularExpressions;

namespace Sortie.Desktop.Tests.Hosting;

public partial class SortieCommand_HelpAndVersion
{
    [Fact]
    public void Version_prints_the_version_written_in_Directory_Build_props()
    {
        var output = new StringWriter();

        var code = SortieCommand.Run(["--version"], output);

        Assert.Equal(0, code);
        Assert.Equal(PropsVersion(), output.ToString().Trim());
        Assert.Equal(PropsVersion(), SortieVersion.Text);
        Assert.StartsWith($"sortie {PropsVersion()} on ", SortieVersion.LogLine, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_command_and_every_option_of_each()
    {
        var root = SortieCommand.Build(TextWriter.Null, TextWriter.Null);
        var rootHelp = Help([]);
        foreach (var command in root.Subcommands)
        {
            Assert.Contains(command.Name, rootHelp, StringComparison.Ordinal);
            AssertListsOptions(command, Help([command.Name]));
        }

        AssertListsOptions(root, rootHelp);
    }

    private static void AssertListsOptions(Command command, string help)
    {
        // A hidden option fails with its own message first, since it would be missing from the
        // help anyway.
        foreach (var option in command.Options)
        {
            Assert.False(option.Hidden, $"{command.Name} {option.Name} is hidden from the help");
            Assert.Contains(option.Name, help, StringComparison.Ordinal);
        }
    }

    private static string Help(string[] path)
    {
        var output = new StringWriter();
        Assert.Equal(0, SortieCommand.Run([.. path, "--help"], output));
        return output.ToString();
    }

    /// <summary>The Version in the repository's Directory.Build.props, found by walking up from the tests.</summary>
    private static string PropsVersion()
    {
        // The nearest props file above the test assembly's folder wins, so one placed lower down
        // would be read instead of the repository's.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (File.Exists(props))
            {
                // A file without the element gives an empty string here, not an exception, because
                // a failed match has empty groups.
                return VersionElement().Match(File.ReadAllText(props)).Groups[1].Value;
            }
        }

        throw new FileNotFoundException("Directory.Build.props is not above the test assembly.");
    }

    [GeneratedRegex("<Version>([^<]+)</Version>")]
    private static partial Regex VersionElement();
}
