/*
 * Declares the options and subcommands, checks their values and combinations, and turns a parse
 * result into a call of the method that does the work. Run builds the command tree and invokes it;
 * the actions close over the writers given to Build, and the number an action returns becomes the
 * exit code. Checks come in layers: validators and custom parsers for single options, a root
 * validator for combinations, then the tests in Play and Report that need the disk or the loaded
 * content. Play depends most on its order, because it opens a window while the content loads on
 * another thread.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Quarn;
using Sortie.Desktop.Hosting;
using Sortie.Desktop.Rendering;
using Sortie.Desktop.Reporting;
using Sortie.Engine.Hosting;

namespace Sortie.Desktop;

/// <summary>
/// The command line of <c>sortie</c>: play (the root command) and <c>validate [DIR]</c>. Output goes to the
/// writers given, so the commands can be run in-process and read back.
/// </summary>
public static class SortieCommand
{
    /// <summary>Exit code of a run that could not start because of what it was given (a bad script, an unknown level).</summary>
    public const int BadInput = 2;

    /// <summary>
    /// Without an error writer, errors go to the output writer too, so a caller with one writer
    /// reads everything there. The writers are handed over twice: to Build for the actions, and to
    /// the invocation for what the library prints itself, such as help and parse errors.
    /// </summary>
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

    /// <summary>
    /// The option objects are also the keys by which the actions read values back, so a new option
    /// has to be added to its command and read in its action to have an effect. Options of the same
    /// name under the root, simulate and replay are separate objects: a changed default or
    /// validator on one leaves the others as they were.
    /// </summary>
    internal static RootCommand Build(TextWriter output, TextWriter error)
    {
        // The folder may be left out; the action then passes null and Validate picks the default.
        var dir = new Argument<string?>("DIR")
        {
            Description = "The content folder to check (default: the one beside the program).",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var validate = new Command("validate", "Check every content file against its schema and the level limits.") { dir };
        validate.SetAction(result => Validate(result.GetValue(dir), output));

        var simLevel = new Option<string?>("--level") { Description = "Play only this sub-level.", HelpName = "NAME" };
        var simSeed = new Option<int>("--seed") { Description = "Seed of the game's random numbers.", DefaultValueFactory = _ => 1, HelpName = "N" };
        var simSkill = new Option<float>("--skill")
        {
            Description = "How well the bot plays, from 0 (slow, careless) to 1 (best).",
            DefaultValueFactory = _ => 1f,
            HelpName = "0..1",
        };
        simSkill.Validators.Add(r =>
        {
            // Written as a negated range so that NaN is refused too: it fails both comparisons,
            // whereas a test for below 0 or above 1 would let it through.
            if (r.GetValue(simSkill) is not (>= 0f and <= 1f))
            {
                r.AddError("--skill must be a number from 0 to 1.");
            }
        });
        var simReport = new Option<string?>("--report")
        {
            Description = "Play every sub-level over many seeds and skills; write report.csv, report.json and report.png here.",
            HelpName = "DIR",
        };
        var simSeeds = new Option<int>("--seeds") { Description = "Seeds per sub-level and skill in the report.", DefaultValueFactory = _ => SimulationReport.DefaultSeeds, HelpName = "N" };
        simSeeds.Validators.Add(r =>
        {
            if (r.GetValue(simSeeds) < 1)
            {
                r.AddError("--seeds must be at least 1.");
            }
        });
        var simSkills = new Option<float[]?>("--skills")
        {
            Description = "Skills of the report, comma-separated (default 0,0.25,0.5,0.75,1); the middle one measures difficulty.",
            HelpName = "LIST",
            CustomParser = ParseSkills,
        };
        var simCores = new Option<int>("--cores") { Description = "Worker threads of the report (default: all cores).", DefaultValueFactory = _ => Environment.ProcessorCount, HelpName = "N" };
        simCores.Validators.Add(r =>
        {
            if (r.GetValue(simCores) < 1)
            {
                r.AddError("--cores must be at least 1.");
            }
        });
        var simContent = new Option<string?>("--content-dir") { Description = "Play the sub-levels of this content folder instead of the one beside the program.", HelpName = "DIR" };
        var simulate = new Command("simulate", "Play headless with the built-in bot and print one line per sub-level, or write the designer's report.")
        {
            simLevel, simSeed, simSkill, simReport, simSeeds, simSkills, simCores, simContent,
        };
        // --report chooses the mode. With it, --level, --seed and --skill are not read; without
        // it, --seeds, --skills and --cores are not.
        simulate.SetAction(result =>
        {
            if (result.GetValue(simReport) is { } reportDir)
            {
                // A list that is missing or empty falls back to the default skills, copied into an
                // array because Report takes one.
                var skills = result.GetValue(simSkills) is { Length: > 0 } asked ? asked : [.. SimulationReport.DefaultSkills];
                return Report(result.GetValue(simContent) ?? ContentNames.DefaultDirectory, reportDir, skills, result.GetValue(simSeeds), result.GetValue(simCores), output, error);
            }

            return Simulate(result.GetValue(simContent) ?? ContentNames.DefaultDirectory, result.GetValue(simLevel), result.GetValue(simSeed), result.GetValue(simSkill), output, error);
        });

        var idDataDir = new Option<string?>("--data-dir") { Description = "The data folder the identifier is kept in.", HelpName = "DIR" };
        var deviceId = new Command("device-id", "Print this machine's install identifier, the one to list in TestDevices.json to open the debug menu.") { idDataDir };
        deviceId.SetAction(result => DeviceIdCommand.Run(result.GetValue(idDataDir), output, error));

        var replayFile = new Argument<string>("FILE") { Description = "The replay to play (a --record file, or last-run.sortie-replay from the data folder)." };
        var replayContent = new Option<string?>("--content-dir") { Description = "Play it on this content folder instead of the one beside the program.", HelpName = "DIR" };
        var replayCommand = new Command("replay", "Play a recorded run headless and check that it comes out the same, second by second.") { replayFile, replayContent };
        // FILE has the default arity of a single value, so a command line without it fails in
        // parsing and the action does not run with null.
        replayCommand.SetAction(result => ReplayRun.Run(result.GetValue(replayFile)!, result.GetValue(replayContent), output, error));

        var level = new Option<string?>("--level") { Description = "Play one sub-level from the content, as a level tester would.", HelpName = "NAME" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep preferences and the log in this folder.", HelpName = "DIR" };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random numbers.", DefaultValueFactory = _ => 1, HelpName = "N" };
        var size = new Option<(int Width, int Height)>("--size")
        {
            Description = $"Window size in pixels. [default: {PlayOptions.DefaultWidth}x{PlayOptions.DefaultHeight}]",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start filling the screen (F11 toggles)." };
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames.", HelpName = "N" };
        frames.Validators.Add(r =>
        {
            // A missing --frames is null, which this pattern does not match, so the run has no
            // frame limit; 0 and negative numbers are refused.
            if (r.GetValue(frames) is < 1)
            {
                r.AddError("--frames must be at least 1.");
            }
        });
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG (with --frames).", HelpName = "FILE" };
        var script = new Option<string?>("--script") { Description = "Play timed presses from a file: '<seconds> <x> <y>' per line, window pixels from the top left.", HelpName = "FILE" };
        var contentDir = new Option<string?>("--content-dir") { Description = "Play from this content folder instead of the one beside the program.", HelpName = "DIR" };
        var reportPresses = new Option<string?>("--report-presses") { Description = "When the game is up (past the splash) and again at the end, write how many presses the game has taken to this file (for input tests).", HelpName = "FILE" };
        var reportLayout = new Option<string?>("--report-layout") { Description = "At the end, write the HUD's and the settings panel's rectangles and where the trays are on screen to this file, as JSON (for window tests).", HelpName = "FILE" };
        // Two names for one option; either sets the same value.
        var stats = new Option<bool>("--bench", "--stats") { Description = "When the run ends, print the mean time per frame of the update and of drawing." };
        var fixedDelta = new Option<bool>("--fixed-delta") { Description = "Step the game by exactly 1/60 s a frame, whatever the clock says (for replays of a script)." };
        var noSplash = new Option<bool>("--no-splash") { Description = "Start in the game at once, without the splash (--level and --script always do)." };
        var record = new Option<string?>("--record") { Description = "Record this run to a replay file (every run is also kept as last-run.sortie-replay in the data folder).", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play a recorded run in the window instead of taking input, then say whether it came out the same.", HelpName = "FILE" };
        var watch = new Option<bool>("--watch") { Description = "With --level: rebuild the sub-level whenever its file or one of its waves is saved; faults are shown on screen." };
        var untilPlayable = new Option<bool>("--until-playable") { Description = "Quit after the first frame of the game itself, past the splash (for start-up timings)." };
        var stress = new Option<int>("--stress") { Description = "Put N units a side on the board, to measure a crowd.", HelpName = "N" };
        stress.Validators.Add(r =>
        {
            // Both ends are allowed. 0 is also what an absent option reads as, which is why the
            // --replay rule below tests for more than 0.
            if (r.GetValue(stress) is < 0 or > 20_000)
            {
                r.AddError("--stress takes a number of units a side from 0 to 20000.");
            }
        });

        var root = new RootCommand("Sortie: sort the soldiers, hold the wall.")
        {
            validate, simulate, replayCommand, deviceId, level, dataDir, seed, size, fullscreen, frames, screenshot, script, contentDir, reportPresses, reportLayout, stats, fixedDelta, noSplash, untilPlayable, stress, record, replay, watch,
        };
        // The root command adds its version option by itself, so it is looked up by type here and
        // given an action that holds the output writer.
        foreach (var option in root.Options)
        {
            if (option is VersionOption)
            {
                option.Action = new VersionAction(output);
            }
        }

        // Rules that span several options sit on the root command, where all their values can be
        // read. Each rule adds its own error, so one command line can be told of several, and any
        // error keeps the action from running.
        root.Validators.Add(r =>
        {
            if (r.GetValue(screenshot) is not null && r.GetValue(frames) is null)
            {
                r.AddError("--screenshot needs --frames: the picture is of the last frame.");
            }

            if (r.GetValue(watch) && r.GetValue(level) is null)
            {
                r.AddError("--watch needs --level: it watches that sub-level's file and its waves.");
            }

            // The options listed here would change what is played or how it is recorded. Others,
            // such as --frames, --screenshot and --content-dir, may go with --replay, and so may
            // --stress 0.
            if (r.GetValue(replay) is not null && (r.GetValue(record) is not null || r.GetValue(watch) || r.GetValue(level) is not null || r.GetValue(script) is not null || r.GetValue(stress) > 0))
            {
                r.AddError("--replay plays what the file recorded; it takes no --record, --watch, --level, --script or --stress.");
            }

            if (r.GetValue(record) is not null && r.GetValue(watch))
            {
                r.AddError("--record and --watch do not go together: a run whose content changes as it plays cannot be replayed.");
            }
        });
        root.SetAction(r =>
        {
            // An absent --size would read as (0, 0), so the defaults are filled in here. SizeGiven
            // below is true only when the size was typed on the command line, which lets the host
            // tell a chosen size from the default even when the numbers are equal.
            var (width, height) = r.GetResult(size) is null ? (PlayOptions.DefaultWidth, PlayOptions.DefaultHeight) : r.GetValue(size);
            return Play(
                new PlayOptions
                {
                    Width = width,
                    Height = height,
                    SizeGiven = r.GetResult(size) is { Implicit: false },
                    Fullscreen = r.GetValue(fullscreen),
                    Level = r.GetValue(level),
                    ContentDirectory = r.GetValue(contentDir),
                    DataDirectory = r.GetValue(dataDir),
                    Seed = r.GetValue(seed),
                    Frames = r.GetValue(frames),
                    Screenshot = r.GetValue(screenshot),
                    Script = r.GetValue(script),
                    ReportPresses = r.GetValue(reportPresses),
                    ReportLayout = r.GetValue(reportLayout),
                    Stats = r.GetValue(stats),
                    FixedDelta = r.GetValue(fixedDelta),
                    NoSplash = r.GetValue(noSplash),
                    UntilPlayable = r.GetValue(untilPlayable),
                    Record = r.GetValue(record),
                    Replay = r.GetValue(replay),
                    Watch = r.GetValue(watch),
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
        // An empty name counts as none given, the same as null.
        var report = ContentValidator.Validate(string.IsNullOrEmpty(directory) ? ContentNames.DefaultDirectory : directory);
        if (!report.IsValid)
        {
            WriteFaults(report, output);
            return 1;
        }

        output.WriteLine($"content OK: {report.FilesChecked} files");
        return 0;
    }

    /// <summary>
    /// Returns 1 when the content does not pass its checks, BadInput when the run throws an
    /// ArgumentException, whose message is then printed without a stack trace, and otherwise the
    /// result of Simulation.Run.
    /// </summary>
    internal static int Simulate(string content, string? level, int seed, float skill, TextWriter output, TextWriter error)
    {
        // Checked and read in one pass, not once to check and again to play.
        if (GameContent.TryLoad(content, out var report) is not { } loaded)
        {
            RefuseContent(report, output, error);
            return 1;
        }

        try
        {
            return Simulation.Run(loaded, level, seed, output, skill);
        }
        catch (ArgumentException ex)
        {
            error.WriteLine(ex.Message);
            return BadInput;
        }
    }

    /// <summary>Plays the catalogue for the designer's report, showing a progress bar, and writes the table and the chart.</summary>
    internal static int Report(string content, string directory, float[] skills, int seeds, int cores, TextWriter output, TextWriter error)
    {
        // Content is checked before the report folder is made, so faults leave nothing behind on
        // the disk.
        var check = ContentValidator.Validate(content);
        if (!check.IsValid)
        {
            WriteFaults(check, output);
            return 1;
        }

        // Made absolute once, so the messages and the three file names all name the same place.
        var full = Path.GetFullPath(directory);
        try
        {
            // Done before the simulation, so a folder that cannot be made is refused at once and
            // not after a long run. A folder that exists already is no error, and reports in it
            // are overwritten.
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Cannot write the report to {full}: {ex.Message}");
            return BadInput;
        }

        // The bar goes to the error writer, so the output can be sent to a file with only the
        // summary in it. Show takes its own lock, so it can be called from several worker threads;
        // Finish ends the bar's line and must wait until the run has returned.
        var bar = new ProgressBar(error);
        var report = SimulationReport.Run(content, skills, seeds, cores, bar.Show);
        bar.Finish();
        File.WriteAllText(Path.Combine(full, "report.csv"), report.ToCsv());
        File.WriteAllText(Path.Combine(full, "report.json"), report.ToJson());
        ReportChart.Save(report, Path.Combine(full, "report.png"));
        foreach (var line in report.Summary())
        {
            output.WriteLine(line);
        }

        output.WriteLine($"report written to {full} (report.csv, report.json, report.png)");
        // The exit code judges the catalogue, not the writing: one sub-level in any of the three
        // lists gives 1, although all the files have been written by then.
        return report.NotAlwaysWon.Count == 0 && report.WonWithoutTaps.Count == 0 && report.WithErrors.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Goes through all tokens and splits each at commas, dropping empty parts: "0,,0.5," gives 0
    /// and 0.5. Order and duplicates are kept as typed. Null is returned only together with an
    /// error, so it cannot pass for a list that was left out.
    /// </summary>
    private static float[]? ParseSkills(ArgumentResult result)
    {
        var skills = new List<float>();
        foreach (var token in result.Tokens)
        {
            foreach (var part in token.Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // The invariant culture keeps the dot as the decimal sign on any machine, which
                // the comma as separator relies on. NaN can be parsed but fails the range test.
                if (!float.TryParse(part, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var skill) || skill is not (>= 0f and <= 1f))
                {
                    result.AddError($"--skills takes numbers from 0 to 1, separated by commas; '{part}' is not one.");
                    return null;
                }

                skills.Add(skill);
            }
        }

        // Reached by a value such as "," alone, which leaves no parts after the split.
        if (skills.Count == 0)
        {
            result.AddError("--skills needs at least one skill.");
            return null;
        }

        return [.. skills];
    }

    /// <summary>
    /// Cheap checks of the script and the picture's name come first, then the window and the
    /// content side by side, then the checks that follow loading: level, replay and recording
    /// folder. Returns 1 for content with faults, BadInput for the other refusals, and otherwise
    /// what the host's Run returns. An early return after the host is made disposes it through its
    /// using declaration.
    /// </summary>
    private static int Play(PlayOptions options, TextWriter output, TextWriter error)
    {
        // No window opens for a run that cannot start.
        PressScript? script = null;
        // The script stays null when none was asked for, and is handed to the host that way.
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

        // Checked now because the picture is taken at the last frame, when a refusal would cost
        // the whole run. Case does not matter: shot.PNG passes, shot.jpg does not.
        if (options.Screenshot is not null && !options.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error.WriteLine($"--screenshot {options.Screenshot}: the picture is saved as PNG, so the file name must end in .png.");
            return BadInput;
        }

        // The content is read and checked on a worker while the window opens: each is a good part of start-up
        // and neither needs the other. The window stays hidden until the run is known to start, so none shows
        // for content that fails the same checks as `sortie validate`, or a level that is not there. A replay's
        // window opens at the size it recorded, which its file says, so there the content comes first.
        using var early = options.Replay is null ? new WindowHost(options, script, output, error) : null;

        // First of all, while this is the one thread: a replay's recorded size is not known yet, so its window is fitted as asked.
        WindowHost.FitRasteriser(options, early);

        // The sprites and the glyphs (of the content folder played) are made meanwhile, for the window's height; they need no window until they are uploaded.
        GameRenderer.Prepare(options.ContentDirectory, early?.PlannedHeight ?? options.Height);
        // Started before the window is opened so that the two overlap. The lambda captures the
        // options variable, not a copy, and that variable is assigned anew for a replay further
        // down, so the wait for this task has to stay ahead of that assignment.
        var loading = Task.Run(() => GameContent.Load(options.ContentDirectory));
        early?.Open();

        GameContent content;
        try
        {
            // GetResult throws the ContentException itself, where Wait or Result would wrap it in
            // an AggregateException that the catch below does not match.
            content = loading.GetAwaiter().GetResult();
        }
        catch (ContentException ex)
        {
            RefuseContent(ex.Report, output, error);
            return 1;
        }

        // The name can only be looked up once the content is loaded; by now the window may have
        // been created, and returning disposes it.
        if (options.Level is not null && content.FindLevel(options.Level) is null)
        {
            error.WriteLine($"--level {options.Level}: there is no such level in {Path.Combine(content.Directory, ContentNames.LevelsFolder)}.");
            return BadInput;
        }

        Replay? replay = null;
        if (options.Replay is not null)
        {
            // A null replay comes with the reason in refusal. The content is passed in, so this
            // has to follow loading.
            replay = ReplayRun.Open(options.Replay, content, out var refusal);
            if (replay is null)
            {
                error.WriteLine(refusal);
                return BadInput;
            }

            // The window opens as the recorded one did.
            options = options.WithSize(replay.Width, replay.Height);
        }

        // The full path gives a bare file name the current folder as its parent. A path with no
        // parent, such as a drive's root, yields null and skips the test. For runs/a.sortie-replay
        // the folder runs must exist already, as it is not created here.
        if (options.Record is not null && Path.GetDirectoryName(Path.GetFullPath(options.Record)) is { Length: > 0 } folder && !Directory.Exists(folder))
        {
            error.WriteLine($"--record {options.Record}: there is no folder {folder} to write it in.");
            return BadInput;
        }

        // Just one of the two hosts exists: early without --replay, late with it. The late one is
        // built only here because it needs the recorded size now in options and the replay itself.
        // Because early is null exactly when late is made, the null-forgiving mark below holds.
        using var late = early is null ? new WindowHost(options, script, output, error, replay) : null;
        late?.Open();
        return (early ?? late!).Run(content);
    }

    /// <summary>
    /// With no token the parser is handed null and decides what to say. After a failure the
    /// returned numbers go unused, since the error stops the command before its action reads them.
    /// </summary>
    private static (int Width, int Height) ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : null;
        if (!PlayOptions.TryParseSize(text, out var width, out var height, out var message))
        {
            result.AddError(message);
        }

        return (width, height);
    }

    /// <summary>Lists the faults, then says in one line which folder the game looked in and why it will not play from it.</summary>
    private static void RefuseContent(ContentReport report, TextWriter output, TextWriter error)
    {
        // The faults go to the output writer, as validate prints them, and the closing line to the
        // error writer. That line tells a missing folder from a faulty one by looking at the disk
        // again.
        WriteFaults(report, output);
        error.WriteLine(Directory.Exists(report.Directory)
            ? $"sortie: the content in {report.Directory} does not validate ({report.Faults.Count} fault(s) above), so the game will not start on it."
            : $"sortie: there is no content folder at {report.Directory}; it ships beside the program, so unpack the whole archive and run sortie from there.");
    }

    /// <summary>
    /// Shared by validate, simulate, the report and play, so a fault reads the same from each of
    /// them.
    /// </summary>
    private static void WriteFaults(ContentReport report, TextWriter output)
    {
        foreach (var fault in report.Faults)
        {
            output.WriteLine(fault.ToString());
        }
    }
}
