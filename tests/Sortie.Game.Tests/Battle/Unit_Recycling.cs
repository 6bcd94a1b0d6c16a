using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Game.Tests.Battle;

/// <summary>
/// Soldiers and enemies that have gone come back as new ones: the new one must be what a fresh one would be, and
/// whoever still holds the old one must not take the new one for it.
/// </summary>
public class Unit_Recycling
{
    private static readonly WaveDefinition Pair = BattleFixture.Wave("Pair", BattleFixture.Ranged(0f, 0f, colour: 1, health: 2), BattleFixture.Melee(2f, 0f, speed: 1f));

    private static readonly Template PairTemplate = WaveBuilder.CreateTemplate(Pair);

    [Theory]
    [InlineData("soldier")]
    [InlineData("enemy")]
    public void One_made_again_is_in_every_field_what_a_fresh_one_is(string kind)
    {
        var f = new BattleFixture();
        var first = Make(f, kind);
        LiveALittle(f, first);
        f.World.Destroy(Root(first, kind));
        f.Host.Step(2);

        // The first is made of the spares (an enemy of any kind, as every enemy is built alike), the second is built
        // afresh; both then get the same start.
        var again = Make(f, kind);
        var fresh = Make(f, kind);
        Assert.Equal(1, again.SceneObject.Generation);
        Assert.Equal(1, Root(again, kind).Generation);
        Assert.Equal(0, Root(fresh, kind).Generation);
        f.Host.Step(3);

        Assert.Equal(Dump(Root(fresh, kind)), Dump(Root(again, kind)));
    }

    [Fact]
    public void A_soldier_does_not_take_an_enemy_made_again_for_the_target_it_had()
    {
        var f = new BattleFixture();
        var target = (Enemy)Make(f, "enemy");
        target.Transform.Position = new Vector3(0f, 0f, 10f);
        f.Host.Step();
        Assert.True(target.inBattleField);
        var soldier = f.PlaceSoldier(new Vector3(0f, 0f, -2.5f), 1);
        soldier.Attack();
        Assert.Same(target, soldier.targetEnemy);

        // The soldier misses the frames in which its target dies and comes back off the battlefield.
        soldier.Enabled = false;
        target.Die();
        f.Host.Step(2);
        Assert.Same(target, Make(f, "enemy"));
        Assert.False(target.inBattleField);
        soldier.Enabled = true;
        f.Host.Step();

        Assert.Null(soldier.targetEnemy);
        Assert.Equal(SoldierState.Waiting, soldier.state);
    }

    [Theory]
    [InlineData("a delayed destroy")]
    [InlineData("a tween")]
    public void What_was_aimed_at_a_unit_that_has_gone_does_not_reach_the_one_made_again(string what)
    {
        var f = new BattleFixture();
        var enemy = (Enemy)Make(f, "enemy");
        enemy.Transform.Position = new Vector3(0f, 0f, 10f);
        f.Host.Step();
        if (what == "a delayed destroy")
        {
            f.World.Destroy(enemy.meshHolder.SceneObject, 1f);
        }
        else
        {
            // Crossing the start line has started its squash-and-stretch, due in two seconds.
            Assert.True(enemy.inBattleField);
        }

        enemy.Die();
        f.Host.Step(2);
        var again = (Enemy)Make(f, "enemy");
        Assert.Same(enemy, again);
        f.Host.StepSeconds(3);

        Assert.False(again.meshHolder.SceneObject.IsDestroyed);
        Assert.Equal(Vector3.One, again.meshHolder.LocalScale);
    }

    private static Component Make(BattleFixture f, string kind)
    {
        if (kind == "soldier")
        {
            return f.PlaceSoldier(new Vector3(1f, 0f, -2.5f), 2);
        }

        var wave = f.World.Instantiate(PairTemplate, new Vector3(0f, 0f, 30f), Quaternion.Identity, f.Level.elements.wavesHolder);
        return wave.GetComponent<Wave>()!.Init()[0];
    }

    private static SceneObject Root(Component unit, string kind) => kind == "soldier" ? unit.SceneObject : unit.Transform.Parent!.SceneObject;

    /// <summary>A life that changes what it can: a soldier sent out and lifted, an enemy on the battlefield, hit and striking.</summary>
    private static void LiveALittle(BattleFixture f, Component unit)
    {
        if (unit is Soldier soldier)
        {
            soldier.Selected();
            soldier.SwitchReady(true);
            soldier.Attack();
        }
        else if (unit is Enemy enemy)
        {
            enemy.Transform.Position = new Vector3(0f, 0f, 10f);
            enemy.Hit(1, 1);
        }

        f.Host.StepSeconds(2.5);
    }

    /// <summary>Every object of the tree (look and placement) and every field of every component, other than ids and places in the World's lists.</summary>
    private static string Dump(SceneObject root)
    {
        var components = new List<Component>();
        root.GetComponentsInChildren(components, includeInactive: true);
        var text = new StringBuilder();
        DumpObject(root, components, text);
        return text.ToString();
    }

    private static void DumpObject(SceneObject obj, List<Component> tree, StringBuilder text)
    {
        var t = obj.Transform;
        text.Append(CultureInfo.InvariantCulture, $"{obj.Name} {obj.Tag} {obj.Layer} {obj.ActiveSelf} {obj.ActiveInHierarchy} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}\n");
        foreach (var c in obj.Components)
        {
            text.Append("  ").Append(c.GetType().Name).Append('\n');
            for (var type = c.GetType(); type is not null && type != typeof(object); type = type.BaseType)
            {
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (Ignored(field))
                    {
                        continue;
                    }

                    text.Append("    ").Append(field.Name).Append('=').Append(Show(field.GetValue(c), tree)).Append('\n');
                }
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            DumpObject(t.GetChild(i).SceneObject, tree, text);
        }
    }

    private static bool Ignored(FieldInfo field) =>
        typeof(Delegate).IsAssignableFrom(field.FieldType)
        || field.Name.Contains("Order", StringComparison.Ordinal)
        || field.Name.Contains("RegistryIndex", StringComparison.Ordinal)
        || field.Name.Contains("Serial", StringComparison.Ordinal)
        || field.Name is "_sceneObject" or "_transform" or "_single" or "_points";

    private static string Show(object? value, List<Component> tree) => value switch
    {
        null => "null",
        Component c => tree.IndexOf(c) is var i and >= 0 ? $"part {i}" : $"outside {c.GetType().Name}",
        Transform t => $"object {t.SceneObject.Name}",
        Sortie.Engine.Effects.Material m => $"material {m.Name} {m.Color}",
        string s => s,
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(x => Show(x, tree))) + "]",
        IFormattable v => v.ToString(null, CultureInfo.InvariantCulture),
        _ when value.GetType() is { IsValueType: true, IsPrimitive: false } => "{" + string.Join(", ", value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Select(x => Show(x.GetValue(value), tree))) + "}",
        _ => value.ToString() ?? string.Empty,
    };
}
