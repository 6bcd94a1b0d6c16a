using System.CommandLine;
using Quarn;

namespace Sortie.Desktop;

/// <summary>
/// The command line of <c>sortie</c>: play (the root command) and <c>validate [DIR]</c>. Output goes to the
/// writers given, so the commands can be run in-process and read back.
/// </summary>
public static class SortieCommand
{
    public static int Run(string[] args, TextWriter output, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        var root = Build(output);
        return root.Parse(args).Invoke(new InvocationConfiguration
        {
            Output = output,
            Error = error ?? output,
        });
    }

    private static RootCommand Build(TextWriter output)
    {
        var dir = new Argument<string?>("DIR")
        {
            Description = "The content folder to check (default: the one beside the program).",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var validate = new Command("validate", "Check every content file against its schema and the level limits.") { dir };
        validate.SetAction(result => Validate(result.GetValue(dir), output));

        var root = new RootCommand("Sortie: sort the soldiers, hold the wall.") { validate };
        root.SetAction(_ => Play(output));
        return root;
    }

    /// <summary>Prints each fault as one line and returns 1, or prints how many files were checked and returns 0.</summary>
    internal static int Validate(string? directory, TextWriter output)
    {
        var report = ContentValidator.Validate(string.IsNullOrEmpty(directory) ? ContentNames.DefaultDirectory : directory);
        if (!report.IsValid)
        {
            WriteFaults(report, output);
            return 1;
        }

        output.WriteLine($"content OK: {report.FilesChecked} files");
        return 0;
    }

    private static int Play(TextWriter output)
    {
        // The game never starts on content that fails the same checks as `sortie validate`.
        var report = ContentValidator.Validate(ContentNames.DefaultDirectory);
        if (!report.IsValid)
        {
            WriteFaults(report, output);
            return 1;
        }

        output.WriteLine("The content is sound, but the window host is not built yet; use 'sortie validate' for now.");
        return 0;
    }

    private static void WriteFaults(ContentReport report, TextWriter output)
    {
        foreach (var fault in report.Faults)
        {
            output.WriteLine(fault.ToString());
        }
    }
}
