/*
 * Reads the files of a content folder, gathers what is wrong as faults and keeps what could be
 * read in a ValidatedContent. Run takes properties first, because levels and waves are weighed
 * against them, and compares levels with waves once both sets are read. Read parses a file and
 * checks it against its schema, Guard turns exceptions of the readers into faults, and the Check
 * methods add rules that span values or files. They share one growing fault list, so a step judges
 * its own success by comparing the count before and after. ReadLevelFile and ReadWaveFile follow
 * the same path for a single file.
 */
using System.Text.Json;

namespace Quarn;

/// <summary>
/// Checks a content folder: every data file against its schema, then what a schema cannot say — names that
/// must exist, indices that must fall inside the trays, starting soldiers that must fit, rows that must run
/// towards smaller z. Used by <c>sortie validate</c> and by the game before it starts, so a level that would
/// hang or crash never reaches play. A file that fails its schema gets no further checks: its values cannot
/// be trusted, and one mistake should give one line.
/// </summary>
public static partial class ContentValidator
{
    /// <summary>Files above this size are refused unread; no content file comes near it.</summary>
    private const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>No content number comes near this; past it a float loses whole units and a decimal overflows.</summary>
    private const double MaxNumberMagnitude = 1e15;

    /// <summary>
    /// A comment or a trailing comma makes a file broken JSON. The depth limit also bounds the
    /// recursion of CheckTree, which runs on documents parsed with these options.
    /// </summary>
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        // Duplicates are found by walking the tree instead, which can say where they are.
        AllowDuplicateProperties = true,
        MaxDepth = 64,
    };

    /// <summary>Checks the folder as the game does, and the test-devices list too, which the game does without when it is broken.</summary>
    public static ContentReport Validate(string directory)
    {
        var report = Run(directory).Report;
        return WithTestDevices(report);
    }

    /// <summary>
    /// Apart from a blank directory, which throws, problems with the content end up in the Report
    /// rather than as exceptions. A part whose file failed is left unset, so look at the Report
    /// before using the values.
    /// </summary>
    internal static ValidatedContent Run(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        var dir = Path.GetFullPath(directory);
        var faults = new List<ContentFault>();
        var content = new ValidatedContent(dir);
        if (!Directory.Exists(dir))
        {
            faults.Add(new ContentFault(dir, ContentFault.WholeFile, "the content folder does not exist"));
            content.Report = new ContentReport(dir, faults, 0);
            return content;
        }

        // Counts files as they are tried, before Read, so a missing one counts too: an existing
        // but empty folder gives 5, for properties, levels, sounds, lives and splash.
        var files = 0;

        files++;
        if (Read(dir, ContentNames.PropertiesFile, ContentSchemas.PropertiesFile, faults) is { } propsDoc)
        {
            using (propsDoc)
            {
                // Properties stay unset when any of these checks fails. CheckLevel and CheckWave
                // then skip the comparisons that need them, so one broken tuning file does not
                // spread faults over all the levels.
                if (CheckProperties(propsDoc.RootElement, faults))
                {
                    content.Properties = Guard(ContentNames.PropertiesFile, faults, () => ContentReader.ReadProperties(propsDoc.RootElement));
                }
            }
        }

        files++;
        if (Read(dir, ContentNames.LevelsFile, ContentSchemas.LevelsFile, faults) is { } levelsDoc)
        {
            using (levelsDoc)
            {
                var read = Guard(ContentNames.LevelsFile, faults, () => ContentReader.ReadCatalogue(levelsDoc.RootElement));
                // On failure Guard returns the default tuple, whose catalogue is null, so the
                // catalogue is tested and not the tuple itself.
                if (read is var (catalogue, loopStart) && catalogue is not null)
                {
                    content.Catalogue = catalogue;
                    content.LevelLoopStartIndex = loopStart;
                    CheckCatalogue(dir, catalogue, loopStart, faults);
                }
            }
        }

        foreach (var (name, file) in DataFiles(dir, ContentNames.LevelsFolder, faults))
        {
            files++;
            using var doc = Read(dir, file, ContentSchemas.LevelFile, faults);
            // A tray that gives its places in both forms or in neither is stopped here, before
            // ReadLevel would have to make sense of it.
            if (doc is null || !CheckTrayEntries(doc.RootElement, file, faults))
            {
                continue;
            }

            var level = Guard(file, faults, () => ContentReader.ReadLevel(name, doc.RootElement));
            if (level is not null)
            {
                CheckLevel(dir, file, level, content.Properties, faults);
                // The level is kept even when CheckLevel found faults, so that it is also weighed
                // against its waves below and one run reports both kinds. Being in this dictionary
                // therefore does not mean that a level is sound.
                content.Levels[name] = level;
            }
        }

        foreach (var (name, file) in DataFiles(dir, ContentNames.WavesFolder, faults))
        {
            files++;
            using var doc = Read(dir, file, ContentSchemas.WaveFile, faults);
            if (doc is null)
            {
                continue;
            }

            var wave = Guard(file, faults, () => ContentReader.ReadWave(name, doc.RootElement));
            if (wave is not null)
            {
                CheckWave(file, wave, content.Properties, faults);
                content.Waves[name] = wave;
            }
        }

        // Needs the full set of waves, so it cannot move into the loop over the level files above.
        // Levels that could not be read are not in the dictionary and are passed over.
        foreach (var (name, level) in content.Levels)
        {
            CheckLevelAgainstWaves(ContentNames.Relative(ContentNames.LevelsFolder, name), level, content.Waves, faults);
        }

        files++;
        if (Read(dir, ContentNames.SoundsFile, ContentSchemas.SoundsFile, faults) is { } soundsDoc)
        {
            using (soundsDoc)
            {
                content.Sounds = ReadSounds(dir, soundsDoc.RootElement, faults);
            }
        }

        files++;
        if (Read(dir, ContentNames.LivesFile, ContentSchemas.LivesFile, faults) is { } livesDoc)
        {
            // Both numbers are read as doubles and then cast, because a whole number may be
            // written as 3.0, which GetInt32 refuses.
            using (livesDoc)
            {
                // The schema has already held both numbers to whole values of at least 1.
                content.Lives = new ResourceScriptable
                {
                    max = (int)livesDoc.RootElement.GetProperty("max").GetDouble(),
                    restoreDuration = (int)livesDoc.RootElement.GetProperty("restoreDuration").GetDouble(),
                };
            }
        }

        files++;
        content.Splash = ReadSplash(dir, faults);

        content.Report = new ContentReport(dir, faults, files);
        // Comes after the last Read, so that the texts which passed their schema during this run
        // are all noted by then.
        SchemaPasses.Save();
        return content;
    }

    /// <summary>Reads and checks one level file, for a name that was not part of the checked set (all but its place in the catalogue).</summary>
    internal static LevelDefinition? ReadLevelFile(string directory, string name, Properties properties, List<ContentFault> faults)
    {
        var file = ContentNames.Relative(ContentNames.LevelsFolder, name);
        using var doc = Read(directory, file, ContentSchemas.LevelFile, faults);
        if (doc is null || !CheckTrayEntries(doc.RootElement, file, faults))
        {
            return null;
        }

        // Taken after Read has succeeded, so the comparison at the end covers only the conversion
        // and CheckLevel. Faults that the caller's list held before do not make this level fail.
        var before = faults.Count;
        SchemaPasses.Save();
        var level = Guard(file, faults, () => ContentReader.ReadLevel(name, doc.RootElement));
        if (level is not null)
        {
            CheckLevel(directory, file, level, properties, faults);
        }

        // Stricter than Run, which keeps a level that has faults: here any new fault gives null,
        // so a returned level has passed the checks made above.
        return faults.Count == before ? level : null;
    }

    /// <summary>Reads and checks one wave file, for a name that was not part of the checked set.</summary>
    internal static WaveDefinition? ReadWaveFile(string directory, string name, Properties properties, List<ContentFault> faults)
    {
        var file = ContentNames.Relative(ContentNames.WavesFolder, name);
        using var doc = Read(directory, file, ContentSchemas.WaveFile, faults);
        if (doc is null)
        {
            return null;
        }

        SchemaPasses.Save();
        var before = faults.Count;
        var wave = Guard(file, faults, () => ContentReader.ReadWave(name, doc.RootElement));
        if (wave is not null)
        {
            CheckWave(file, wave, properties, faults);
        }

        // A wave with any new fault is withheld, and the reasons are left in the caller's list.
        return faults.Count == before ? wave : null;
    }

    /// <summary>
    /// Gives an open document whose top is an object and which has passed its schema, or null after
    /// adding at least one fault. The caller owns the document and must dispose of it, and its
    /// elements must not be used after that. The steps run from cheap to costly, and each one
    /// relies on those before it.
    /// </summary>
    private static JsonDocument? Read(string dir, string file, string schema, List<ContentFault> faults)
    {
        var path = Path.Combine(dir, file);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                faults.Add(new ContentFault(file, ContentFault.WholeFile, "the file is missing"));
                return null;
            }

            // The length comes from the file's directory entry, so an oversized file is turned
            // away before its text is loaded. A file of exactly 4 MiB still passes.
            if (info.Length > MaxFileBytes)
            {
                faults.Add(new ContentFault(file, ContentFault.WholeFile, $"the file is larger than {MaxFileBytes / (1024 * 1024)} MiB"));
                return null;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            faults.Add(new ContentFault(file, ContentFault.WholeFile, $"the file cannot be read: {ex.Message}"));
            return null;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, ParseOptions);
        }
        catch (JsonException ex)
        {
            faults.Add(new ContentFault(file, ContentFault.WholeFile, DescribeBrokenJson(text, ex)));
            return null;
        }

        // The code that follows looks up fields by name on the root, which throws on anything but
        // an object.
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            faults.Add(new ContentFault(file, ContentFault.WholeFile, "expected a JSON object at the top of the file"));
            doc.Dispose();
            return null;
        }

        // The tree check runs on each read, even for text that passed its schema before, and any
        // fault from it skips the schema. From here on a refused document is disposed of here,
        // since the caller gets null and could not do it.
        var before = faults.Count;
        CheckTree(doc.RootElement, string.Empty, file, faults);
        if (faults.Count != before || !PassesSchema(schema, doc.RootElement, file, text, faults))
        {
            doc.Dispose();
            return null;
        }

        return doc;
    }

    /// <summary>Checks the document against its schema, unless this very text has passed it before.</summary>
    private static bool PassesSchema(string schema, JsonElement root, string file, string text, List<ContentFault> faults)
    {
        // The digest is made from the file name and the text together, so a changed text is
        // checked anew. Callers name the schema by a constant, so on a hit ContentSchemas is not
        // touched and no schema is compiled.
        var digest = SchemaPasses.Digest(file, text);
        if (SchemaPasses.Passed(digest))
        {
            return true;
        }

        if (!ContentSchemas.Check(schema, root, file, faults))
        {
            return false;
        }

        // Only a success is noted. A failing file is evaluated again each time, which is what
        // brings its faults back into each new report.
        SchemaPasses.Add(digest);
        return true;
    }

    /// <summary>
    /// A field written twice keeps only one of its values, silently: say which. A number past any that
    /// content can mean is refused here, before the schema: the schema library compares numbers as decimals
    /// and fails on one beyond their range instead of answering.
    /// </summary>
    private static void CheckTree(JsonElement element, string path, string file, List<ContentFault> faults)
    {
        // Visits the whole document, building the path of each value on the way down. Text, true,
        // false and null need no check and fall through all the branches.
        if (element.ValueKind == JsonValueKind.Number)
        {
            // The comparison is written as "not within the limit" so that infinity and
            // not-a-number are refused as well. 1e15 passes, while 1e16 is refused, and so is
            // 1e400, which a double can hold only as infinity.
            if (!element.TryGetDouble(out var number) || !(Math.Abs(number) <= MaxNumberMagnitude))
            {
                faults.Add(new ContentFault(file, path, $"{element.GetRawText()} is too large a number"));
            }
        }
        else if (element.ValueKind == JsonValueKind.Object)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in element.EnumerateObject())
            {
                var at = JsonLocation.Field(path, property.Name);
                // Names are compared after JSON escapes are decoded and with case counting, so
                // "max" and "Max" are two fields. The second value of a repeated field is not
                // walked: the repetition is already a fault, and its path would be the same as
                // that of the first.
                if (!seen.Add(property.Name))
                {
                    faults.Add(new ContentFault(file, at, "written twice in one object"));
                    continue;
                }

                CheckTree(property.Value, at, file, faults);
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in element.EnumerateArray())
            {
                CheckTree(item, JsonLocation.Index(path, i++), file, faults);
            }
        }
    }

    private static string DescribeBrokenJson(string text, JsonException ex)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return "the file is empty, expected a JSON object";
        }

        var reason = ex.Message;
        // The JSON library appends its own position, counted from zero, to the message. It is cut
        // off because the position is given below, counted from one.
        var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0)
        {
            reason = reason[..cut];
        }

        // Both wordings come from text that stops too early, and they describe the parser's state
        // rather than the mistake, so they are replaced by one plain sentence.
        if (reason.Contains("Expected depth to be zero", StringComparison.Ordinal) || reason.Contains("end of data", StringComparison.OrdinalIgnoreCase))
        {
            reason = "the file ends before its objects and lists are closed (is it cut short?)";
        }

        reason = reason.TrimEnd('.');
        return ex.LineNumber is { } line
            ? $"broken JSON at line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}: {reason}"
            : $"broken JSON: {reason}";
    }

    /// <summary>The data files of a content sub-folder, by name, in ordinal order; badly named files are faults.</summary>
    private static List<(string Name, string File)> DataFiles(string dir, string folder, List<ContentFault> faults)
    {
        // A missing folder gives an empty list and no fault of its own; names that the catalogue
        // or a level expects in it are reported by CheckNamedFile.
        var found = new List<(string, string)>();
        var path = Path.Combine(dir, folder);
        if (!Directory.Exists(path))
        {
            return found;
        }

        // The file system promises no order, so the names are sorted to give the same faults in
        // the same order on each run and machine.
        var names = Directory.GetFiles(path, "*.json", SearchOption.TopDirectoryOnly)
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Order(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var file = ContentNames.Relative(folder, name);
            if (!ContentNames.IsValidName(name))
            {
                faults.Add(new ContentFault(file, ContentFault.WholeFile, $"\"{name}\" is not a valid name: {ContentNames.NameRule}"));
                continue;
            }

            found.Add((name, file));
        }

        return found;
    }

    /// <summary>
    /// Runs the reader at once and turns the exceptions that bad data can cause into a fault,
    /// returning the default value: null for a class, a tuple of defaults for a tuple. A
    /// ContentReadException knows the field it failed on, so it is caught first and keeps that
    /// path. Other kinds of exception pass through.
    /// </summary>
    private static T? Guard<T>(string file, List<ContentFault> faults, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (ContentReadException ex)
        {
            faults.Add(new ContentFault(file, ex.Path, ex.Message));
            return default;
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or KeyNotFoundException or IndexOutOfRangeException or ArgumentException)
        {
            // The schema should have caught this; a fault line still beats a crash at start.
            faults.Add(new ContentFault(file, ContentFault.WholeFile, $"cannot be read: {ex.Message}"));
            return default;
        }
    }

    /// <summary>
    /// Call this only with a document that Read has returned: it looks up its fields directly,
    /// outside Guard, and an absent one would throw. It goes through all its fields before
    /// answering, so one run shows every mistake it can find.
    /// </summary>
    private static bool CheckProperties(JsonElement root, List<ContentFault> faults)
    {
        var before = faults.Count;
        const string file = ContentNames.PropertiesFile;
        foreach (var field in new[] { "trayPositionIndicator", "soldierPrefab", "fx_SoldierExplosion", "fx_EnemyExplosion", "fx_BulletHit" })
        {
            var name = root.GetProperty(field).GetString();
            // A field gives at most one fault here: a name that is not built in is not also tested
            // as an effect.
            if (!BuiltInTemplates.Contains(name))
            {
                faults.Add(new ContentFault(file, field, $"\"{name}\" is not a built-in template ({string.Join(", ", BuiltInTemplates.Names)})"));
            }
            else if (field.StartsWith("fx_", StringComparison.Ordinal) && !BuiltInTemplates.IsSelfEndingEffect(name))
            {
                // Every hit makes one; an effect that does not end itself would pile up for the whole level.
                faults.Add(new ContentFault(file, field, $"\"{name}\" is not an effect that ends and removes itself ({string.Join(", ", BuiltInTemplates.EffectNames)})"));
            }
        }

        // Each range is a list of lower and upper bound. Equal bounds pass, and the message quotes
        // both numbers as they are written in the file.
        foreach (var field in new[] { "soldierWanderX", "soldierWanderZ" })
        {
            var range = root.GetProperty(field);
            var min = range[0].GetDouble();
            var max = range[1].GetDouble();
            if (min > max)
            {
                faults.Add(new ContentFault(file, field, $"the lower bound {range[0].GetRawText()} is above the upper bound {range[1].GetRawText()}"));
            }
        }

        return faults.Count == before;
    }

    private static void CheckCatalogue(string dir, LevelsScriptableStrings catalogue, int loopStart, List<ContentFault> faults)
    {
        const string file = ContentNames.LevelsFile;
        for (var i = 0; i < catalogue.Levels.Length; i++)
        {
            // The path names both levels of the list: the third sub-level of the second entry is
            // found at index 2 inside index 1.
            var subLevels = catalogue.Levels[i].subLevels;
            for (var j = 0; j < subLevels.Length; j++)
            {
                var at = JsonLocation.Index(JsonLocation.Index("Levels", i) + ".subLevels", j);
                CheckNamedFile(dir, file, at, ContentNames.LevelsFolder, subLevels[j], faults);
            }
        }

        // Indices count from zero, so with 5 levels a loop start of 4 is the last that passes and
        // 5 is a fault.
        if (loopStart >= catalogue.Levels.Length)
        {
            faults.Add(new ContentFault(file, "levelLoopStartIndex", $"{loopStart} is outside the {Plural(catalogue.Levels.Length, "catalogue level")}"));
        }
    }

    /// <summary>
    /// Tests that the name resolves inside the folder before asking the disk about it. Only
    /// existence is looked at: a file that is there but broken passes here and gets its faults from
    /// its own Read.
    /// </summary>
    private static void CheckNamedFile(string dir, string file, string at, string folder, string name, List<ContentFault> faults)
    {
        if (!ContentNames.TryResolve(dir, folder, name, out var path))
        {
            faults.Add(new ContentFault(file, at, $"\"{name}\" is not a name inside the content folder: {ContentNames.NameRule}"));
        }
        else if (!File.Exists(path))
        {
            faults.Add(new ContentFault(file, at, $"\"{name}\" names no file {ContentNames.Relative(folder, name)}"));
        }
    }

    // Either a count of places or their positions: both would leave the reader guessing which was meant.
    private static bool CheckTrayEntries(JsonElement root, string file, List<ContentFault> faults)
    {
        // Four cases for each tray: a count alone passes, with or without placeSpacing; positions
        // alone pass; both or neither is a fault; positions together with placeSpacing is a fault,
        // since the spacing only has meaning when places are laid out from a count.
        var before = faults.Count;
        var trays = root.GetProperty("trays");
        for (var i = 0; i < trays.GetArrayLength(); i++)
        {
            var hasCount = trays[i].TryGetProperty("places", out _);
            var hasPositions = trays[i].TryGetProperty("placePositions", out _);
            var at = JsonLocation.Index("trays", i);
            if (hasCount && hasPositions)
            {
                faults.Add(new ContentFault(file, at, "give places or placePositions, not both"));
            }
            else if (!hasCount && !hasPositions)
            {
                faults.Add(new ContentFault(file, JsonLocation.Field(at, "places"), "required field is missing (or give placePositions)"));
            }
            else if (hasPositions && trays[i].TryGetProperty("placeSpacing", out _))
            {
                faults.Add(new ContentFault(file, JsonLocation.Field(at, "placeSpacing"), "only applies to places given as a count"));
            }
        }

        return faults.Count == before;
    }

    /// <summary>The checks of a level that need no other file.</summary>
    private static void CheckLevelShape(string file, LevelDefinition level, List<ContentFault> faults)
    {
        // Each tray is compared with the one just before it, and equal z is allowed because trays
        // of one row share it. The z values 0, -2, -2 pass; 0, -2, -1 give one fault, at index 2.
        var trays = level.Trays;
        for (var i = 1; i < trays.Count; i++)
        {
            var z = trays[i].Position.Z;
            var previous = trays[i - 1].Position.Z;
            if (z > previous)
            {
                faults.Add(new ContentFault(file, JsonLocation.Index("trays", i) + ".position",
                    $"z {ContentReader.Number(z)} is above the z {ContentReader.Number(previous)} of the tray before it; trays run row by row towards smaller z"));
            }
        }

        // Enemies stop a unit short of the wall, on its far side; a soldier standing on a tray out there is
        // struck from the board it is still listed on.
        var boardEdge = level.Mechanics.WallPosition.Z - 1f;
        for (var i = 0; i < trays.Count; i++)
        {
            // Places are relative to their tray, so the two z values are added. With the wall at z
            // 10 the edge is 9: a place at 8.9 passes and one at 9 does not. Starting from
            // negative infinity, a tray without places cannot fail.
            var farthest = float.NegativeInfinity;
            foreach (var place in trays[i].Places)
            {
                farthest = MathF.Max(farthest, trays[i].Position.Z + place.Z);
            }

            if (farthest >= boardEdge)
            {
                faults.Add(new ContentFault(file, JsonLocation.Index("trays", i) + ".position",
                    $"a place of the tray is at z {ContentReader.Number(farthest)}, on the battlefield side of the wall at z {ContentReader.Number(level.Mechanics.WallPosition.Z)}; trays stand below z {ContentReader.Number(boardEdge)}"));
            }
        }

        // Several entries may fill the same tray, so soldiers are summed per tray. The fault goes
        // to the entry that first crosses the capacity: with 4 places and entries of 3, 2 and 1
        // the sums are 3, 5 and 6, and only the second entry is reported.
        var filled = new int[trays.Count];
        for (var k = 0; k < level.TutorialTrays.Count; k++)
        {
            var entry = level.TutorialTrays[k];
            var at = JsonLocation.Index("tutorialTrays", k);
            if (entry.Index >= trays.Count)
            {
                faults.Add(new ContentFault(file, at + ".index", $"{entry.Index} is outside the {Plural(trays.Count, "tray")}"));
                // An index outside the trays must not reach the lookups below, where it would
                // throw.
                continue;
            }

            var capacity = trays[entry.Index].Places.Count;
            var was = filled[entry.Index];
            filled[entry.Index] += entry.Soldiers.Count;
            if (filled[entry.Index] > capacity && was <= capacity)
            {
                faults.Add(new ContentFault(file, at + ".soldiers",
                    $"tray {entry.Index} would hold {filled[entry.Index]} soldiers but has {Plural(capacity, "place")}"));
            }
        }

        // The two ends are tested apart, so a move with both out of range gives two faults.
        for (var k = 0; k < level.ForcedMoves.Count; k++)
        {
            var move = level.ForcedMoves[k];
            var at = JsonLocation.Index("forcedMoves", k);
            if (move.FromTray >= trays.Count)
            {
                faults.Add(new ContentFault(file, at + ".fromTray", $"{move.FromTray} is outside the {Plural(trays.Count, "tray")}"));
            }

            if (move.ToTray >= trays.Count)
            {
                faults.Add(new ContentFault(file, at + ".toTray", $"{move.ToTray} is outside the {Plural(trays.Count, "tray")}"));
            }
        }

        TutorialValidator.Check(file, level, faults);
        if (level.Welcome is { } welcome)
        {
            TutorialValidator.CheckWelcome(file, "welcome", welcome, faults);
            // Both notices would claim the opening of the sub-level, so having one in each place
            // is a fault; either alone is fine.
            if (level.Tutorial?.Welcome is not null)
            {
                faults.Add(new ContentFault(file, "welcome", "the tutorial has a welcome notice too; the sub-level opens with one"));
            }
        }
    }

    /// <summary>
    /// Checks in two stages: the shape of the level and the wave files it names need no tuning
    /// record and are checked even when properties is null, and the rest needs one.
    /// </summary>
    private static void CheckLevel(string dir, string file, LevelDefinition level, Properties? properties, List<ContentFault> faults)
    {
        CheckLevelShape(file, level, faults);
        for (var i = 0; i < level.LevelWaves.Count; i++)
        {
            CheckNamedFile(dir, file, JsonLocation.Index("levelWaves", i) + ".wavePrefab", ContentNames.WavesFolder, level.LevelWaves[i].WavePrefab, faults);
        }

        // The rest weighs the level against the tuning record, which has its own faults if it is broken.
        if (properties is null)
        {
            return;
        }

        var colours = properties.soldierMaterials.Length;
        // A level that leaves the count out is judged by the value a new Level starts with, so the
        // default is not written down a second time here.
        var typeCount = level.SoldierTypeCount ?? new Level().soldierTypeCount;
        if (typeCount > colours)
        {
            faults.Add(new ContentFault(file, "soldierTypeCount", $"{typeCount} is more than the {Plural(colours, "soldier material")}"));
        }

        for (var k = 0; k < level.TutorialTrays.Count; k++)
        {
            var soldiers = level.TutorialTrays[k].Soldiers;
            for (var j = 0; j < soldiers.Count; j++)
            {
                // Colours are indices into the soldier materials: with 6 materials, 5 is the last
                // valid colour and 6 is a fault.
                if (soldiers[j] >= colours)
                {
                    faults.Add(new ContentFault(file, JsonLocation.Index(JsonLocation.Index("tutorialTrays", k) + ".soldiers", j),
                        $"colour {soldiers[j]} is not one of the {Plural(colours, "soldier material")} (0 to {colours - 1})"));
                }
            }
        }

        // Applies only without tutorial trays, whose soldiers were weighed against their own trays
        // in CheckLevelShape. A total equal to the starting count is enough.
        var places = level.TotalPlaces;
        if (level.TutorialTrays.Count == 0 && properties.startSoldierCount > places)
        {
            faults.Add(new ContentFault(file, "trays",
                $"the {Plural(places, "place")} cannot hold the {properties.startSoldierCount} starting soldiers of {ContentNames.PropertiesFile} startSoldierCount"));
        }
    }

    /// <summary>
    /// Checks a wave by itself; whether it suits a level is decided in CheckLevelAgainstWaves. A
    /// field that an enemy leaves out is skipped, and without properties the colour is not tested.
    /// </summary>
    private static void CheckWave(string file, WaveDefinition wave, Properties? properties, List<ContentFault> faults)
    {
        for (var i = 0; i < wave.Enemies.Count; i++)
        {
            var enemy = wave.Enemies[i];
            var at = JsonLocation.Index("enemies", i);
            // The two tests keep two mistakes apart: a name that is no template at all, and a
            // template that exists but is no bullet. An enemy gets one of the messages, not both.
            if (enemy.BulletPrehab is { } bullet && !BuiltInTemplates.Contains(bullet))
            {
                faults.Add(new ContentFault(file, at + ".bulletPrehab", $"\"{bullet}\" is not a built-in template ({string.Join(", ", BuiltInTemplates.Names)})"));
            }
            else if (enemy.BulletPrehab is { } other && !BuiltInTemplates.IsBullet(other))
            {
                faults.Add(new ContentFault(file, at + ".bulletPrehab", $"\"{other}\" is not a bullet ({string.Join(", ", BuiltInTemplates.BulletNames)})"));
            }

            // Only the upper end is compared, so the neutral index -1 passes. With 4 materials, 3
            // passes and 4 is a fault.
            if (properties is not null && enemy.EnemyIndex is { } colour && colour >= properties.soldierMaterials.Length)
            {
                var colours = properties.soldierMaterials.Length;
                faults.Add(new ContentFault(file, at + ".enemyIndex",
                    $"colour {colour} is not one of the {Plural(colours, "soldier material")} (-1 for neutral, 0 to {colours - 1})"));
            }
        }
    }

    /// <summary>
    /// Each wave weighed against the level that sends it: a coloured enemy must be of a colour the level deals,
    /// or no soldier could ever strike it and the level could not be won; and every enemy must come within its
    /// attack distance where it stops, one unit short of the wall, or it would stand there for ever.
    /// </summary>
    private static void CheckLevelAgainstWaves(string file, LevelDefinition level, Dictionary<string, WaveDefinition> waves, List<ContentFault> faults)
    {
        var typeCount = level.SoldierTypeCount ?? new Level().soldierTypeCount;
        // Enemies that leave a field out are weighed with the values of a new Enemy, so changing a
        // default there changes the outcome here as well.
        var defaults = new Enemy();
        var wall = level.Mechanics.WallPosition;
        for (var i = 0; i < level.LevelWaves.Count; i++)
        {
            var name = level.LevelWaves[i].WavePrefab;
            // A wave is absent here when its file is missing or could not be read. Both already
            // have their faults, so nothing is added.
            if (!waves.TryGetValue(name, out var wave))
            {
                continue;
            }

            var at = JsonLocation.Index("levelWaves", i) + ".wavePrefab";
            for (var k = 0; k < wave.Enemies.Count; k++)
            {
                var enemy = wave.Enemies[k];
                var colour = enemy.EnemyIndex ?? defaults.enemyIndex;
                // With a soldierTypeCount of 3 the level deals colours 0, 1 and 2, so 3 is
                // refused; the neutral -1 is below any count and passes. The first bad enemy ends
                // the wave, which keeps it to one line for each place that sends it.
                if (colour >= typeCount)
                {
                    faults.Add(new ContentFault(file, at,
                        $"\"{name}\" enemies[{k}] is of colour {colour}, but the level deals only colours 0 to {typeCount - 1} (soldierTypeCount {typeCount}); no soldier could strike it"));
                    break;
                }

                // The wave's offset belongs to the level, so one wave can suit one level and fail
                // in another. That is why the fault is placed in the level file.
                var position = level.WavesPosition + enemy.Position;
                var ranged = (enemy.AttackType ?? defaults.attackType) == EnemyAttackType.Ranged;
                var reach = ranged ? enemy.RangedAttackDistance ?? defaults.rangedAttackDistance : enemy.MeleeAttackDistance ?? defaults.meleeAttackDistance;
                var depth = 1f + (enemy.StopingDistance ?? defaults.stopingDistance);
                // Sideways distance counts for ranged enemies only; for melee it is taken as zero.
                // The enemy's own z is not used, because the depth is measured from where it stops
                // and not from where it starts.
                var side = ranged ? position.X - wall.X : 0f;
                var height = position.Y - wall.Y;
                // Straight-line distance from the stopping point to the wall. A ranged enemy with
                // stopingDistance 2, 4 to the side and level with the wall has depth 3 and needs
                // 5, so a reach of 5 passes and 4.9 is a fault.
                var needed = MathF.Sqrt((side * side) + (height * height) + (depth * depth));
                // The small allowance keeps float rounding from refusing a reach that is just
                // enough.
                if (reach < needed - 1e-4f)
                {
                    var field = ranged ? "rangedAttackDistance" : "meleeAttackDistance";
                    faults.Add(new ContentFault(file, at,
                        $"\"{name}\" enemies[{k}] stops {ContentReader.Number(needed)} from the wall but its {field} is {ContentReader.Number(reach)}; it would never attack"));
                    break;
                }
            }
        }
    }

    /// <summary>The sound list with each clip's length read from its file; null when a clip is missing or will not play.</summary>
    private static SoundsScriptable? ReadSounds(string dir, JsonElement root, List<ContentFault> faults)
    {
        const string file = ContentNames.SoundsFile;
        var before = faults.Count;
        var entries = root.GetProperty("soundEffects");
        var effects = new SoundEffect[entries.GetArrayLength()];
        // Several effects may share a clip, and its header is then read once. A clip that fails is
        // not stored, so each entry naming it gets a fault at its own place.
        var lengths = new Dictionary<string, float>(StringComparer.Ordinal);
        for (var i = 0; i < effects.Length; i++)
        {
            var at = JsonLocation.Index("soundEffects", i) + ".clip";
            var clip = entries[i].GetProperty("clip").GetString()!;
            if (!lengths.TryGetValue(clip, out var seconds))
            {
                // The path is resolved inside the content folder before the disk is asked, so a
                // clip that leads outside it is refused without being opened.
                if (!ContentNames.TryResolveFile(dir, clip, out var path))
                {
                    faults.Add(new ContentFault(file, at, $"\"{clip}\" is not a clip path inside the content folder: {ContentNames.ClipRule}"));
                    continue;
                }

                if (!File.Exists(path))
                {
                    faults.Add(new ContentFault(file, at, $"\"{clip}\" names no file in the content folder"));
                    continue;
                }

                try
                {
                    seconds = WavHeader.ReadSeconds(path);
                }
                catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    faults.Add(new ContentFault(file, at, $"\"{clip}\" is not a WAV file that can be played: {ex.Message}"));
                    continue;
                }

                lengths[clip] = seconds;
            }

            // Named by its path in the content folder, which is where the window host finds the sound.
            effects[i] = new SoundEffect
            {
                soundEffect = Enum.Parse<SoundEffectsEnum>(entries[i].GetProperty("soundEffect").GetString()!),
                clip = new Sortie.Engine.Audio.AudioClip(clip, seconds),
            };
        }

        // A skipped entry leaves a null slot in the array. Each skip also adds a fault, so this
        // test keeps an array with gaps from being returned.
        if (faults.Count != before)
        {
            return null;
        }

        // The number is read as a double and cast, as for the lives, so that 8.0 is accepted as
        // well as 8.
        return new SoundsScriptable
        {
            maxAudioSources = (int)root.GetProperty("maxAudioSources").GetDouble(),
            soundEffects = effects,
        };
    }

    private static string Plural(int count, string noun) => count == 1 ? $"1 {noun}" : $"{count} {noun}s";
}
