using System.Numerics;
using Sortie.Engine.Core;

namespace Quarn;

/// <summary>
/// Puts a crowd on the board being played, for measuring how the game draws and steps a big battle:
/// <see cref="perSide"/> enemies standing across the battlefield and as many soldiers sent out to the
/// wander area. The enemies are all of the first colour and the soldiers of the others, so nobody runs at
/// anybody and the crowd stays on screen for as long as the level lasts.
/// </summary>
public sealed class StressCrowd : Component
{
    public int perSide;

    // Its own numbers, so the placing does not move the game's random stream for the rest of the run.
    private readonly GameRandom _random = new(7);
    private bool _placed;

    /// <summary>Adds the crowd to the level that is current once it has started.</summary>
    public static StressCrowd Place(World world, int perSide)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(perSide);
        var crowd = new SceneObject(world, "StressCrowd").AddComponent<StressCrowd>();
        crowd.perSide = perSide;
        return crowd;
    }

    protected override void Update()
    {
        if (_placed || Level.current is not { IsDestroyed: false, mechanics: { } mechanics, elements: { } elements } level
            || mechanics.finalWall is not { } wall || mechanics.battleFieldStartPosition is not { } start)
        {
            return;
        }

        _placed = true;
        Place(level, mechanics, elements, wall, start);
    }

    // Apart from Update: the template's closure would otherwise be made on every frame, placed or not.
    private void Place(Level level, Mechanics mechanics, Elements elements, Transform wall, Transform start)
    {
        var enemy = new EnemyDefinition { AttackType = EnemyAttackType.Melee, EnemyIndex = 0, Speed = 0f, Health = 1 };
        var unit = new WaveDefinition { Name = "Crowd", Enemies = [enemy] };
        var template = new Template("Crowd", w => WaveBuilder.Build(w, unit));
        var half = MathF.Max(1f, wall.LossyScale.X * 0.5f);
        if (wall.ChildCount > 0)
        {
            half = MathF.Max(half, wall.GetChild(0).LossyScale.X * 0.5f);
        }

        var near = wall.Position.Z + 3f;
        var far = MathF.Max(near + 1f, start.Position.Z - 1f);
        for (var i = 0; i < perSide; i++)
        {
            var position = new Vector3(_random.Range(-half, half), 0f, _random.Range(near, far));
            var root = World.Instantiate(template, position, Quaternion.Identity, elements.wavesHolder);
            var e = root.Transform.GetChild(0).SceneObject.GetComponent<Enemy>()!;
            e.Transform.Position = position;
            e.Init();
            e.inBattleField = true;
            e.SwitchInBattleField(true);
        }

        var colours = Math.Max(2, Math.Min(level.soldierTypeCount, Game.properties.soldierMaterials.Length));
        for (var i = 0; i < perSide; i++)
        {
            var position = new Vector3(_random.Range(-half, half), 0f, _random.Range(wall.Position.Z - 1.5f, wall.Position.Z - 0.5f));
            var soldier = World.Instantiate(Game.properties.soldierPrefab!, position, Quaternion.Identity, level.Transform).GetComponent<Soldier>()!;
            soldier.Init(1 + (i % (colours - 1)));
            soldier.Attack();
        }
    }
}
