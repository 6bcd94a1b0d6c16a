/*
 * Builds waves from registered templates and compares each enemy with its entry in the wave file.
 * The first test walks a shipped wave and checks the parts every enemy needs, then the values that
 * belong to ranged attacks. The second writes a nearly empty wave and checks that omitted fields
 * keep the defaults of the Enemy class. Both follow the same order: load the content, register it
 * in the world, then look up the template and instantiate it.
 */
using System.Numerics;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Hosting;
using Sortie.Engine.Navigation;
using Sortie.Engine.Physics;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Content;

public class WaveBuilder_Tree
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void A_wave_is_a_root_with_one_enemy_per_entry_as_its_direct_children()
    {
        var content = GameContent.Load(ContentFolder.Shipped);
        content.Register(_host.World);
        var definition = content.FindWave("W_Ranged")!;

        var root = _host.World.Instantiate(_host.World.Resources.Load<Template>("Waves/W_Ranged")!, Vector3.Zero, Quaternion.Identity);

        Assert.NotNull(root.GetComponent<Wave>());
        Assert.Equal(definition.Enemies.Count, root.Transform.ChildCount);
        for (var i = 0; i < definition.Enemies.Count; i++)
        {
            // Child i must match entry i: the builder keeps the file's order and puts nothing else
            // directly under the root.
            var obj = root.Transform.GetChild(i).SceneObject;
            var enemy = obj.GetComponent<Enemy>()!;
            Assert.Equal("Enemy", obj.Tag);
            Assert.NotNull(obj.GetComponent<NavAgent>());
            Assert.True(obj.GetComponent<Collider>()!.IsTrigger);
            Assert.Equal(definition.Enemies[i].Position, obj.Transform.LocalPosition);
            // The mesh sits two levels down, under the first child of the enemy's first child.
            Assert.NotNull(obj.Transform.GetChild(0).GetChild(0).SceneObject.GetComponent<MeshRenderer>());
            // Inactive objects are included because the trail and the health canvas need not be
            // active on a new enemy.
            Assert.NotNull(obj.GetComponentInChildren<TrailRenderer>(includeInactive: true));
            var canvas = obj.GetComponentInChildren<Canvas>(includeInactive: true)!;
            Assert.Equal(CanvasRenderMode.WorldSpace, canvas.RenderMode);
            // Ties the image the enemy script fills to the canvas found in its own tree, so a bar
            // wired to another enemy would fail.
            Assert.Same(canvas, enemy.healthBarFillImage!.Canvas);
            Assert.Equal(definition.Enemies[i].AttackType, enemy.attackType);
            Assert.Equal(definition.Enemies[i].EnemyIndex, enemy.enemyIndex);
        }

        // Relies on the shipped wave keeping a ranged enemy as its first entry.
        var ranged = root.Transform.GetChild(0).SceneObject.GetComponent<Enemy>()!;
        Assert.Equal(EnemyAttackType.Ranged, ranged.attackType);
        Assert.Equal(definition.Enemies[0].ShootRate, ranged.shootRate);
        Assert.Equal(definition.Enemies[0].RangedDamage, ranged.rangedDamage);
        // The bullet is a template reference that a ranged enemy needs; the melee enemy in the
        // next test has null here.
        Assert.Equal("Bullet", ranged.bulletPrehab?.Name);
    }

    [Fact]
    public void Fields_a_wave_file_leaves_out_keep_the_enemy_defaults()
    {
        using var folder = new ContentFolder();
        // Only the position and hitRate are given, and hitRate is there to prove that a written
        // value still wins over its default. The file is written before loading, so it goes
        // through the normal check.
        folder.Write("Waves/W_Bare.json", """
            { "$schema": "../schema/wave.schema.json", "enemies": [ { "position": [1, 0, 2], "hitRate": 2 } ] }
            """);
        var content = GameContent.Load(folder.Directory);
        content.Register(_host.World);

        var root = _host.World.Instantiate(_host.World.Resources.Load<Template>("Waves/W_Bare")!, Vector3.Zero, Quaternion.Identity);

        var enemy = root.Transform.GetChild(0).SceneObject.GetComponent<Enemy>()!;
        // A plain new Enemy supplies the expected defaults, so retuning them in the class does not
        // require a change here.
        var fresh = new Enemy();
        Assert.Equal(2f, enemy.hitRate);
        Assert.Equal(EnemyAttackType.Melee, enemy.attackType);
        Assert.Equal(-1, enemy.enemyIndex);
        // Each tuple compares several fields in one assertion, and its failure message shows all
        // of them together.
        Assert.Equal((fresh.speed, fresh.angularSpeed, fresh.acceleration, fresh.stopingDistance), (enemy.speed, enemy.angularSpeed, enemy.acceleration, enemy.stopingDistance));
        Assert.Equal((fresh.health, fresh.hitPower, fresh.meleeAttackDistance), (enemy.health, enemy.hitPower, enemy.meleeAttackDistance));
        Assert.Null(enemy.bulletPrehab);
    }
}
