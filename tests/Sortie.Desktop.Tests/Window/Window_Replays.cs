using System.Globalization;
using System.Text;
using Sortie.Desktop.Tests.Support;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Desktop.Tests.Window;

/// <summary>Runs in the real window with real X input (mouse and keys), recorded, then replayed headless to the same state.</summary>
[Collection(WindowCollection.Name)]
public class Window_Replays(UntouchedRun scratch)
{
    private const string Level = "L3_2";

    [WindowFact(NeedsXdotool = true)]
    public void A_run_played_with_real_clicks_replays_headless_to_identical_hashes()
    {
        Display.Require(xdotool: true);
        var layout = BoardLayout.Measure(540, 960, 120, level: Level);
        var (record, output) = PlayInWindow("clicks", window =>
        {
            // Two taps that move a run, then a stray one on the battlefield, a little apart, as a player clicks.
            Xdo.Click(window, Point(layout.Trays[0]));
            Xdo.Click(window, Point(layout.Trays[3]));
            Xdo.Click(window, (270, 300));
            Xdo.Click(window, Point(layout.Trays[1]));
        });

        var replay = Replay.Load(record);
        Assert.True(replay.Inputs.Count(i => i.Kind == ReplayInputKind.PointerDown) >= 4, $"the clicks were not recorded:\n{output}");
        AssertReplaysIdentically(record);

        // And in the window again, where the player's own input is not taken; the player's data folder is not touched.
        var data = Path.Combine(scratch.Folder, "window-replay-data");
        var (code, inWindow) = SortieProgram.Run(["--replay", record, "--data-dir", data]);
        Assert.True(code == 0, inWindow);
        Assert.Contains("identical: 420 frames", inWindow, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")), "a replay saved over the player's data");
        Assert.False(File.Exists(Path.Combine(data, "last-run.sortie-replay")), "a replay recorded itself over the last run");
    }

    [WindowFact(NeedsXdotool = true)]
    public void Real_key_presses_reach_the_game_every_one_and_replay_identically()
    {
        Display.Require(xdotool: true);
        var (record, output) = PlayInWindow("keys", window =>
        {
            // Quick presses, several inside one frame: none may be lost between polls.
            Xdo.Run("key", "--window", window, "--delay", "8", "1", "1", "2", "2", "Right", "Right", "Return", "Return", "Escape", "Tab", "Escape");
            Xdo.Run("sleep", "0.8");
        });

        var keys = Replay.Load(record).Inputs.Where(i => i.Kind == ReplayInputKind.Key).Select(i => i.Key).ToArray();
        Assert.Equal(
            [Key.Digit1, Key.Digit1, Key.Digit2, Key.Digit2, Key.Right, Key.Right, Key.Enter, Key.Enter, Key.Escape, Key.Tab, Key.Escape],
            keys);
        Assert.Contains("identical", output, StringComparison.Ordinal);
        AssertReplaysIdentically(record);
    }

    [WindowFact]
    public void A_run_recorded_over_saved_progress_replays_identically_in_the_window()
    {
        Display.Require();

        // The bot's run begins from a saved catalogue place, as a player's last run does: the window's replay has
        // to start from the same saved values, not from an empty store.
        var record = Path.Combine(scratch.Folder, "bot.sortie-replay");
        File.WriteAllBytes(record, BotRecording.Record(BotRecording.Shipped, Level, 1, 4, out _));
        Assert.NotEmpty(Replay.Load(record).Preferences);

        var (code, output) = SortieProgram.Run(["--replay", record, "--data-dir", Path.Combine(scratch.Folder, "bot-replay-data")]);
        Assert.True(code == 0, output);
        Assert.Contains("identical", output, StringComparison.Ordinal);
    }

    private (string Record, string Output) PlayInWindow(string name, Action<string> play)
    {
        var record = Path.Combine(scratch.Folder, name + ".sortie-replay");
        var report = Path.Combine(scratch.Folder, name + "-presses.txt");
        var data = Path.Combine(scratch.Folder, name + "-data");
        var output = new StringBuilder();
        using var game = SortieProgram.Start(
            ["--level", Level, "--frames", "420", "--size", "540x960", "--data-dir", data, "--record", record, "--report-presses", report],
            output);
        var window = Xdo.WaitForWindow(game, report, output);
        play(window);
        var code = SortieProgram.WaitForExit(game, output);
        Assert.True(code == 0, $"sortie exited with {code}:\n{SortieProgram.Text(output)}");

        // The rolling copy in the data folder is the same run.
        Assert.Equal(File.ReadAllBytes(record), File.ReadAllBytes(Path.Combine(data, "last-run.sortie-replay")));
        var (replayCode, replayed) = SortieProgram.Run(["replay", record]);
        Assert.True(replayCode == 0, $"the replay did not come out the same:\n{replayed}");
        return (record, replayed);
    }

    private static void AssertReplaysIdentically(string record)
    {
        var player = BotRecording.Play(File.ReadAllBytes(record), BotRecording.Shipped);
        Assert.Null(player.Mismatch);
        Assert.True(player.ChecksMatched >= 5, $"only {player.ChecksMatched} checks");
    }

    private static (int X, int Y) Point(System.Numerics.Vector2 p) =>
        ((int)Math.Round(p.X, MidpointRounding.AwayFromZero), (int)Math.Round(p.Y, MidpointRounding.AwayFromZero));
}
