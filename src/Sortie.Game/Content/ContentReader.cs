/*
 * Each Read method walks one JSON document by fixed property names and carries the path of the
 * current value along, so that a refusal can say where it arose. Ordinary numbers all end in ToInt
 * or ToFloat, which hold the range checks; layer numbers in a mask are read directly. Required
 * fields use GetProperty, which throws when the field is absent, so the schema check has to come
 * first. Optional fields use TryGetProperty and become null, an empty list or a default. Template
 * names are looked up in BuiltInTemplates, and the tutorial and welcome parts go to
 * TutorialReader. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;

namespace Quarn;

/// <summary>
/// Reads schema-checked JSON into the game's records and the builders' definitions. It trusts the shape the
/// schema guarantees and still refuses values no record can hold (numbers out of range), by throwing
/// <see cref="ContentReadException"/> with the path of the value.
/// </summary>
internal static class ContentReader
{
    /// <summary>The distance between places of a tray given as a count.</summary>
    public const float DefaultPlaceSpacing = 0.9f;

    /// <summary>
    /// Stands in for the mesh of a tray whose JSON has no "mesh" field.
    /// </summary>
    public const string DefaultTrayMesh = "Tray";

    /// <summary>
    /// Template fields hold the result of BuiltInTemplates.Find, which answers null for a name it
    /// does not know, so an unknown name raises nothing here and leaves the field null.
    /// </summary>
    public static Properties ReadProperties(JsonElement root)
    {
        var p = new Properties
        {
            dealGenerateDuration = Float(root, "dealGenerateDuration"),
            maxDealAmount = Int(root, "maxDealAmount"),
            trayPositionIndicator = BuiltInTemplates.Find(String(root, "trayPositionIndicator")),
            startSoldierCount = Int(root, "startSoldierCount"),
            dealSoldierCount = Int(root, "dealSoldierCount"),
            wallHealth = Int(root, "wallHealth"),
            enemyCheckFrontDistance = Float(root, "enemyCheckFrontDistance"),
            enemyNeutralMaterial = ReadMaterial(root.GetProperty("enemyNeutralMaterial"), "enemyNeutralMaterial"),
            runToStartPositionSpeed = Float(root, "runToStartPositionSpeed"),
            soldierWanderX = Vector2(root, "soldierWanderX"),
            soldierWanderZ = Vector2(root, "soldierWanderZ"),
            soldierPrefab = BuiltInTemplates.Find(String(root, "soldierPrefab")),
            soldierShootMoveDuration = Float(root, "soldierShootMoveDuration"),
            soldierJumpToNewTrayDuration = Float(root, "soldierJumpToNewTrayDuration"),
            gridTileOffset = Float(root, "gridTileOffset"),
            gridTileSize = Vector2(root, "gridTileSize"),
            groundLayerMask = LayerMask(root, "groundLayerMask"),
            trayLayerMask = LayerMask(root, "trayLayerMask"),
            fx_SoldierExplosion = BuiltInTemplates.Find(String(root, "fx_SoldierExplosion")),
            fx_EnemyExplosion = BuiltInTemplates.Find(String(root, "fx_EnemyExplosion")),
            fx_BulletHit = BuiltInTemplates.Find(String(root, "fx_BulletHit")),
            useLivesSystem = root.GetProperty("useLivesSystem").GetBoolean(),
            refillCost = Int(root, "refillCost"),
            constantReward = Int(root, "constantReward"),
            startingCoin = Int(root, "startingCoin"),
        };

        // The two numbers are converted one by one so that a refused value is reported at its own
        // component, gridSize[1] for the second.
        var size = root.GetProperty("gridSize");
        p.gridSize = new Vector2Int(ToInt(size[0], "gridSize[0]"), ToInt(size[1], "gridSize[1]"));

        var materials = root.GetProperty("soldierMaterials");
        // The array is sized from the JSON and filled in order, so a material's position in the
        // file is its index in the record.
        p.soldierMaterials = new Material[materials.GetArrayLength()];
        for (var i = 0; i < p.soldierMaterials.Length; i++)
        {
            p.soldierMaterials[i] = ReadMaterial(materials[i], JsonLocation.Index("soldierMaterials", i));
        }

        return p;
    }

    /// <summary>The tray layer: the lowest layer of the tap mask, or -1 when the mask is empty.</summary>
    public static int LowestLayer(int mask)
    {
        // Bits are tried from 0 upwards, so mask 12 (bits 2 and 3) gives 2. The test is "not zero"
        // rather than "above zero" because 1 << 31 is negative, and layer 31 would otherwise be
        // missed.
        for (var layer = 0; layer < 32; layer++)
        {
            if ((mask & (1 << layer)) != 0)
            {
                return layer;
            }
        }

        return -1;
    }

    /// <summary>
    /// Returns the loop start beside the catalogue, exactly as the file gives it.
    /// </summary>
    public static (LevelsScriptableStrings Catalogue, int LoopStart) ReadCatalogue(JsonElement root)
    {
        var levels = root.GetProperty("Levels");
        var catalogue = new LevelsScriptableStrings { Levels = new LevelsScriptableStrings.Level[levels.GetArrayLength()] };
        for (var i = 0; i < catalogue.Levels.Length; i++)
        {
            var entry = levels[i];
            var path = JsonLocation.Index("Levels", i);
            var subLevels = entry.GetProperty("subLevels");
            var rewards = entry.GetProperty("rewards");
            // The two arrays are sized independently, each from its own JSON array, so code that
            // pairs a reward with a sub-level cannot take equal lengths from this method.
            var level = new LevelsScriptableStrings.Level
            {
                subLevels = new string[subLevels.GetArrayLength()],
                rewards = new int[rewards.GetArrayLength()],
            };
            for (var j = 0; j < level.subLevels.Length; j++)
            {
                // Only the name is copied; no level file is opened or looked for here.
                level.subLevels[j] = subLevels[j].GetString()!;
            }

            for (var j = 0; j < level.rewards.Length; j++)
            {
                level.rewards[j] = ToInt(rewards[j], JsonLocation.Index(path + ".rewards", j));
            }

            catalogue.Levels[i] = level;
        }

        return (catalogue, Int(root, "levelLoopStartIndex"));
    }

    /// <summary>
    /// The name comes from the caller, not from the JSON. Waves, trays, tutorial trays and forced
    /// moves keep the order of the file.
    /// </summary>
    public static LevelDefinition ReadLevel(string name, JsonElement root)
    {
        var waves = new List<LevelWaveDefinition>();
        var wavesJson = root.GetProperty("levelWaves");
        for (var i = 0; i < wavesJson.GetArrayLength(); i++)
        {
            var w = wavesJson[i];
            var path = JsonLocation.Index("levelWaves", i);
            waves.Add(new LevelWaveDefinition(Float(w, "time", path), w.GetProperty("wavePrefab").GetString()!));
        }

        var tutorialTrays = new List<TutorialTrayDefinition>();
        // An absent section and an empty array both end as an empty list, so users of the
        // definition need no null check. The forced moves below follow the same rule.
        if (root.TryGetProperty("tutorialTrays", out var tt))
        {
            for (var i = 0; i < tt.GetArrayLength(); i++)
            {
                var path = JsonLocation.Index("tutorialTrays", i);
                var soldiersJson = tt[i].GetProperty("soldiers");
                var soldiers = new int[soldiersJson.GetArrayLength()];
                for (var j = 0; j < soldiers.Length; j++)
                {
                    soldiers[j] = ToInt(soldiersJson[j], JsonLocation.Index(path + ".soldiers", j));
                }

                // The entry says which tray it fills through its "index" field, not through its
                // position in this array, so entries may come in any order and may leave trays
                // out.
                tutorialTrays.Add(new TutorialTrayDefinition(Int(tt[i], "index", path), soldiers));
            }
        }

        var forcedMoves = new List<ForcedMoveDefinition>();
        if (root.TryGetProperty("forcedMoves", out var fm))
        {
            for (var i = 0; i < fm.GetArrayLength(); i++)
            {
                var path = JsonLocation.Index("forcedMoves", i);
                forcedMoves.Add(new ForcedMoveDefinition(Int(fm[i], "fromTray", path), Int(fm[i], "toTray", path)));
            }
        }

        var trays = new List<TrayDefinition>();
        var traysJson = root.GetProperty("trays");
        for (var i = 0; i < traysJson.GetArrayLength(); i++)
        {
            trays.Add(ReadTray(traysJson[i], JsonLocation.Index("trays", i)));
        }

        var mechanics = root.GetProperty("mechanics");
        // An absent soldierTypeCount or levelTime stays null, which keeps it apart from a written
        // 0. An absent completed reads as false, an absent wavesPosition as the zero vector, and
        // an absent tutorial or welcome as null.
        return new LevelDefinition
        {
            Name = name,
            SoldierTypeCount = root.TryGetProperty("soldierTypeCount", out var stc) ? ToInt(stc, "soldierTypeCount") : null,
            StartDealCount = Int(root, "startDealCount"),
            Completed = root.TryGetProperty("completed", out var completed) && completed.GetBoolean(),
            LevelTime = OptionalFloat(root, "levelTime", string.Empty),
            LevelWaves = waves,
            TutorialTrays = tutorialTrays,
            ForcedMoves = forcedMoves,
            Trays = trays,
            WavesPosition = root.TryGetProperty("wavesPosition", out var wp) ? Vector3(wp, "wavesPosition") : default,
            Mechanics = new MechanicsDefinition(
                Vector3(mechanics.GetProperty("wallPosition"), "mechanics.wallPosition"),
                Float(mechanics, "wallWidth", "mechanics"),
                Float(mechanics, "battleFieldStartZ", "mechanics")),
            Environment = root.GetProperty("environment").GetString()!,
            Tutorial = root.TryGetProperty("tutorial", out var tutorial) ? TutorialReader.Read(tutorial) : null,
            Welcome = root.TryGetProperty("welcome", out var welcome) ? TutorialReader.ReadWelcome(welcome) : null,
        };
    }

    /// <summary>
    /// Only the position is required of an enemy. Each other field stays null when the file leaves
    /// it out, so that "not given" remains distinct from a written zero.
    /// </summary>
    public static WaveDefinition ReadWave(string name, JsonElement root)
    {
        var enemiesJson = root.GetProperty("enemies");
        var enemies = new List<EnemyDefinition>(enemiesJson.GetArrayLength());
        for (var i = 0; i < enemiesJson.GetArrayLength(); i++)
        {
            var e = enemiesJson[i];
            var path = JsonLocation.Index("enemies", i);
            // The attack type has three outcomes: null when absent, Ranged for exactly that text,
            // case included, and Melee for other text. The bullet and mesh are kept as names and
            // are not looked up here.
            enemies.Add(new EnemyDefinition
            {
                Position = Vector3(e.GetProperty("position"), JsonLocation.Field(path, "position")),
                AttackType = e.TryGetProperty("attackType", out var at)
                    ? (at.GetString() == nameof(EnemyAttackType.Ranged) ? EnemyAttackType.Ranged : EnemyAttackType.Melee)
                    : null,
                EnemyIndex = OptionalInt(e, "enemyIndex", path),
                Health = OptionalInt(e, "health", path),
                Speed = OptionalFloat(e, "speed", path),
                AngularSpeed = OptionalFloat(e, "angularSpeed", path),
                Acceleration = OptionalFloat(e, "acceleration", path),
                StopingDistance = OptionalFloat(e, "stopingDistance", path),
                HitPower = OptionalInt(e, "hitPower", path),
                MeleeAttackDistance = OptionalFloat(e, "meleeAttackDistance", path),
                HitRate = OptionalFloat(e, "hitRate", path),
                BulletPrehab = e.TryGetProperty("bulletPrehab", out var bp) ? bp.GetString() : null,
                BulletSpeed = OptionalFloat(e, "bulletSpeed", path),
                ShootRate = OptionalFloat(e, "shootRate", path),
                RangedDamage = OptionalInt(e, "rangedDamage", path),
                RangedAttackDistance = OptionalFloat(e, "rangedAttackDistance", path),
                Mesh = e.TryGetProperty("mesh", out var mesh) ? mesh.GetString() : null,
            });
        }

        return new WaveDefinition { Name = name, Enemies = enemies };
    }

    /// <summary>Local positions of a tray's places, bottom first.</summary>
    public static IReadOnlyList<Vector3> Places(JsonElement tray, string path)
    {
        // Explicit positions win over a count when a tray has both, and an empty array counts as
        // explicit: it gives a tray with no places. Spacing is not applied to them.
        if (tray.TryGetProperty("placePositions", out var explicitPlaces))
        {
            var places = new Vector3[explicitPlaces.GetArrayLength()];
            for (var i = 0; i < places.Length; i++)
            {
                places[i] = Vector3(explicitPlaces[i], JsonLocation.Index(path + ".placePositions", i));
            }

            return places;
        }

        if (tray.TryGetProperty("places", out var count))
        {
            var spacing = tray.TryGetProperty("placeSpacing", out var s) ? ToFloat(s, JsonLocation.Field(path, "placeSpacing")) : DefaultPlaceSpacing;
            // A count of 0 gives an empty row. It must not be negative, since the array allocation
            // below would throw.
            var n = ToInt(count, JsonLocation.Field(path, "places"));

            // A row along the tray's own z, centred on the tray, the bottom place nearest the player.
            var places = new Vector3[n];
            for (var i = 0; i < n; i++)
            {
                // Subtracting half of n - 1 puts the middle of the row at z = 0. With 4 places and
                // spacing 0.9 the offsets are -1.35, -0.45, 0.45 and 1.35; a single place lands at
                // 0.
                places[i] = new Vector3(0f, 0f, (i - ((n - 1) * 0.5f)) * spacing);
            }

            return places;
        }

        // A tray with neither field is accepted and has no places.
        return [];
    }

    /// <summary>
    /// The path is that of the tray itself, so a fault in a position or place names the tray it
    /// belongs to.
    /// </summary>
    private static TrayDefinition ReadTray(JsonElement tray, string path) => new(
        Vector3(tray.GetProperty("position"), JsonLocation.Field(path, "position")),
        Places(tray, path),
        tray.TryGetProperty("mesh", out var mesh) ? mesh.GetString()! : DefaultTrayMesh);

    private static Material ReadMaterial(JsonElement m, string path)
    {
        var name = m.GetProperty("name").GetString()!;
        var hex = m.GetProperty("color").GetString();
        // A colour that cannot be parsed stops the read at its own path instead of falling back to
        // some default colour.
        if (!Color.TryParseHex(hex, out var color))
        {
            throw new ContentReadException(JsonLocation.Field(path, "color"), $"\"{hex}\" is not a colour of the form #RRGGBB or #RRGGBBAA");
        }

        var material = new Material(name, color);
        // The texture is assigned only when the field is present; otherwise the material keeps
        // what its constructor set.
        if (m.TryGetProperty("texture", out var texture))
        {
            material.Texture = texture.GetString();
        }

        return material;
    }

    /// <summary>
    /// Needs no parent path because it refuses nothing itself. A JSON null comes back as null,
    /// while a missing field throws.
    /// </summary>
    private static string? String(JsonElement obj, string field) => obj.GetProperty(field).GetString();

    /// <summary>
    /// The empty default parent is for fields at the root of the document; nested fields must pass
    /// theirs, or the reported path would lose its beginning.
    /// </summary>
    private static int Int(JsonElement obj, string field, string parent = "") => ToInt(obj.GetProperty(field), JsonLocation.Field(parent, field));

    /// <summary>
    /// Null means the field is absent. A field written as JSON null is found, and the number read
    /// then throws InvalidOperationException, so it does not count as left out.
    /// </summary>
    private static int? OptionalInt(JsonElement obj, string field, string parent) =>
        obj.TryGetProperty(field, out var v) ? ToInt(v, JsonLocation.Field(parent, field)) : null;

    private static float? OptionalFloat(JsonElement obj, string field, string parent) =>
        obj.TryGetProperty(field, out var v) ? ToFloat(v, JsonLocation.Field(parent, field)) : null;

    internal static int ToInt(JsonElement value, string path)
    {
        // The direct parse succeeds for plain whole numbers within int range and takes no detour
        // through double.
        if (value.TryGetInt32(out var i))
        {
            return i;
        }

        // The schema's "integer" also admits 3.0.
        var d = value.GetDouble();
        // Both int limits are exact in a double, so the cast cannot overflow or round. 3.0 becomes
        // 3, while 3000000000 fails the range test and 2.5 the Floor test, and both are refused.
        if (d is >= int.MinValue and <= int.MaxValue && Math.Floor(d) == d)
        {
            return (int)d;
        }

        throw new ContentReadException(path, $"{value.GetRawText()} is too large for a whole number");
    }

    private static float Float(JsonElement obj, string field, string parent = "") => ToFloat(obj.GetProperty(field), JsonLocation.Field(parent, field));

    internal static float ToFloat(JsonElement value, string path)
    {
        // The check follows the cast because a value can be finite as a double and still exceed
        // float: 1e39 turns into infinity here and is refused. Very small values round towards 0
        // and are accepted.
        var f = (float)value.GetDouble();
        if (!float.IsFinite(f))
        {
            throw new ContentReadException(path, $"{value.GetRawText()} is too large");
        }

        return f;
    }

    /// <summary>
    /// Expects an array of at least two numbers; indexing a shorter one throws. Only root fields
    /// are read this way, so the field name alone is the path.
    /// </summary>
    private static Vector2 Vector2(JsonElement obj, string field)
    {
        var v = obj.GetProperty(field);
        return new Vector2(ToFloat(v[0], field + "[0]"), ToFloat(v[1], field + "[1]"));
    }

    /// <summary>
    /// Takes the array element itself, not its parent and a field name, so it also serves positions
    /// that are entries of an array.
    /// </summary>
    private static Vector3 Vector3(JsonElement v, string path) =>
        new(ToFloat(v[0], path + "[0]"), ToFloat(v[1], path + "[1]"), ToFloat(v[2], path + "[2]"));

    private static int LayerMask(JsonElement obj, string field)
    {
        var mask = 0;
        foreach (var layer in obj.GetProperty(field).EnumerateArray())
        {
            // Layers are numbers from 0 to 31, each setting its own bit: [3, 5] gives 8 | 32 = 40.
            // A repeated layer changes nothing, and an empty array leaves the mask 0, for which
            // LowestLayer answers -1. The range matters because C# uses only the low five bits of
            // the shift count.
            mask |= 1 << layer.GetInt32();
        }

        return mask;
    }

    /// <summary>
    /// Rounds to at most three decimals and drops trailing zeros: 2 gives "2" and 1.23456 gives
    /// "1.235". The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    public static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
