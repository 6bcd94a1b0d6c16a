/*
 * Tests the limits of content values from both sides: one theory puts a value out of range and
 * expects one exact fault line, the other puts a value on a limit and expects a run without error
 * lines. Both edit a file through `Set`, which walks a written field path into the JSON tree. The
 * refused values never reach the simulation; the accepted ones are validated first, then loaded
 * and played.
 */
using System.Text.Json.Nodes;
using Quarn;
using Sortie.Game.Tests.Content;

namespace Sortie.Game.Tests.Reliability;

/// <summary>
/// Values the schema once let through but play could not take: a stalled or runaway enemy, a board off the
/// map or over the wall, rewards and coins that overflow. Each is now one line, and play never sees it.
/// </summary>
public class ContentValidator_PlayableRanges
{
    /// <summary>
    /// The expected line repeats the number as written, 1e9 rather than 1000000000, so a row must
    /// spell it the same way in both places. The row with z 4 names z 5.35 because the check looks
    /// at the places of the tray, not only at its origin.
    /// </summary>
    [Theory]
    [InlineData("Waves/W_Intro.json", "enemies[0].speed", "0", "Waves/W_Intro.json: enemies[0].speed: 0 is below the minimum 0.1")]
    [InlineData("Waves/W_Intro.json", "enemies[0].speed", "1e9", "Waves/W_Intro.json: enemies[0].speed: 1e9 is above the maximum 100")]
    [InlineData("Waves/W_Intro.json", "enemies[0].acceleration", "0", "Waves/W_Intro.json: enemies[0].acceleration: 0 is below the minimum 0.1")]
    [InlineData("Waves/W_Intro.json", "enemies[0].acceleration", "1e-30", "Waves/W_Intro.json: enemies[0].acceleration: 1e-30 is below the minimum 0.1")]
    [InlineData("Waves/W_Intro.json", "enemies[0].hitRate", "0.01", "Waves/W_Intro.json: enemies[0].hitRate: 0.01 is below the minimum 0.05")]
    [InlineData("Waves/W_Ranged.json", "enemies[0].shootRate", "0.04", "Waves/W_Ranged.json: enemies[0].shootRate: 0.04 is below the minimum 0.05")]
    [InlineData("Waves/W_Intro.json", "enemies[0].health", "2147483647", "Waves/W_Intro.json: enemies[0].health: 2147483647 is above the maximum 1000000")]
    [InlineData("Waves/W_Intro.json", "enemies[0].position[0]", "1e12", "Waves/W_Intro.json: enemies[0].position[0]: 1e12 is above the maximum 1000")]
    [InlineData("_Levels/L2_1.json", "trays[0].position[0]", "1e12", "_Levels/L2_1.json: trays[0].position[0]: 1e12 is above the maximum 1000")]
    [InlineData("_Levels/L2_1.json", "trays[0].position[0]", "-1e12", "_Levels/L2_1.json: trays[0].position[0]: -1e12 is below the minimum -1000")]
    [InlineData("_Levels/L2_1.json", "trays[0].position[2]", "4", "_Levels/L2_1.json: trays[0].position: a place of the tray is at z 5.35, on the battlefield side of the wall at z 1; trays stand below z 0")]
    [InlineData("_Levels/L2_1.json", "levelWaves[0].time", "1e12", "_Levels/L2_1.json: levelWaves[0].time: 1e12 is above the maximum 3600")]
    [InlineData("Levels.json", "Levels[0].rewards[0]", "2147483647", "Levels.json: Levels[0].rewards[0]: 2147483647 is above the maximum 1000000")]
    [InlineData("Properties.json", "constantReward", "2147483647", "Properties.json: constantReward: 2147483647 is above the maximum 1000000")]
    [InlineData("Properties.json", "startingCoin", "2147483647", "Properties.json: startingCoin: 2147483647 is above the maximum 1000000")]
    [InlineData("Properties.json", "refillCost", "2147483647", "Properties.json: refillCost: 2147483647 is above the maximum 1000000")]
    [InlineData("Properties.json", "wallHealth", "2147483647", "Properties.json: wallHealth: 2147483647 is above the maximum 1000000")]
    [InlineData("Properties.json", "dealGenerateDuration", "1e12", "Properties.json: dealGenerateDuration: 1e12 is above the maximum 3600")]
    public void A_value_play_cannot_take_is_refused_with_one_line(string file, string field, string value, string expected)
    {
        using var folder = new ContentFolder();
        folder.Edit(file, root => Set(root, field, JsonNode.Parse(value)!));

        var report = ContentValidator.Validate(folder.Directory);

        // Compares the whole list, so a second fault caused by the same value fails the test as
        // surely as a missing one.
        Assert.Equal([expected], report.Faults.Select(f => f.ToString()));
    }

    /// <summary>
    /// The limits themselves are allowed: 0.1 passes here, where 0 is refused above. Whatever file
    /// a row edits, the level played is L2_1, so a new row should change something that level uses.
    /// </summary>
    [Theory]
    [InlineData("Waves/W_Colors.json", "enemies[0].speed", "0.1")]
    [InlineData("Waves/W_Colors.json", "enemies[0].speed", "100")]
    [InlineData("Waves/W_Colors.json", "enemies[0].acceleration", "0.1")]
    [InlineData("Waves/W_Colors.json", "enemies[0].acceleration", "10000")]
    [InlineData("Waves/W_Colors.json", "enemies[0].hitRate", "0.05")]
    [InlineData("Waves/W_Ranged.json", "enemies[0].shootRate", "0.05")]
    [InlineData("_Levels/L2_1.json", "trays[0].position[0]", "-1000")]
    [InlineData("_Levels/L2_1.json", "trays[2].position[0]", "1000")]
    [InlineData("_Levels/L2_1.json", "wavesPosition[2]", "1000")]
    [InlineData("Properties.json", "wallHealth", "1000000")]
    public void A_value_at_the_edge_of_its_range_plays_without_an_error_line(string file, string field, string value)
    {
        using var folder = new ContentFolder();
        folder.Edit(file, root => Set(root, field, JsonNode.Parse(value)!));
        // Checked before loading, so that a value wrongly refused shows up as a list of faults
        // instead of an exception from `Load`.
        Assert.Empty(ContentValidator.Validate(folder.Directory).Faults);

        var result = Quarn.Simulation.Play(GameContent.Load(folder.Directory), "L2_1", seed: 7, timeLimitSeconds: 60);

        Assert.Equal(0, result.Errors);
    }

    /// <summary>Sets a field given as a path like <c>enemies[0].position[2]</c>.</summary>
    internal static void Set(JsonObject root, string path, JsonNode value)
    {
        JsonNode node = root;
        // A dot goes in before each bracket so that one split separates names from indexes:
        // `enemies[0].position[2]` gives `enemies`, `[0]`, `position`, `[2]`. Dropping empty
        // entries lets a path begin with an index.
        var parts = path.Replace("[", ".[", StringComparison.Ordinal).Split('.', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < parts.Length; i++)
        {
            var last = i == parts.Length - 1;
            var part = parts[i];
            if (part.StartsWith('['))
            {
                // Strips the brackets, so `[12]` gives 12. The element must already exist, because
                // an array index cannot add one.
                var index = int.Parse(part[1..^1], System.Globalization.CultureInfo.InvariantCulture);
                if (last)
                {
                    node[index] = value;
                }
                else
                {
                    node = node[index]!;
                }
            }
            else if (last)
            {
                // Replaces the member, or adds it when the object has none of that name, so a
                // misspelled last name creates a new field.
                node[part] = value;
            }
            else
            {
                // Containers along the way are not created; a missing one becomes null here and
                // the next step throws.
                node = node[part]!;
            }
        }
    }
}
