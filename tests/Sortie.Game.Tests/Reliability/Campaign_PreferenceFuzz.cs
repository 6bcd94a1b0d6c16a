/*
 * Writes broken preference files into a fresh folder, starts the whole game on each and then opens
 * the folder a second time to see what the game left behind. `Mutate` builds a plausible save with
 * some odd values and damages it in one of eight ways chosen by the index; `Play` runs the game
 * and makes the assertions. One generator with a fixed seed serves the whole run, so a mutant is
 * reproduced by replaying those before it.
 */
using System.Globalization;
using System.Text;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Game.Tests.Flow;
using Xunit.Abstractions;

namespace Sortie.Game.Tests.Reliability;

/// <summary>
/// Saved files that a crash, a full disk or a hand edit could leave: the whole game starts on each, plays a
/// few seconds without an error line, with a sound balance and a level in play, and leaves a file that
/// reads back. SORTIE_CAMPAIGN_PREFS sets how many mutants for a longer run.
/// </summary>
public class Campaign_PreferenceFuzz(ITestOutputHelper output)
{
    /// <summary>
    /// Three rounds of the eight kinds of damage in `Mutate`; a count below eight would leave kinds
    /// out.
    /// </summary>
    private const int ShortMutants = 24;

    /// <summary>
    /// These fragments are spliced into the text without being parsed, so a number past a double
    /// needs no special handling here.
    /// </summary>
    private static readonly string[] Swaps =
    [
        "null", "true", "\"abc\"", "\"\"", "12.5", "1e30", "-1e30", "1e400", "2147483647", "-2147483648", "4294967296",
        "-5", "0", "99999", "[]", "{}", "\"01/01/2026 12:30:00\"", "\"31/02/2026 99:99:99\"", "\"9999999999999999\"",
    ];

    private static readonly string[] Keys =
    [
        "coins", "levelIndex", "enableSound", "enableHaptics", "uiLevelText", "first_open", "tutorialComplate_0", "totalLives",
        "nextLivesTime", "lastAddedTime", "tutorialCompleted",
    ];

    [Fact]
    public void The_game_starts_and_plays_on_any_saved_file()
    {
        var count = CampaignBudget.Read("SORTIE_CAMPAIGN_PREFS", ShortMutants);
        var random = new Random(31);
        for (var i = 0; i < count; i++)
        {
            var folder = FlowFixture.NewFolder();
            Directory.CreateDirectory(folder);
            try
            {
                var (how, bytes) = Mutate(random, i);
                File.WriteAllBytes(Path.Combine(folder, "prefs.json"), bytes);
                // About half the runs also get a backup, damaged in the next way round: a main
                // file cut short (1) is paired with a backup that has a flipped bit (2).
                if (random.Next(2) == 0)
                {
                    File.WriteAllBytes(Path.Combine(folder, "prefs.json.bak"), Mutate(random, i + 1).Bytes);
                }

                Play(folder, $"mutant {i} ({how})");
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        output.WriteLine($"preferences: {count} saved files, the game started and played on each");
    }

    private static void Play(string folder, string what)
    {
        // With throwing turned off, the log check below is what has to catch a component's
        // failure.
        var host = new HeadlessHost(new HeadlessOptions { DataDirectory = folder, Seed = 5, ThrowOnComponentError = false });
        SortieGame.Start(host.World, ShippedContent.Content);
        host.StepSeconds(3);

        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
        var game = Quarn.Game.Instance;
        Assert.True(game.Coins >= 0, $"{what}: coins {game.Coins}");
        Assert.True(Quarn.Game.currentLevel is { IsDestroyed: false } || MenuManager.PanelRefillLives.IsEnabled(), $"{what}: no level in play and no refill offered");
        // No game is started on this second host, so its values come from what the first one
        // saved. The default of -1 cannot equal the balance, already shown to be at least 0, so a
        // lost "coins" entry fails too.
        var again = new HeadlessHost(new HeadlessOptions { DataDirectory = folder });
        Assert.DoesNotContain(again.World.Log.Entries, e => e.Message.Contains("could not be read", StringComparison.Ordinal));
        Assert.Equal(game.Coins, again.World.Preferences.GetInt("coins", -1));
    }

    /// <summary>A saved file as the game writes it, then broken one way or another.</summary>
    private static (string How, byte[] Bytes) Mutate(Random random, int i)
    {
        var ints = new StringBuilder();
        var strings = new StringBuilder();
        foreach (var key in Keys)
        {
            // One value in three is taken from `Swaps`; the others are 0, 1 or 2.
            var value = random.Next(3) == 0 ? Swaps[random.Next(Swaps.Length)] : random.Next(0, 3).ToString(CultureInfo.InvariantCulture);
            // The two time keys go under "strings" even when their value is a bare number, so
            // `"nextLivesTime":2` is itself a wrong type.
            var into = key is "nextLivesTime" or "lastAddedTime" ? strings : ints;
            into.Append(into.Length == 0 ? string.Empty : ",").Append(CultureInfo.InvariantCulture, $"\"{key}\":{value}");
        }

        var text = $"{{\"version\":1,\"ints\":{{{ints}}},\"strings\":{{{strings}}}}}";
        var bytes = Encoding.UTF8.GetBytes(text);
        // The save is built before the kind is chosen, so its draws are used up even for kinds
        // that throw the text away. Moving that work into the cases would change the later
        // mutants.
        switch (i % 8)
        {
            case 0:
                return ("values swapped", bytes);
            case 1:
                return ("cut short", bytes[..random.Next(bytes.Length)]);
            case 2:
                var flipped = (byte[])bytes.Clone();
                // Flips one bit of one byte: '1' (0x31) with bit 3 flipped becomes '9' (0x39),
                // still valid, while flipping bit 7 breaks the UTF-8.
                flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                return ("a bit flipped", flipped);
            case 3:
                return ("a byte order mark", [0xEF, 0xBB, 0xBF, .. bytes]);
            case 4:
                return ("nested 5000 deep", Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000)));
            case 5:
                // The padding is legal whitespace, so the JSON keeps its meaning and only the size
                // is unusual.
                return ("8 MiB of spaces", Encoding.UTF8.GetBytes(text + new string(' ', 8 * 1024 * 1024)));
            case 6:
                return ("version 2", Encoding.UTF8.GetBytes(text.Replace("\"version\":1", "\"version\":2", StringComparison.Ordinal)));
            default:
                var garbage = new byte[random.Next(1, 256)];
                random.NextBytes(garbage);
                return ("garbage", garbage);
        }
    }
}
