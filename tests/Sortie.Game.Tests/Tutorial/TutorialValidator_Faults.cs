/*
 * Breaks shipped level files one field at a time and compares the validator's whole fault list
 * with the expected lines. Each test edits a level in a ContentFolder, validates that folder and
 * disposes of it at the end. The lists are compared in full and in order, so an extra fault or a
 * changed order fails as surely as a missing one.
 */
using System.Text.Json.Nodes;
using Quarn;
using Sortie.Game.Tests.Content;

namespace Sortie.Game.Tests.Tutorial;

/// <summary>A tutorial that points at nothing, says nothing or would wait for ever gets one fault line naming the step.</summary>
public class TutorialValidator_Faults
{
    private const string First = "_Levels/L1_1.json";
    private const string Second = "_Levels/L1_2.json";

    /// <summary>
    /// A row names the file, the step, the field, its new value as raw JSON and the fault text. The
    /// delay rows rest on the gap between steps ignoring input: a tap made then is used up without
    /// performing the next step.
    /// </summary>
    [Theory]
    [InlineData(First, 0, "target", "9", "tutorial.steps[0].target: 9 is not one of the 3 trays (0 to 2)")]
    [InlineData(First, 5, "target", "\"healButton\"", "tutorial.steps[5].target: \"healButton\" is not a tray index, \"attackButton\" or \"dealButton\"")]
    [InlineData(First, 2, "speech", "\"  \"", "tutorial.steps[2].speech: the bubble's text is empty")]
    [InlineData(First, 1, "delay", "-1", "tutorial.steps[1].delay: -1 is below the minimum 0")]
    [InlineData(First, 6, "index", "2", "tutorial.steps[6].index: the step waits for the deal button, which performs a tutorial step only when its index is 3; with 2 it would never end")]
    [InlineData(First, 0, "delay", "0.5", "tutorial.steps[0].delay: the next step waits for a tap on tray 0, which the player can already make during this 0.5 s delay; it would be lost and the tutorial would stop there (use 0)")]
    [InlineData(First, 4, "delay", "1", "tutorial.steps[4].delay: the next step waits for a press of the attack button, which the player can already make during this 1 s delay; it would be lost and the tutorial would stop there (use 0)")]
    [InlineData(First, 1, "target", "2", "tutorial.steps[1].target: forced-move tap 2 is on tray 0, but the step it performs points at tray 2")]
    [InlineData(Second, 0, "dontForce", "true", "tutorial.steps[0].showActionButtons: a free step fires no step event when performed, so it would never show the buttons | tutorial.steps[0].startsWaves: a free step fires no step event when performed, so the waves would never start")]
    public void A_broken_step_gives_one_line_per_fault(string file, int step, string field, string json, string expected)
    {
        using var folder = new ContentFolder();
        // Parsing the value lets one string column carry numbers, booleans and quoted text; "\"
        // \"" becomes a string of two blanks.
        folder.Edit(file, l => l["tutorial"]!["steps"]![step]![field] = JsonNode.Parse(json));

        var report = ContentValidator.Validate(folder.Directory);

        // " | " separates the faults of a row that yields several, as the dontForce row does with
        // two; the file name is then put before each.
        Assert.Equal(expected.Split(" | ").Select(e => file + ": " + e), report.Faults.Select(f => f.ToString()));
    }

    [Fact]
    public void A_step_waiting_on_the_board_beyond_the_forced_moves_would_never_end()
    {
        using var folder = new ContentFolder();
        // With the second move gone, one move remains, worth two taps. Step 3 waits for a third,
        // and it is the one step reported.
        folder.Edit(First, l => l["forcedMoves"]!.AsArray().RemoveAt(1));

        var report = ContentValidator.Validate(folder.Directory);

        Assert.Equal([First + ": tutorial.steps[3].target: the step waits for a forced move's tap on tray 1, but the forced moves are over after 2 taps; it would never end"], report.Faults.Select(f => f.ToString()));
    }

    [Fact]
    public void A_welcome_notice_without_words_is_refused()
    {
        using var folder = new ContentFolder();
        // The title is emptied rather than removed, so the notice itself still exists and its text
        // is what gets refused.
        folder.Edit(Second, l => l["tutorial"]!["welcome"]!["title"] = "");

        var report = ContentValidator.Validate(folder.Directory);

        Assert.Equal([Second + ": tutorial.welcome.title: the title is empty"], report.Faults.Select(f => f.ToString()));
    }
}
