/*
 * Checks that the content validator reports each mistake as one exact line with file, field and
 * fault, and that loading refuses broken content. Each test takes a fresh copy of the shipped
 * content, damages it through Break, then validates or loads that copy. The mistake's name links a
 * test row to its edit, so both must be spelled alike. The shipped content has to be free of
 * faults, because the tests compare complete lists or counts.
 */
using System.Text.Json.Nodes;
using Quarn;

namespace Sortie.Game.Tests.Content;

public class ContentValidator_Faults
{
    /// <summary>
    /// Each row pairs a mistake known to Break with the full line expected. The numbers quoted,
    /// such as 12 levels, 16 places or 5 materials, come from the shipped content, so changing that
    /// content can mean changing rows here.
    /// </summary>
    [Theory]
    [InlineData("an unknown field", "_Levels/L2_1.json: trays[0].speed: unknown field")]
    [InlineData("a missing required field", "Properties.json: wallHealth: required field is missing")]
    [InlineData("a wrong type", "_Levels/L2_1.json: trays[1].places: expected integer, found text \"four\"")]
    [InlineData("a sub-level name with ../", "Levels.json: Levels[1].subLevels[0]: \"../L2_1\" is not a valid name: use only letters, digits, '_' and '-'")]
    [InlineData("a catalogue naming a missing template", "Levels.json: Levels[2].subLevels[1]: \"L3_9\" names no file _Levels/L3_9.json")]
    [InlineData("a loop start outside the catalogue", "Levels.json: levelLoopStartIndex: 12 is outside the 12 catalogue levels")]
    [InlineData("a catalogue level without sub-levels", "Levels.json: Levels[1].subLevels: needs at least 1 entry, has 0")]
    [InlineData("a tutorial tray over capacity", "_Levels/L1_1.json: tutorialTrays[2].soldiers: tray 2 would hold 4 soldiers but has 3 places")]
    [InlineData("a forced move outside the trays", "_Levels/L1_1.json: forcedMoves[1].toTray: 7 is outside the 3 trays")]
    [InlineData("a tutorial tray outside the trays", "_Levels/L1_1.json: tutorialTrays[0].index: 5 is outside the 3 trays")]
    [InlineData("a melee enemy that never strikes", "Waves/W_Intro.json: enemies[1].hitRate: 0 is below the minimum 0.05")]
    [InlineData("a ranged enemy without a shot rate", "Waves/W_Ranged.json: enemies[0].shootRate: required field is missing")]
    [InlineData("an empty wave", "Waves/W_Intro.json: enemies: needs at least 1 entry, has 0")]
    [InlineData("a level naming a missing wave", "_Levels/L1_2.json: levelWaves[1].wavePrefab: \"W_Nowhere\" names no file Waves/W_Nowhere.json")]
    [InlineData("more starting soldiers than places", "_Levels/L1_2.json: trays: the 16 places cannot hold the 17 starting soldiers of Properties.json startSoldierCount")]
    [InlineData("more soldier colours than materials", "_Levels/L3_1.json: soldierTypeCount: 6 is more than the 5 soldier materials")]
    [InlineData("a tutorial colour without a material", "_Levels/L1_1.json: tutorialTrays[1].soldiers[0]: colour 5 is not one of the 5 soldier materials (0 to 4)")]
    [InlineData("a tray behind the row before it", "_Levels/L2_1.json: trays[4].position: z -1.5 is above the z -7.5 of the tray before it; trays run row by row towards smaller z")]
    [InlineData("a template that is not built in", "Properties.json: soldierPrefab: \"Soldeir\" is not a built-in template (Bullet, FX_BulletHit, FX_EnemyExplosion, FX_SoldierExplosion, Soldier, TrayPositionIndicator)")]
    [InlineData("a level file with a path-like name", "_Levels/L1 copy.json: (file): \"L1 copy\" is not a valid name: use only letters, digits, '_' and '-'")]
    [InlineData("a field written twice", "Levels.json: levelLoopStartIndex: written twice in one object")]
    [InlineData("no lives in a full stock", "Lives.json: max: 0 is below the minimum 1")]
    [InlineData("lives that come back at once", "Lives.json: restoreDuration: 0 is below the minimum 1")]
    [InlineData("no lives file", "Lives.json: (file): the file is missing")]
    [InlineData("a level timer of zero", "_Levels/L2_1.json: levelTime: 0 must be above 0")]
    [InlineData("a negative level timer", "_Levels/L2_2.json: levelTime: -30 must be above 0")]
    [InlineData("a level timer that is not a number", "_Levels/L2_1.json: levelTime: expected number, found text \"1:30\"")]
    public void One_mistake_gives_one_line_naming_the_file_the_field_and_the_fault(string mistake, string expected)
    {
        using var folder = new ContentFolder();
        Break(folder, mistake);

        var report = ContentValidator.Validate(folder.Directory);

        // Compares the whole list, so a second fault triggered by the same mistake fails the test
        // as well.
        Assert.Equal([expected], report.Faults.Select(f => f.ToString()));
    }

    [Fact]
    public void A_truncated_file_is_a_fault_of_the_whole_file_that_says_where_the_json_broke()
    {
        using var folder = new ContentFolder();
        var text = folder.Read("_Levels/L1_2.json");
        // The quoted key is 7 characters long, so the cut falls 5 characters after it and leaves
        // the JSON unclosed.
        folder.Write("_Levels/L1_2.json", text[..(text.IndexOf("\"trays\"", StringComparison.Ordinal) + 12)]);

        var report = ContentValidator.Validate(folder.Directory);

        var fault = Assert.Single(report.Faults);
        Assert.Equal("_Levels/L1_2.json", fault.File);
        // Text that cannot be parsed has no field to point at, so the path names the whole file.
        Assert.Equal("(file)", fault.Path);
        // Only the start is matched: the line and column depend on the file's layout, and what
        // follows is left open.
        Assert.Matches(@"^broken JSON at line \d+, column \d+: ", fault.Message);
    }

    [Fact]
    public void Every_fault_of_a_folder_is_listed_not_only_the_first()
    {
        // Three mistakes in three different files, so no fault can hide another in the same file.
        using var folder = new ContentFolder();
        Break(folder, "a loop start outside the catalogue");
        Break(folder, "an empty wave");
        Break(folder, "a forced move outside the trays");

        var report = ContentValidator.Validate(folder.Directory);

        Assert.Equal(3, report.Faults.Count);
        // The order expected is not the order of the edits above: the level file comes before the
        // wave file.
        Assert.Equal(["Levels.json", "_Levels/L1_1.json", "Waves/W_Intro.json"], report.Faults.Select(f => f.File));
    }

    [Fact]
    public void The_game_refuses_to_load_broken_content_and_names_every_fault()
    {
        using var folder = new ContentFolder();
        Break(folder, "a tutorial tray over capacity");

        // Loading throws instead of returning partial content, and the exception carries both the
        // readable lines and the report.
        var error = Assert.Throws<ContentException>(() => GameContent.Load(folder.Directory));

        Assert.Contains("_Levels/L1_1.json: tutorialTrays[2].soldiers: tray 2 would hold 4 soldiers but has 3 places", error.Message);
        Assert.Single(error.Report.Faults);
    }

    /// <summary>
    /// Makes one named mistake in the folder. Edits are written to disk straight away, so several
    /// calls on one folder add up. Most go through the JSON tree, where stepping into a missing
    /// object or array entry throws instead of leaving the file unchanged.
    /// </summary>
    private static void Break(ContentFolder folder, string mistake)
    {
        switch (mistake)
        {
            case "a level timer of zero":
                // Setting a key on a JSON object replaces it or adds it, so this works whether or
                // not the level already has a timer.
                folder.Edit("_Levels/L2_1.json", l => l["levelTime"] = 0);
                break;
            case "a negative level timer":
                folder.Edit("_Levels/L2_2.json", l => l["levelTime"] = -30);
                break;
            case "a level timer that is not a number":
                // Text in place of a number is a fault of type, reported before any question of
                // range.
                folder.Edit("_Levels/L2_1.json", l => l["levelTime"] = "1:30");
                break;
            case "an unknown field":
                folder.Edit("_Levels/L2_1.json", l => l["trays"]![0]!["speed"] = 3);
                break;
            case "no lives in a full stock":
                folder.Edit("Lives.json", l => l["max"] = 0);
                break;
            case "lives that come back at once":
                folder.Edit("Lives.json", l => l["restoreDuration"] = 0);
                break;
            case "no lives file":
                // Removed from disk, not emptied, so the fault is a missing file and its path is
                // "(file)".
                File.Delete(folder.PathOf("Lives.json"));
                break;
            case "a missing required field":
                folder.Edit("Properties.json", p => p.Remove("wallHealth"));
                break;
            case "a wrong type":
                folder.Edit("_Levels/L2_1.json", l => l["trays"]![1]!["places"] = "four");
                break;
            case "a sub-level name with ../":
                folder.Edit("Levels.json", c => c["Levels"]![1]!["subLevels"]![0] = "../L2_1");
                break;
            case "a catalogue naming a missing template":
                // The name itself is well formed, so the only fault left is that no such template
                // file exists.
                folder.Edit("Levels.json", c => c["Levels"]![2]!["subLevels"]![1] = "L3_9");
                break;
            case "a loop start outside the catalogue":
                // Indexes count from 0, so with 12 levels the last valid start is 11 and 12 is the
                // first one outside.
                folder.Edit("Levels.json", c => c["levelLoopStartIndex"] = 12);
                break;
            case "a catalogue level without sub-levels":
                folder.Edit("Levels.json", c => c["Levels"]![1]!["subLevels"] = new JsonArray());
                break;
            case "a tutorial tray over capacity":
                // Four soldiers for a tray with three places, one too many. Their colour, 1, is
                // valid, so capacity is the only fault.
                folder.Edit("_Levels/L1_1.json", l => l["tutorialTrays"]![2]!["soldiers"] = new JsonArray(1, 1, 1, 1));
                break;
            case "a forced move outside the trays":
                // With 3 trays the valid indexes are 0 to 2.
                folder.Edit("_Levels/L1_1.json", l => l["forcedMoves"]![1]!["toTray"] = 7);
                break;
            case "a tutorial tray outside the trays":
                folder.Edit("_Levels/L1_1.json", l => l["tutorialTrays"]![0]!["index"] = 5);
                break;
            case "a melee enemy that never strikes":
                folder.Edit("Waves/W_Intro.json", w => w["enemies"]![1]!["hitRate"] = 0);
                break;
            case "a ranged enemy without a shot rate":
                // The field is taken out, not set to null, so the fault is a missing field;
                // removing needs the entry as an object.
                folder.Edit("Waves/W_Ranged.json", w => w["enemies"]![0]!.AsObject().Remove("shootRate"));
                break;
            case "an empty wave":
                folder.Edit("Waves/W_Intro.json", w => w["enemies"] = new JsonArray());
                break;
            case "a level naming a missing wave":
                folder.Edit("_Levels/L1_2.json", l => l["levelWaves"]![1]!["wavePrefab"] = "W_Nowhere");
                break;
            case "more starting soldiers than places":
                // The edit is in the properties, but the fault is reported against the level whose
                // places run out: 17 soldiers for 16 places.
                folder.Edit("Properties.json", p => p["startSoldierCount"] = 17);
                break;
            case "more soldier colours than materials":
                folder.Edit("_Levels/L3_1.json", l => l["soldierTypeCount"] = 6);
                break;
            case "a tutorial colour without a material":
                // Colours are indexes into the 5 materials, 0 to 4, so 5 is the first without one.
                folder.Edit("_Levels/L1_1.json", l => l["tutorialTrays"]![1]!["soldiers"]![0] = 5);
                break;
            case "a tray behind the row before it":
                // Entry 2 of a position is z. Rows run towards smaller z, and -1.5 is larger than
                // the -7.5 of the tray before.
                folder.Edit("_Levels/L2_1.json", l => l["trays"]![4]!["position"]![2] = -1.5);
                break;
            case "a template that is not built in":
                folder.Edit("Properties.json", p => p["soldierPrefab"] = "Soldeir");
                break;
            case "a level file with a path-like name":
                // A copy leaves the real level in place, so references to it still hold and only
                // the space in the new name is at fault.
                File.Copy(folder.PathOf("_Levels/L1_2.json"), folder.PathOf("_Levels/L1 copy.json"));
                break;
            case "a field written twice":
                var text = folder.Read("Levels.json");
                // Done on the text, because a JSON object tree cannot hold the same key twice. The
                // replacement needs this exact spacing and value; if the text is not found, the
                // file stays as it was and the test fails for want of a fault.
                folder.Write("Levels.json", text.Replace("\"levelLoopStartIndex\": 1", "\"levelLoopStartIndex\": 1, \"levelLoopStartIndex\": 2", StringComparison.Ordinal));
                break;
            default:
                // A misspelled row stops here with its name, instead of validating an undamaged
                // folder.
                throw new ArgumentException($"No such mistake: {mistake}", nameof(mistake));
        }
    }
}
