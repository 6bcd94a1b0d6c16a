/*
 * Records one bot run and then replays it whole, edited, cut short, damaged or against changed
 * content. Playable files go through BotRecording.Play, whose player reports the first mismatch;
 * unreadable ones must fail in Replay.Parse, and changed content must be refused by ReplayRun with
 * an exit code and a message.
 */
using System.Text;
using Quarn;
using Sortie.Desktop.Hosting;
using Sortie.Desktop.Tests.Support;
using Sortie.Engine.Hosting;

namespace Sortie.Desktop.Tests.Replays;

/// <summary>A replay that cannot play as recorded says so: where the game first came out otherwise, or why the file is refused.</summary>
public class Replay_Refusals
{
    private const string Level = "L3_1";

    /// <summary>
    /// The run is recorded once, on first use, and shared. A test must work on a copy, because
    /// changing these bytes in place would alter them for the other tests.
    /// </summary>
    private static readonly Lazy<(byte[] File, long AttackFrame)> Recorded = new(() =>
    {
        var file = BotRecording.Record(BotRecording.Shipped, Level, 1, 20, out var attack);
        return (file, attack);
    });

    [Fact]
    public void An_input_moved_by_one_frame_is_reported_at_the_first_check_after_it()
    {
        var (file, attack) = Recorded.Value;
        // Without an attack there is no input to move, and the test would prove nothing.
        Assert.True(attack > 0, "the bot never attacked");
        var edit = new ReplayEdit(file);
        edit.MovePointerInputOneFrameLater(attack);

        var player = BotRecording.Play(edit.Signed(), BotRecording.Shipped);

        var mismatch = Assert.NotNull(player.Mismatch);
        // The input now arrives at attack + 1, so the first check at or after that frame is the
        // earliest that must differ.
        Assert.Equal(edit.FirstCheckFrom(attack + 1), mismatch.Frame);
        Assert.True(mismatch.LastMatchedFrame < attack, "a check before the moved input differed");
        Assert.NotEqual(mismatch.Recorded, mismatch.Replayed);
    }

    [Fact]
    public void The_unedited_file_signed_again_still_replays_identically()
    {
        // This is the control for the test above: taking the file apart and signing it again must
        // not cause a mismatch by itself.
        var player = BotRecording.Play(new ReplayEdit(Recorded.Value.File).Signed(), BotRecording.Shipped);

        Assert.Null(player.Mismatch);
    }

    [Fact]
    public void A_replay_of_changed_content_is_refused_naming_both_versions()
    {
        using var scratch = new ScratchFolder("sortie-replay-content");
        var content = Path.Combine(scratch.Path, "content");
        ContentCopy.Make(BotRecording.Shipped.Directory, content);
        var level = Path.Combine(content, "_Levels", Level + ".json");
        // Replace does nothing if the level no longer holds this exact text. The content would
        // then match the recording and the exit code below would be wrong, so keep the text in
        // step with the level file.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"startDealCount\": 5", "\"startDealCount\": 4", StringComparison.Ordinal));
        var path = Path.Combine(scratch.Path, "run.sortie-replay");
        File.WriteAllBytes(path, Recorded.Value.File);

        var output = new StringWriter();
        var error = new StringWriter();
        var code = ReplayRun.Run(path, content, output, error);

        Assert.Equal(SortieCommand.BadInput, code);
        Assert.Contains("recorded on other content", error.ToString(), StringComparison.Ordinal);
        // The message carries only the first 12 characters of the hash.
        Assert.Contains(ContentHash.Of(content)[..12], error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("flip", "the replay is damaged")]
    [InlineData("garbage", "is not a replay line")]
    [InlineData("header", "not a Sortie replay")]
    [InlineData("version", "this game plays format 1")]
    [InlineData("cut-in-header", "stops inside its header")]
    public void A_damaged_file_is_refused_with_where_and_why(string damage, string message)
    {
        var file = Recorded.Value.File;
        var text = Encoding.UTF8.GetString(file);
        var broken = damage switch
        {
            // One digit of a delta or position changed in the middle of the body: the next checksum catches it.
            "flip" => Flip(text),
            "garbage" => text.Insert(text.IndexOf("\nf ", StringComparison.Ordinal) + 1, "zz top\n"),
            "header" => "PK\u0003\u0004" + text[4..],
            "version" => text.Replace("sortie-replay 1", "sortie-replay 7", StringComparison.Ordinal),
            _ => text[..text.IndexOf("\nframes", StringComparison.Ordinal)],
        };

        // Parse must find the damage by itself, before anything is played.
        var error = Assert.Throws<ReplayFormatException>(() => Replay.Parse(Encoding.UTF8.GetBytes(broken), "run.sortie-replay"));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("run.sortie-replay", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_cut_short_by_a_killed_run_plays_up_to_its_last_whole_second()
    {
        var file = Recorded.Value.File;
        var whole = Replay.Parse(file, "run");
        // Two thirds of the bytes can end in the middle of a line, as a killed run's file may.
        var cut = file[..(file.Length * 2 / 3)];

        var replay = Replay.Parse(cut, "run");
        var player = BotRecording.Play(cut, BotRecording.Shipped);

        Assert.True(replay.CutShort);
        // At least one check must survive the cut and at least one must be lost, or the cut would
        // test nothing.
        Assert.InRange(replay.Checks.Count, 1, whole.Checks.Count - 1);
        // Frames after the last surviving check cannot be verified, so they are dropped and the
        // replay ends on that check.
        Assert.Equal(replay.Checks[^1].Frame, replay.Frames.Count);
        Assert.Null(player.Mismatch);
        Assert.Equal(replay.Checks.Count, player.ChecksMatched);
    }

    private static string Flip(string text)
    {
        // Finds the first line starting with "p " past the middle; adding 3 skips the line break,
        // the letter and the space to reach the first character of its value.
        var at = text.IndexOf("\np ", text.Length / 2, StringComparison.Ordinal) + 3;
        // A 4 becomes 5, but 9 becomes 8, because the character after 9 is a colon and the line
        // would then fail as malformed instead of by its checksum.
        var c = text[at] == '9' ? '8' : (char)(text[at] + 1);
        return text[..at] + c + text[(at + 1)..];
    }
}
