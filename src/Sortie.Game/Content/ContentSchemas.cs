/*
 * Compiles the JSON Schemas embedded in the assembly and checks parsed content documents against
 * them, adding readable faults for what is wrong. A caller passes a schema's file name to Check,
 * which finds the compiled schema through Named and its Lazy field, evaluates the document and
 * walks the results with Collect; Describe then words each failed keyword. The static constructor
 * first reduces the library's error texts to bare values, and Describe and its helpers depend on
 * that form. The caller owns both the document and the fault list, which is appended to and not
 * cleared.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Json.Schema;

namespace Quarn;

/// <summary>
/// The JSON Schemas of the content files, compiled into the game from content/schema so that a content
/// folder cannot loosen its own checks, and the turning of schema errors into fault lines.
/// </summary>
internal static class ContentSchemas
{
    /// <summary>
    /// Describe compares these three constants with the pattern that a failed schema keyword
    /// reports, so each must equal the text in the schema character for character. If they drift
    /// apart the check itself still holds, but the message falls back to showing the raw pattern.
    /// </summary>
    private const string NamePattern = "^[A-Za-z0-9_-]+$";
    private const string ColourPattern = "^#[0-9A-Fa-f]{6}([0-9A-Fa-f]{2})?$";
    /// <summary>
    /// Each part between slashes needs at least one character, and the single dot stands before
    /// wav: sfx/hit_1.wav fits, while /hit.wav, sfx//hit.wav and ../hit.wav do not.
    /// </summary>
    private const string ClipPattern = "^[A-Za-z0-9_-]+(/[A-Za-z0-9_-]+)*\\.wav$";

    // The schemas by their file names: constants, so that naming one loads nothing of the schema library.
    public const string PropertiesFile = "properties.schema.json";
    public const string LevelsFile = "levels.schema.json";
    public const string LevelFile = "level.schema.json";
    public const string WaveFile = "wave.schema.json";
    public const string SoundsFile = "sounds.schema.json";
    public const string LivesFile = "lives.schema.json";
    public const string SplashFile = "splash.schema.json";
    public const string TestDevicesFile = "test-devices.schema.json";

    /// <summary>
    /// A schema is compiled on first use and then kept. Lazy runs one loader even when several
    /// threads ask at once, and it keeps an exception too, so a schema that failed to load fails
    /// the same way on later use.
    /// </summary>
    private static readonly Lazy<JsonSchema> PropertiesSchema = new(() => Load(PropertiesFile));
    private static readonly Lazy<JsonSchema> LevelsSchema = new(() => Load(LevelsFile));
    private static readonly Lazy<JsonSchema> LevelSchema = new(() => Load(LevelFile));
    private static readonly Lazy<JsonSchema> WaveSchema = new(() => Load(WaveFile));
    private static readonly Lazy<JsonSchema> SoundsSchema = new(() => Load(SoundsFile));
    private static readonly Lazy<JsonSchema> LivesSchema = new(() => Load(LivesFile));
    private static readonly Lazy<JsonSchema> SplashSchema = new(() => Load(SplashFile));
    private static readonly Lazy<JsonSchema> TestDevicesSchema = new(() => Load(TestDevicesFile));

    /// <summary>
    /// Runs before the first method or property of this class is used, but not for the constants,
    /// which the compiler copies into the code that names them. The messages are static in the
    /// library, so this wording applies to the whole process.
    /// </summary>
    static ContentSchemas()
    {
        // The library's messages are for people reading schemas; ours name the field and the value. Its
        // messages are set to the bare values (as JSON) so that the wording below can be built from them.
        ErrorMessages.Required = "[[missing]]";
        ErrorMessages.Type = "[[expected]]";
        ErrorMessages.Minimum = "[[limit]]";
        ErrorMessages.ExclusiveMinimum = "[[limit]]";
        ErrorMessages.Maximum = "[[limit]]";
        ErrorMessages.ExclusiveMaximum = "[[limit]]";
        ErrorMessages.MinItems = "[[limit]]";
        ErrorMessages.MaxItems = "[[limit]]";
        ErrorMessages.Const = "[[value]]";
        ErrorMessages.Enum = "[[values]]";
        ErrorMessages.Pattern = "[[pattern]]";
    }

    public static JsonSchema Properties => PropertiesSchema.Value;

    public static JsonSchema Levels => LevelsSchema.Value;

    public static JsonSchema Level => LevelSchema.Value;

    public static JsonSchema Wave => WaveSchema.Value;

    public static JsonSchema Sounds => SoundsSchema.Value;

    public static JsonSchema Lives => LivesSchema.Value;
    public static JsonSchema Splash => SplashSchema.Value;

    public static JsonSchema TestDevices => TestDevicesSchema.Value;

    /// <summary>Checks a document against the schema of that file name (one of the constants above).</summary>
    public static bool Check(string schema, JsonElement root, string file, List<ContentFault> faults) => Check(Named(schema), root, file, faults);

    /// <summary>Checks a document against a schema and adds one fault per thing wrong; true when none.</summary>
    public static bool Check(JsonSchema schema, JsonElement root, string file, List<ContentFault> faults)
    {
        EvaluationResults result;
        try
        {
            // List output keeps the errors with their locations; a plain yes-or-no result would
            // leave Collect nothing to describe.
            result = schema.Evaluate(root, new EvaluationOptions { OutputFormat = OutputFormat.List });
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException or InvalidOperationException)
        {
            // The library gives up on some values rather than answering; the file is refused all the same.
            faults.Add(new ContentFault(file, ContentFault.WholeFile, $"cannot be checked against its schema: {ex.Message}"));
            return false;
        }

        if (result.IsValid)
        {
            return true;
        }

        // The list may already hold faults of other files, so only its growth counts. When Collect
        // adds nothing, because the errors sat under an "if" or repeated listed faults, the
        // general line below is added: a false result thus brings at least one new fault, which
        // ReadTestDevices relies on.
        var before = faults.Count;
        Collect(result, root, file, faults);
        if (faults.Count == before)
        {
            faults.Add(new ContentFault(file, ContentFault.WholeFile, "does not match its schema"));
        }

        return false;
    }

    /// <summary>
    /// Walks the results depth first. A node is described when it is invalid, carries errors and
    /// lies outside a condition; its details are visited in either case, since a node without
    /// errors of its own can still hold failing ones.
    /// </summary>
    private static void Collect(EvaluationResults node, JsonElement root, string file, List<ContentFault> faults)
    {
        if (!node.IsValid && node.Errors is { Count: > 0 } errors && !UnderCondition(node.EvaluationPath.ToString()))
        {
            var pointer = node.InstanceLocation.ToString();
            // Null when the pointer leads to nothing in the document; Describe then writes "the
            // value" instead of quoting it.
            var value = Find(root, pointer);
            var path = JsonLocation.FromPointer(pointer);
            foreach (var (keyword, message) in errors)
            {
                Describe(keyword, message, value, path, file, faults);
            }
        }

        if (node.Details is { } details)
        {
            foreach (var d in details)
            {
                Collect(d, root, file, faults);
            }
        }
    }

    /// <summary>
    /// Turns one failed keyword into fault lines. The token is the bare value set up in the static
    /// constructor: keyword minimum with token 1 and value 0 gives "0 is below the minimum 1".
    /// </summary>
    private static void Describe(string keyword, string token, JsonElement? value, string path, string file, List<ContentFault> faults)
    {
        void Add(string at, string message)
        {
            var fault = new ContentFault(file, at, message);
            // One field can fail the same keyword through several branches of a schema; a fault
            // equal to one already listed is not added again.
            if (!faults.Contains(fault))
            {
                faults.Add(fault);
            }
        }

        var shown = value is { } v ? Show(v) : "the value";
        switch (keyword)
        {
            case "required":
                // The token lists the absent fields, so two missing ones give two faults, each at
                // the path the field would have had.
                foreach (var missing in Strings(token))
                {
                    Add(JsonLocation.Field(path, missing), "required field is missing");
                }

                break;
            case "type":
                // Plain values are quoted after their kind, so the text "5" where an integer is
                // due reads: expected integer, found text "5". Objects and lists are named by kind
                // alone.
                Add(path, $"expected {Bare(token)}, found {Kind(value)}{(value is { ValueKind: not (JsonValueKind.Object or JsonValueKind.Array) } ? " " + shown : string.Empty)}");
                break;
            case "minimum":
                Add(path, $"{shown} is below the minimum {Bare(token)}");
                break;
            case "exclusiveMinimum":
                Add(path, $"{shown} must be above {Bare(token)}");
                break;
            case "maximum":
                Add(path, $"{shown} is above the maximum {Bare(token)}");
                break;
            case "exclusiveMaximum":
                Add(path, $"{shown} must be below {Bare(token)}");
                break;
            case "minItems":
                Add(path, $"needs at least {Bare(token)} {Entries(token)}, has {Count(value)}");
                break;
            case "maxItems":
                Add(path, $"takes at most {Bare(token)} {Entries(token)}, has {Count(value)}");
                break;
            case "const":
                Add(path, $"must be {Bare(token)}");
                break;
            case "enum":
                Add(path, $"{shown} is not one of {string.Join(", ", Strings(token))}");
                break;
            case "pattern":
                // The token has to go through Bare first: in its JSON form the backslash of
                // ClipPattern is doubled and would not equal the constant.
                Add(path, Bare(token) switch
                {
                    NamePattern => $"{shown} is not a valid name: {ContentNames.NameRule}",
                    ColourPattern => $"{shown} is not a colour of the form #RRGGBB or #RRGGBBAA",
                    ClipPattern => $"{shown} is not a clip path inside the content folder: {ContentNames.ClipRule}",
                    var pattern => $"{shown} does not match {pattern}",
                });
                break;
            case "uniqueItems":
                Add(path, "lists the same value twice");
                break;
            case "":
            case "additionalProperties":
                // The only false schemas in ours are closed objects: a field nobody reads is a typo.
                Add(path, "unknown field");
                break;
            // A keyword without wording of its own still gives a line, so a schema can start using
            // one before a case is written for it.
            default:
                Add(path, $"{keyword}: {Bare(token)}");
                break;
        }
    }

    // Results inside an "if" only choose a branch; they are not faults.
    private static bool UnderCondition(string evaluationPath)
    {
        var segments = evaluationPath.Split('/');
        for (var i = 0; i < segments.Length; i++)
        {
            // In /allOf/0/if/required the "if" is the keyword, so the result is a condition. In
            // /properties/if/type it is merely a field's name, and under $defs a definition's
            // name, so those results still count as faults.
            if (segments[i] == "if" && (i == 0 || segments[i - 1] is not ("properties" or "$defs")))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Follows a JSON pointer from the root, one segment at a time. An absent field, an index past
    /// the end or a step into a plain value gives null; the pointer of the whole document has no
    /// segments and gives the root.
    /// </summary>
    private static JsonElement? Find(JsonElement root, string pointer)
    {
        var current = root;
        foreach (var raw in pointer.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // The order of the two replacements matters: ~01 stands for the text ~1, and undoing
            // ~0 first would turn it into a slash.
            var segment = raw.Replace("~1", "/", StringComparison.Ordinal).Replace("~0", "~", StringComparison.Ordinal);
            if (current.ValueKind == JsonValueKind.Object && current.TryGetProperty(segment, out var child))
            {
                current = child;
            }
            else if (current.ValueKind == JsonValueKind.Array && int.TryParse(segment, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < current.GetArrayLength())
            {
                current = current[i];
            }
            else
            {
                return null;
            }
        }

        return current;
    }

    // The library hands values over as JSON text, sometimes wrapped once more in a JSON string.
    private static string Bare(string token)
    {
        // The JSON text "integer" in quotes becomes integer without them, 5 stays 5, and text that
        // is not JSON at all comes back unchanged.
        try
        {
            var node = JsonNode.Parse(token);
            return node is JsonValue v && v.TryGetValue<string>(out var s) ? s : token;
        }
        catch (JsonException)
        {
            return token;
        }
    }

    /// <summary>
    /// Gives the items of a token that is a JSON list: strings lose their quotes and other items
    /// keep their JSON form. A token that is no list becomes a list of one.
    /// </summary>
    private static IEnumerable<string> Strings(string token)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(token);
        }
        catch (JsonException)
        {
            return [token];
        }

        if (node is JsonArray array)
        {
            return array.Select(n => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : n?.ToJsonString() ?? "null");
        }

        return [Bare(token)];
    }

    private static string Entries(string limit) => Bare(limit) == "1" ? "entry" : "entries";

    private static string Count(JsonElement? value) =>
        value is { ValueKind: JsonValueKind.Array } a ? a.GetArrayLength().ToString(CultureInfo.InvariantCulture) : "none";

    private static string Kind(JsonElement? value) => value?.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Gives the raw JSON, so strings keep their quotes. The result is at most 40 characters:
    /// longer text is cut to 37 and three dots are added.
    /// </summary>
    private static string Show(JsonElement value)
    {
        var text = value.GetRawText();
        return text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 37), "...");
    }

    /// <summary>
    /// Goes through the properties so that only the schema asked for is compiled. A new schema
    /// needs a constant, a Lazy field, a property and an arm here; an unknown name throws, outside
    /// the try block in Check.
    /// </summary>
    private static JsonSchema Named(string schema) => schema switch
    {
        PropertiesFile => Properties,
        LevelsFile => Levels,
        LevelFile => Level,
        WaveFile => Wave,
        SoundsFile => Sounds,
        LivesFile => Lives,
        SplashFile => Splash,
        TestDevicesFile => TestDevices,
        _ => throw new ArgumentException($"There is no content schema '{schema}'.", nameof(schema)),
    };

    /// <summary>
    /// The name levels.schema.json is looked up as the resource Sortie.Schema.levels.schema.json,
    /// so the build must embed each schema under that prefix.
    /// </summary>
    private static JsonSchema Load(string file)
    {
        var name = "Sortie.Schema." + file;
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The schema '{file}' is not built into the game (resource '{name}').");
        using var reader = new StreamReader(stream);
        // Each schema gets a fresh registry, so what one registers cannot clash with another.
        return JsonSchema.FromText(reader.ReadToEnd(), new BuildOptions { SchemaRegistry = new SchemaRegistry() });
    }
}
