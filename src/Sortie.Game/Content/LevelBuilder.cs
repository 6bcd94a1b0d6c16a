using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Physics;

namespace Quarn;

/// <summary>
/// Builds the scene tree of a level template: the root with its <see cref="Level"/>, the scenery, the wall
/// with its health bar and start line, and the holders, with one tray object per tray in board order.
/// </summary>
public static class LevelBuilder
{
    private const float WallHeight = 2f;
    private const float WallDepth = 0.5f;

    // The tray body reaches this far beyond its outermost places, so a tap near the end still hits it;
    // wider across, so that with the board filling a portrait window's width a tray is a thumb's width.
    private const float TrayMargin = 0.45f;
    private const float TrayMarginAcross = 0.7f;

    /// <summary>Makes a template that builds the level afresh on every instantiation.</summary>
    public static Template CreateTemplate(LevelDefinition level, int trayLayer)
    {
        ArgumentNullException.ThrowIfNull(level);
        return new Template(ContentNames.LevelPrefix + level.Name, world => Build(world, level, trayLayer));
    }

    /// <summary>
    /// Builds the tree. Wave templates are looked up by name in the World's resources ("Waves/" + name);
    /// trays go on <paramref name="trayLayer"/>, the layer the tap ray is cast against.
    /// </summary>
    public static SceneObject Build(World world, LevelDefinition level, int trayLayer)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(level);
        if (trayLayer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(trayLayer), trayLayer, "The tray layer is a layer number from 0 to 31.");
        }

        var root = new SceneObject(world, level.Name);
        var component = root.AddComponent<Level>();
        Apply(world, level, component);

        var environment = new SceneObject(world, "Environment", root.Transform);
        environment.AddComponent<Environments>();
        environment.AddComponent<MeshRenderer>().Mesh = level.Environment;

        BuildMechanics(world, level.Mechanics, root.Transform);
        BuildElements(world, level, root.Transform, trayLayer);
        if (level.LevelTime is { } seconds)
        {
            BuildTimer(world, seconds, root.Transform);
        }

        if (level.Tutorial is { } tutorial)
        {
            TutorialBuilder.Build(world, tutorial, root.Transform);
        }

        if (level.Welcome is { } welcome)
        {
            TutorialBuilder.BuildWelcomeNotice(world, welcome, root.Transform);
        }

        return root;
    }

    private static void Apply(World world, LevelDefinition level, Level component)
    {
        if (level.SoldierTypeCount is { } types)
        {
            component.soldierTypeCount = types;
        }

        component.startDealCount = level.StartDealCount;
        component.completed = level.Completed;

        // Fresh records per instance: the level writes the spawned wave into its record.
        foreach (var wave in level.LevelWaves)
        {
            component.levelWaves.Add(new LevelWave
            {
                time = wave.Time,
                wavePrefab = world.Resources.Load<Template>(ContentNames.WavePrefix + wave.WavePrefab),
            });
        }

        component.tutorialTrays = new TutorialTray[level.TutorialTrays.Count];
        for (var i = 0; i < component.tutorialTrays.Length; i++)
        {
            var entry = level.TutorialTrays[i];
            component.tutorialTrays[i] = new TutorialTray { index = entry.Index, soldiers = [.. entry.Soldiers] };
        }

        component.forcedMoves = new ForcedMove[level.ForcedMoves.Count];
        for (var i = 0; i < component.forcedMoves.Length; i++)
        {
            var move = level.ForcedMoves[i];
            component.forcedMoves[i] = new ForcedMove { fromTray = move.FromTray, toTray = move.ToTray };
        }
    }

    private static void BuildMechanics(World world, MechanicsDefinition definition, Transform parent)
    {
        var obj = new SceneObject(world, "Mechanics", parent);
        var mechanics = obj.AddComponent<Mechanics>();

        var wall = new SceneObject(world, "FinalWall", obj.Transform) { Tag = "FinalWall" };
        wall.Transform.LocalPosition = definition.WallPosition;
        var collider = wall.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = new Vector3(definition.WallWidth, WallHeight, WallDepth);
        collider.Center = new Vector3(0f, WallHeight * 0.5f, 0f);
        var body = new SceneObject(world, "Mesh", wall.Transform);
        body.Transform.LocalScale = new Vector3(definition.WallWidth, WallHeight, WallDepth);
        body.AddComponent<MeshRenderer>().Mesh = "Wall";

        // On the wall's near face, not above it: the enemies striking the wall stand just beyond its top,
        // and a bar over them hid their faces and their own bars. The face is tall enough for a readable number.
        var face = new Vector3(0f, WallHeight * 0.38f, -((WallDepth * 0.5f) + 0.05f));
        var bar = HealthBarBuilder.Build(world, "WallHealthBar", wall.Transform, face, new Vector2(MathF.Min(520f, definition.WallWidth * 60f), 70f), out var fill);
        mechanics.healthSliderImage = fill;
        mechanics.healthText = HealthBarBuilder.AddLabel(world, bar);

        var start = new SceneObject(world, "BattleFieldStart", obj.Transform);
        start.Transform.LocalPosition = new Vector3(0f, 0f, definition.BattleFieldStartZ);

        mechanics.finalWall = wall.Transform;
        mechanics.battleFieldStartPosition = start.Transform;
    }

    /// <summary>
    /// The level timer, set and freed here since no scene event does it: it lives and dies with the level,
    /// so a retry or the next sub-level starts a fresh countdown.
    /// </summary>
    private static void BuildTimer(World world, float seconds, Transform parent)
    {
        var timer = new SceneObject(world, "GameTimer", parent).AddComponent<GameTimer>();
        timer.SetLevelTime(seconds);
        timer.SetTimerLocked(false);
    }

    private static void BuildElements(World world, LevelDefinition level, Transform parent, int trayLayer)
    {
        var obj = new SceneObject(world, "Elements", parent);
        var elements = obj.AddComponent<Elements>();
        var trays = new SceneObject(world, "Trays", obj.Transform);
        var waves = new SceneObject(world, "Waves", obj.Transform);
        waves.Transform.LocalPosition = level.WavesPosition;
        var soldiers = new SceneObject(world, "SoldiersInBattleField", obj.Transform);
        elements.traysHolder = trays.Transform;
        elements.wavesHolder = waves.Transform;
        elements.soldiersInBattleFieldHolder = soldiers.Transform;

        for (var i = 0; i < level.Trays.Count; i++)
        {
            BuildTray(world, level.Trays[i], i, trays.Transform, trayLayer);
        }
    }

    private static void BuildTray(World world, TrayDefinition definition, int index, Transform parent, int trayLayer)
    {
        var obj = new SceneObject(world, "Tray " + index, parent) { Layer = trayLayer };
        obj.Transform.LocalPosition = definition.Position;
        obj.AddComponent<Tray>();

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var place in definition.Places)
        {
            min = Vector3.Min(min, place);
            max = Vector3.Max(max, place);
        }

        var margin = new Vector3(TrayMarginAcross, 0f, TrayMargin);
        min -= margin;
        max += margin;
        var size = new Vector3(max.X - min.X, 0.5f, max.Z - min.Z);
        var center = new Vector3((min.X + max.X) * 0.5f, 0.25f, (min.Z + max.Z) * 0.5f);

        // Solid, not a trigger: it is there for the tap ray, not to raise contacts with soldiers.
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Center = center;

        var mesh = new SceneObject(world, "Mesh", obj.Transform);
        mesh.Transform.LocalPosition = center with { Y = 0f };
        mesh.Transform.LocalScale = new Vector3(size.X, 0.2f, size.Z);
        mesh.AddComponent<MeshRenderer>().Mesh = definition.Mesh;

        var soldiers = new SceneObject(world, "Soldiers", obj.Transform);
        for (var i = 0; i < definition.Places.Count; i++)
        {
            var place = new SceneObject(world, "Place " + i, soldiers.Transform);
            place.Transform.LocalPosition = definition.Places[i];
        }

        new SceneObject(world, "Indicators", obj.Transform).Transform.LocalPosition = Vector3.Zero;

        // The flag stands past the top place and shows only while the tray is completed.
        var flag = new SceneObject(world, "Flag", obj.Transform);
        flag.Transform.LocalPosition = new Vector3(center.X, 0f, max.Z + 0.3f);
        flag.AddComponent<MeshRenderer>().Mesh = "Flag";
        flag.SetActive(false);
    }
}
