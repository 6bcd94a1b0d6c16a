/*
 * Turns each shipped data file into a theory case that writes mutants of that file into a content
 * folder and validates them one after another. A mutant with faults has the form of its fault
 * lines checked; one without is loaded and simulated for up to 60 seconds. `Mutate` chooses the
 * edit and uses `Collect` to list the places in the JSON tree that can be changed, while
 * `LevelUsing` picks the level to simulate. One random generator runs through the whole case, so a
 * mutant depends on the draws made for those before it.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Quarn;
using Sortie.Game.Tests.Content;
using Xunit.Abstractions;

namespace Sortie.Game.Tests.Reliability;

/// <summary>
/// Every shipped data file, mutated: cut short, values swapped for wrong types, extremes, numbers past any
/// float, paths out of the folder, fields dropped or made up, nesting too deep, a file too big. The checks
/// must answer each mutant with "file: field: message" lines or accept it, and an accepted mutant must play
/// a minute headless without an error line. CI tries a few mutants of each file; SORTIE_CAMPAIGN_MUTANTS
/// sets how many for a longer run.
/// </summary>
public class Campaign_ContentFuzz(ITestOutputHelper output)
{
    /// <summary>
    /// Covers indexes 0 to 4: the whole-file faults come first, and indexes 3 and 4 are left for
    /// edits of single nodes.
    /// </summary>
    private const int ShortMutants = 5;

    /// <summary>
    /// Entries are raw JSON text, so strings carry their own quotes. `Mutate` parses them, except
    /// the two 1e400 forms, which it recognises by their exact spelling.
    /// </summary>
    private static readonly string[] Swaps =
    [
        "null", "true", "\"abc\"", "\"\"", "\"../../etc/passwd\"", "\"/tmp/x\"", "0", "-1", "0.5", "12.5", "1e-30", "1e30", "-1e30",
        "1e308", "1e400", "-1e400", "2147483647", "-2147483648", "4294967296", "[]", "{}", "[1, 2, 3]", "{\"x\": 1}",
    ];

    public static TheoryData<string> DataFiles()
    {
        var data = new TheoryData<string>();
        var root = ContentFolder.Shipped;
        foreach (var file in new[] { ContentNames.PropertiesFile, ContentNames.LevelsFile, ContentNames.SoundsFile })
        {
            data.Add(file);
        }

        foreach (var folder in new[] { ContentNames.LevelsFolder, ContentNames.WavesFolder })
        {
            // The file system promises no order, so sorting keeps the list of cases the same from
            // machine to machine.
            foreach (var path in Directory.GetFiles(Path.Combine(root, folder), "*.json").Order(StringComparer.Ordinal))
            {
                // The slash is fixed rather than taken from the platform because this name is
                // hashed into the seed; another separator would give other mutants.
                data.Add(folder + "/" + Path.GetFileName(path));
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(DataFiles))]
    public void Every_mutant_is_refused_with_fault_lines_or_plays_cleanly(string file)
    {
        var count = CampaignBudget.Read("SORTIE_CAMPAIGN_MUTANTS", ShortMutants);
        // Hashed by hand because `string.GetHashCode` differs from process to process, which would
        // make a printed seed useless. The fold is h * 31 + c from 23, so "a" gives 713 + 97 =
        // 810. The mask clears the sign bit that an overflow can set.
        var seed = file.Aggregate(23, (h, c) => (h * 31) + c) & 0x7fffffff;
        var random = new Random(seed);
        using var folder = new ContentFolder();
        // Mutants start from this text, not from the previous mutant, so edits do not pile up.
        var original = folder.Read(file);
        int refused = 0, accepted = 0;
        for (var i = 0; i < count; i++)
        {
            // To reproduce mutant i, run the loop from 0 with the same seed. A larger count keeps
            // the earlier mutants and adds new ones after them.
            var (how, text) = Mutate(original, random, i);
            folder.Write(file, text);
            var what = $"{file} mutant {i} (seed {seed}, {how})";

            var report = ContentValidator.Validate(folder.Directory);
            if (report.Faults.Count > 0)
            {
                refused++;
                Assert.All(report.Faults, f => Assert.True(
                    f.File.Length > 0 && f.Path.Length > 0 && f.Message.Length > 0 && !f.Message.Contains('\n', StringComparison.Ordinal),
                    $"{what}: the line '{f}' is not of the form file: field: message"));
            }
            else
            {
                accepted++;
                // Nothing catches an exception here, so a mutant that passes the checks but cannot
                // be loaded fails the test.
                var content = GameContent.Load(folder.Directory);
                var result = Quarn.Simulation.Play(content, LevelUsing(content, file), seed: i, timeLimitSeconds: 60);
                Assert.True(result.Errors == 0, $"{what} was accepted but logged {result.Errors} error lines in play.");
            }
        }

        folder.Write(file, original);
        output.WriteLine($"{file}: {count} mutants, {refused} refused, {accepted} accepted and played");
    }

    /// <summary>The i-th mutant: the first ones are the whole-file faults, then edits of one node at random.</summary>
    private static (string How, string Text) Mutate(string original, Random random, int i)
    {
        switch (i)
        {
            case 0:
                // The cut lies between 0 and length - 1: 0 leaves an empty file, and at least the
                // last character is lost.
                var cut = random.Next(original.Length);
                return ($"cut at {cut}", original[..cut]);
            case 1:
                // The brackets balance, so the text is well-formed JSON and depth is its only
                // extreme.
                return ("nested 300 deep", "{\"x\": " + new string('[', 300) + new string(']', 300) + "}");
            // The draw happens only for i = 2. When it is not 0, no case matches and control goes
            // on to the node edit below.
            case 2 when random.Next(3) == 0:
                // Trailing spaces are legal JSON, so only the size changes. The padding alone is
                // 4,194,305 characters, over the limit whatever the length of the file.
                return ("over 4 MiB", original + new string(' ', (4 * 1024 * 1024) + 1));
        }

        var root = JsonNode.Parse(original)!;
        var nodes = new List<(JsonNode Parent, string? Key, int Index)>();
        Collect(root, nodes);
        // Needs at least one member or element in the file; an empty root would leave nothing to
        // index.
        var (parent, key, index) = nodes[random.Next(nodes.Count)];
        // Rolls 0 to 6 swap a value. For a member of an object, 7 and 8 remove it and 9 adds an
        // unknown field; for an array element, 7 to 9 append a copy of it.
        var roll = random.Next(10);
        string how;
        if (roll < 7)
        {
            var swap = Swaps[random.Next(Swaps.Length)];
            how = $"{Where(key, index)} = {swap}";
            if (swap is "1e400" or "-1e400")
            {
                // No JSON writer puts out a number past a double, so it goes in as text.
                return (how, ReplaceMarker(root, parent, key, index, swap));
            }

            Replace(parent, key, index, JsonNode.Parse(swap));
            return (how, root.ToJsonString());
        }

        if (roll < 9 && parent is JsonObject obj && key is not null)
        {
            obj.Remove(key);
            return ($"{key} removed", root.ToJsonString());
        }

        if (parent is JsonObject bag)
        {
            bag["madeUp" + random.Next(100).ToString(CultureInfo.InvariantCulture)] = 1;
            return ("an unknown field", root.ToJsonString());
        }

        var list = (JsonArray)parent;
        // A `JsonNode` can have only one parent, so adding the element itself would throw; the
        // clone has none. A null element is repeated as null.
        list.Add(list[index]?.DeepClone());
        return ($"[{index}] repeated", root.ToJsonString());
    }

    private static string ReplaceMarker(JsonNode root, JsonNode parent, string? key, int index, string raw)
    {
        const string marker = "\"@@huge@@\"";
        Replace(parent, key, index, JsonValue.Create("@@huge@@"));
        return root.ToJsonString().Replace(marker, raw, StringComparison.Ordinal);
    }

    private static void Replace(JsonNode parent, string? key, int index, JsonNode? value)
    {
        if (key is not null)
        {
            parent[key] = value;
        }
        else
        {
            parent[index] = value;
        }
    }

    private static string Where(string? key, int index) => key ?? "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>
    /// Lists containers as well as leaves, parents first, so a swap can wipe out a whole subtree.
    /// Members get index -1 and elements a null key, which is how `Replace` tells them apart. Nulls
    /// are listed but not entered, and the root is left out because it has no parent to edit.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode, string?, int)> into)
    {
        if (node is JsonObject obj)
        {
            foreach (var (k, v) in obj.ToList())
            {
                into.Add((obj, k, -1));
                if (v is not null)
                {
                    Collect(v, into);
                }
            }
        }
        else if (node is JsonArray array)
        {
            for (var i = 0; i < array.Count; i++)
            {
                into.Add((array, null, i));
                if (array[i] is { } v)
                {
                    Collect(v, into);
                }
            }
        }
    }

    /// <summary>A sub-level that the mutated file takes part in: itself, one that sends the wave, or the first of the catalogue.</summary>
    private static string LevelUsing(GameContent content, string file)
    {
        var names = Quarn.Simulation.SubLevels(content, null);
        var stem = Path.GetFileNameWithoutExtension(file);
        if (file.StartsWith(ContentNames.LevelsFolder, StringComparison.Ordinal) && names.Contains(stem))
        {
            return stem;
        }

        if (file.StartsWith(ContentNames.WavesFolder, StringComparison.Ordinal))
        {
            foreach (var name in names)
            {
                var level = File.ReadAllText(Path.Combine(content.Directory, ContentNames.LevelsFolder, name + ".json"));
                // The quotes keep a wave's name from matching a longer one that begins with it:
                // "W_A" is not found in "W_AB".
                if (level.Contains("\"" + stem + "\"", StringComparison.Ordinal))
                {
                    return name;
                }
            }
        }

        // Reached for the files outside both folders, for a level that is not among the playable
        // names, and for a wave that no listed level mentions.
        return names[0];
    }
}
