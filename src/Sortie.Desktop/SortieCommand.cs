using System.CommandLine;
using System.CommandLine.Parsing;
using Quarn;
using Sortie.Desktop.Hosting;

namespace Sortie.Desktop;

/// <summary>
/// The command line of <c>sortie</c>: play (the root command) and <c>validate [DIR]</c>. Output goes to the
/// writers given, so the commands can be run in-process and read back.
/// </summary>
public static class SortieCommand
{
    /// <summary>Exit code of a run that could not start because of what it was given (a bad script, an unknown level).</summary>
    public const int BadInput = 2;

    public static int Run(string[] args, TextWriter output, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        var root = Build(output, error ?? output);
        return root.Parse(args).Invoke(new InvocationConfiguration
        {
            Output = output,
            Error = error ?? output,
        });
    }

    private static RootCommand Build(TextWriter output, TextWriter error)
    {
        var dir = new Argument<string?>("DIR")
        {
            Description = "The content folder to check (default: the one beside the program).",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var validate = new Command("validate", "Check every content file against its schema and the level limits.") { dir };
        validate.SetAction(result => Validate(result.GetValue(dir), output));

        var simLevel = new Option<string?>("--level") { Description = "Play only this sub-level.", HelpName = "NAME" };
        var simSeed = new Option<int>("--seed") { Description = "Seed of the game's random numbers.", DefaultValueFactory = _ => 1, HelpName = "N" };
        var simulate = new Command("simulate", "Play headless with the built-in bot and print one line per sub-level.") { simLevel, simSeed };
        simulate.SetAction(result => Simulate(result.GetValue(simLevel), result.GetValue(simSeed), output, error));

        var level = new Option<string?>("--level") { Description = "Play one sub-level from the content, as a level tester would.", HelpName = "NAME" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep preferences and the log in this folder.", HelpName = "DIR" };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random numbers.", DefaultValueFactory = _ => 1, HelpName = "N" };
        var size = new Option<(int Width, int Height)>("--size")
        {
            Description = "Window size in pixels.",
            HelpName = "WxH",
            DefaultValueFactory = _ => (PlayOptions.DefaultWidth, PlayOptions.DefaultHeight),
            CustomParser = ParseSize,
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start filling the screen (F11 toggles)." };
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames.", HelpName = "N" };
        frames.Validators.Add(r =>
        {
            if (r.GetValue(frames) is < 1)
            {
                r.AddError("--frames must be at least 1.");
            }
        });
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG (with --frames).", HelpName = "FILE" };
        var script = new Option<string?>("--script") { Description = "Play timed presses from a file: '<seconds> <x> <y>' per line, window pixels from the top left.", HelpName = "FILE" };
        var contentDir = new Option<string?>("--content-dir") { Hidden = true };
        var reportPresses = new Option<string?>("--report-presses") { Hidden = true };
        var stats = new Option<bool>("--bench", "--stats") { Description = "When the run ends, print the mean time per frame of the update and of drawing." };
        var fixedDelta = new Option<bool>("--fixed-delta") { Hidden = true };
        var stress = new Option<int>("--stress") { Description = "Put N units a side on the board, to measure a crowd.", HelpName = "N" };
        stress.Validators.Add(r =>
        {
            if (r.GetValue(stress) is < 0 or > 20_000)
            {
                r.AddError("--stress takes a number of units a side from 0 to 20000.");
            }
        });

        var root = new RootCommand("Sortie: sort the soldiers, hold the wall.")
        {
            validate, simulate, level, dataDir, seed, size, fullscreen, frames, screenshot, script, contentDir, reportPresses, stats, fixedDelta, stress,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(screenshot) is not null && r.GetValue(frames) is null)
            {
                r.AddError("--screenshot needs --frames: the picture is of the last frame.");
            }
        });
        root.SetAction(r =>
        {
            var (width, height) = r.GetValue(size);
            return Play(
                new PlayOptions
                {
                    Width = width,
                    Height = height,
                    Fullscreen = r.GetValue(fullscreen),
                    Level = r.GetValue(level),
                    ContentDirectory = r.GetValue(contentDir),
                    DataDirectory = r.GetValue(dataDir),
                    Seed = r.GetValue(seed),
                    Frames = r.GetValue(frames),
                    Screenshot = r.GetValue(screenshot),
                    Script = r.GetValue(script),
                    ReportPresses = r.GetValue(reportPresses),
                    Stats = r.GetValue(stats),
                    FixedDelta = r.GetValue(fixedDelta),
                    Stress = r.GetValue(stress),
                },
                output,
                error);
        });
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

    internal static int Simulate(string? level, int seed, TextWriter output, TextWriter error)
    {
        var report = ContentValidator.Validate(ContentNames.DefaultDirectory);
        if (!report.IsValid)
        {
            WriteFaults(report, output);
            return 1;
        }

        try
        {
            return Simulation.Run(level, seed, output);
        }
        catch (ArgumentException ex)
        {
            error.WriteLine(ex.Message);
            return BadInput;
        }
    }

    private static int Play(PlayOptions options, TextWriter output, TextWriter error)
    {
        // No window opens for a run that cannot start.
        PressScript? script = null;
        if (options.Script is not null)
        {
            try
            {
                script = PressScript.Load(options.Script);
            }
            catch (FormatException ex)
            {
                error.WriteLine(ex.Message);
                return BadInput;
            }
        }

        if (options.Screenshot is not null && !options.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error.WriteLine($"--screenshot {options.Screenshot}: the picture is saved as PNG, so the file name must end in .png.");
            return BadInput;
        }

        // The game never starts on content that fails the same checks as `sortie validate`.
        GameContent content;
        try
        {
            content = GameContent.Load(options.ContentDirectory);
        }
        catch (ContentException ex)
        {
            WriteFaults(ex.Report, output);
            return 1;
        }

        if (options.Level is not null && content.FindLevel(options.Level) is null)
        {
            error.WriteLine($"--level {options.Level}: there is no such level in {Path.Combine(content.Directory, ContentNames.LevelsFolder)}.");
            return BadInput;
        }

        using var host = new WindowHost(options, content, script, output, error);
        return host.Run();
    }

    private static (int Width, int Height) ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : null;
        if (!PlayOptions.TryParseSize(text, out var width, out var height, out var message))
        {
            result.AddError(message);
        }

        return (width, height);
    }

    private static void WriteFaults(ContentReport report, TextWriter output)
    {
        foreach (var fault in report.Faults)
        {
            output.WriteLine(fault.ToString());
        }
    }
}
