using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quarn;
using Sortie.Desktop.Tests.Support;
using Sortie.Engine.Core;
using Sortie.Engine.Storage;
using Sortie.Engine.Time;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The save against the hardest way out: the bot's winning first run played in the real window and killed
/// (SIGKILL, nothing runs after it) at seeded random frames. Each kill starts from a fresh install, so the
/// runs are the same run stopped at different moments; several play at once, since scripted presses need
/// no window focus.
/// </summary>
[Collection(WindowCollection.Name)]
public class Window_KillSafety
{
    private const int Kills = 20;
    private const int Seed = 20261225;
    private const int AtOnce = 5;

    [WindowFact]
    public void Twenty_kills_at_random_frames_of_a_winning_run_never_tear_the_save_nor_take_progress_back()
    {
        Display.Require();
        using var folder = new ScratchFolder("sortie-kills");
        var recording = FirstRunReplay.Record(GameContent.Load(), Path.Combine(folder.Path, "headless-data"));
        var script = Path.Combine(folder.Path, "first-run.txt");
        File.WriteAllLines(script, recording.Lines);

        // Longest first, so the runs at once finish together.
        var random = new Random(Seed);
        var frames = Enumerable.Range(0, Kills).Select(_ => random.Next(1, recording.Frames + 60)).OrderDescending().ToArray();
        var queue = new ConcurrentQueue<(int Index, int Frame)>(frames.Select((f, i) => (i, f)));
        var results = new ConcurrentBag<Kill>();
        var workers = Enumerable.Range(0, AtOnce).Select(_ => Task.Run(() =>
        {
            while (queue.TryDequeue(out var kill))
            {
                results.Add(KillAt(folder.Path, script, kill.Index, kill.Frame, recording.FirstPaidFrame));
            }
        })).ToArray();
        Task.WaitAll(workers);

        var report = string.Join("\n", results.OrderBy(r => r.Frame).Select(r => r.ToString()));
        foreach (var r in results)
        {
            Assert.True(r.Problem is null, $"kill at frame {r.Frame}: {r.Problem}\n{report}");
            Assert.True(recording.Saved.Contains(r.Loaded), $"kill at frame {r.Frame} left progress the run never saved ({r.Loaded})\n{report}");
            Assert.True(r.Loaded.AtLeast(r.OnDiskBefore), $"kill at frame {r.Frame} took progress back: {r.OnDiskBefore} on disk before, {r.Loaded} after\n{report}");
        }

        // The kills must reach the moments that matter, or they show nothing: those past the first reward kept it.
        Assert.True(recording.FirstPaidFrame > 0, "the recorded run never paid a reward");
        Assert.All(results.Where(r => r.Frame > recording.FirstPaidFrame), r => Assert.True(r.Loaded.Coins > 0, $"kill at frame {r.Frame} lost the first reward\n{report}"));
    }

    /// <summary>
    /// Plays the run and kills it at <paramref name="frame"/>. The window paces itself at 60 frames a second, but a
    /// busy machine makes it late, so a frame past the first reward is timed from the moment that reward is on
    /// disk rather than from the start.
    /// </summary>
    private static Kill KillAt(string scratch, string script, int index, int frame, int paidFrame)
    {
        var data = Path.Combine(scratch, $"kill-{index:00}");
        var playable = Path.Combine(scratch, $"kill-{index:00}-playable.txt");
        var output = new StringBuilder();
        using var process = SortieProgram.Start(
            [
                "--script", script,
                "--fixed-delta",
                "--seed", FirstRunReplay.Seed.ToString(CultureInfo.InvariantCulture),
                "--data-dir", data,
                "--size", $"{FirstRunReplay.Width}x{FirstRunReplay.Height}",
                "--report-presses", playable,
            ],
            output);
        try
        {
            var clock = Stopwatch.StartNew();
            while (!File.Exists(playable))
            {
                if (process.HasExited || clock.Elapsed > TimeSpan.FromMinutes(1))
                {
                    return new Kill(frame, default, default, $"the game never became playable (exit {(process.HasExited ? process.ExitCode : -1)}):\n{SortieProgram.Text(output)}");
                }

                Thread.Sleep(5);
            }

            var from = 0;
            if (frame > paidFrame)
            {
                while (OnDisk(data).Coins <= 0 && !process.HasExited)
                {
                    if (clock.Elapsed > TimeSpan.FromMinutes(3))
                    {
                        return new Kill(frame, default, default, $"the first reward never reached the disk:\n{SortieProgram.Text(output)}");
                    }

                    Thread.Sleep(5);
                }

                from = paidFrame;
            }

            var at = clock.Elapsed + TimeSpan.FromSeconds((frame - from) / 60.0);
            while (clock.Elapsed < at && !process.HasExited)
            {
                Thread.Sleep(Math.Clamp((int)(at - clock.Elapsed).TotalMilliseconds, 1, 50));
            }

            if (process.HasExited)
            {
                return new Kill(frame, default, default, $"sortie ended by itself with {process.ExitCode} before the kill:\n{SortieProgram.Text(output)}");
            }

            var before = OnDisk(data);
            process.Kill();
            process.WaitForExit();
            return Check(frame, data, before);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit();
            }
        }
    }

    /// <summary>What prefs.json holds right now (read whole, as the rename leaves it), or nothing when there is none yet.</summary>
    private static SavedProgress OnDisk(string data)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, PreferenceStore.FileName)));
            var ints = doc.RootElement.GetProperty("ints");
            return new SavedProgress(Int(ints, "coins"), Int(ints, "levelIndex"), Int(ints, "uiLevelText"));
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return new SavedProgress(-1, -1, -1);
        }
    }

    private static int Int(JsonElement ints, string key) => ints.TryGetProperty(key, out var v) ? v.GetInt32() : -1;

    private static Kill Check(int frame, string data, SavedProgress before)
    {
        var prefs = Path.Combine(data, PreferenceStore.FileName);
        string? problem = null;
        if (File.Exists(prefs))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
                _ = doc.RootElement.GetProperty("ints");
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                problem = $"prefs.json does not parse: {ex.Message}";
            }
        }

        // Read back as the next start would (a kill between the store's two renames leaves no prefs.json but a
        // whole temporary file, which is taken), and nothing may be set aside as unreadable on the way.
        var log = new Log();
        var loaded = SavedProgress.Of(PreferenceStore.Open(data, log, new SystemWallClock()));
        var setAside = log.Entries.Where(e => e.Message.Contains("could not be read", StringComparison.Ordinal)).Select(e => e.Message).FirstOrDefault();
        if (problem is null && setAside is not null)
        {
            problem = $"reading the save back said: {setAside}";
        }

        return new Kill(frame, before, loaded, problem);
    }

    private sealed record Kill(int Frame, SavedProgress OnDiskBefore, SavedProgress Loaded, string? Problem)
    {
        public override string ToString() => $"frame {Frame}: before {OnDiskBefore}; after {Loaded}{(Problem is null ? "" : "; " + Problem)}";
    }
}
