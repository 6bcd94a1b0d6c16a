/*
 * Checks what crossing the start line changes for an enemy and how soldiers wear it down. Enemies
 * come from the fixture either before the line or already on the battlefield; Touch then drops a
 * soldier on one and steps once, so that a single contact can be judged by the enemy's health and
 * the soldier's fate. Before the line a touch costs the soldier but no health, which is why the
 * tests about damage use PlaceOnBattlefield. The last test checks the colours of model and trail.
 */
using System.Numerics;
using Quarn;

namespace Sortie.Game.Tests.Battle;

/// <summary>An enemy shows, counts as a target and takes hits only once it has crossed the start line; hits cost one point each.</summary>
public class Enemy_Battlefield
{
    /// <summary>
    /// True when model, canvas and trail are all visible; the enemy must have a canvas and a trail.
    /// </summary>
    private static bool Shown(Enemy e) =>
        e.meshHolder.SceneObject.ActiveInHierarchy && e.canvas!.SceneObject.ActiveInHierarchy && e.trail!.SceneObject.ActiveInHierarchy;

    /// <summary>A soldier put where the enemy stands, and the frame whose physics step brings them together.</summary>
    private static Soldier Touch(BattleFixture f, Enemy enemy, int colour)
    {
        var soldier = f.PlaceSoldier(enemy.Transform.Position, colour);
        // The returned soldier may already be destroyed or marked for it by this step, so callers
        // test for both states.
        f.Host.Step();
        return soldier;
    }

    [Fact]
    public void Before_the_start_line_it_is_hidden_and_immune_though_the_soldier_that_touches_it_is_spent()
    {
        var f = new BattleFixture();
        // Health 1 makes the check strict: a single point of damage would kill the enemy.
        var enemy = f.PlaceEnemy(new Vector3(0f, 0f, 17f), BattleFixture.Melee(0f, 0f, health: 1));
        f.Host.Step();
        Assert.False(Shown(enemy));

        var soldier = Touch(f, enemy, 0);

        Assert.True(soldier.IsDestroyed || soldier.SceneObject.IsDestroying);
        Assert.Equal(1, enemy.currentHealth);
        Assert.False(enemy.IsDead);
        Assert.DoesNotContain(enemy, f.Level.enemiesInBattleField);
    }

    [Fact]
    public void Crossing_the_start_line_shows_it_lists_it_once_and_starts_its_squash_and_stretch_two_seconds_later()
    {
        var f = new BattleFixture();
        // Starting just before the line at speed 1, the enemy crosses within the second allowed
        // below.
        var enemy = f.PlaceEnemy(new Vector3(0f, 0f, 16.05f), BattleFixture.Melee(0f, 0f, speed: 1f));
        var holder = enemy.meshHolder;

        f.StepUntil(() => enemy.inBattleField, 1, "the enemy crosses");
        Assert.True(Shown(enemy));
        Assert.Single(f.Level.enemiesInBattleField, enemy);
        // 1.9 s after the crossing nothing may move yet; 0.2 s later, at 2.1 s, the tween must be
        // running, with the stretch in height under way.
        f.Host.StepSeconds(1.9);
        Assert.False(f.World.Tweens.IsPlaying(holder));

        f.Host.StepSeconds(0.2);
        Assert.True(f.World.Tweens.IsPlaying(holder));
        Assert.True(holder.LocalScale.Y > 1f);
        f.Host.StepSeconds(10);
        Assert.True(f.World.Tweens.IsPlaying(holder), "the squash and stretch goes on");
        // Ten more seconds on the battlefield must not list the enemy a second time.
        Assert.Single(f.Level.enemiesInBattleField, enemy);
    }

    [Fact]
    public void Health_3_takes_three_touches_with_the_bar_at_two_thirds_then_one_third()
    {
        var f = new BattleFixture();
        var enemy = f.PlaceOnBattlefield(new Vector3(0f, 0f, 10f), BattleFixture.Melee(0f, 0f, health: 3));
        var fill = enemy.healthBarFillImage!;
        Assert.Equal(1f, fill.FillAmount);

        // The enemy is neutral, so soldiers of colours 0, 1 and 2 each cost it a point. The bar
        // shows current over starting health: 2/3, then 1/3, and the third touch kills.
        Touch(f, enemy, 0);
        Assert.Equal(2f / 3f, fill.FillAmount, 1e-5f);
        Touch(f, enemy, 1);
        Assert.Equal(1f / 3f, fill.FillAmount, 1e-5f);
        Assert.False(enemy.IsDead);
        Touch(f, enemy, 2);

        Assert.True(enemy.IsDead);
        Assert.DoesNotContain(enemy, f.Level.enemies);
        Assert.DoesNotContain(enemy, f.Level.enemiesInBattleField);
    }

    /// <summary>
    /// Enemy colour -1 is neutral. A hit lowers health from 2 to 1 and spends the soldier; on a
    /// mismatch, as with enemy 2 and soldier 1, health stays 2 and the soldier lives on.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(-1, 3, true)]
    [InlineData(2, 2, true)]
    [InlineData(2, 1, false)]
    public void A_neutral_enemy_takes_every_colour_and_a_coloured_one_only_its_own_while_others_pass_untouched(int enemyColour, int soldierColour, bool hit)
    {
        var f = new BattleFixture();
        var enemy = f.PlaceOnBattlefield(new Vector3(0f, 0f, 10f), BattleFixture.Melee(0f, 0f, enemyColour, health: 2));

        var soldier = Touch(f, enemy, soldierColour);

        Assert.Equal(hit ? 1 : 2, enemy.currentHealth);
        Assert.Equal(hit, soldier.IsDestroyed || soldier.SceneObject.IsDestroying);
    }

    [Fact]
    public void A_soldier_touching_two_enemies_at_once_strikes_only_one()
    {
        var f = new BattleFixture();
        var a = f.PlaceOnBattlefield(new Vector3(-0.2f, 0f, 10f), BattleFixture.Melee(0f, 0f, health: 2));
        var b = f.PlaceOnBattlefield(new Vector3(0.2f, 0f, 10f), BattleFixture.Melee(0f, 0f, health: 2));

        f.PlaceSoldier(new Vector3(0f, 0f, 10f), 0);
        f.Host.Step();

        // The soldier overlaps both enemies, 0.2 to either side. Which one it strikes is left
        // open, so the sum is checked: 2 + 2 - 1 = 3.
        Assert.Equal(3, a.currentHealth + b.currentHealth);
    }

    [Fact]
    public void Its_colour_paints_the_model_and_the_trail_keeps_its_own_transparency()
    {
        var f = new BattleFixture();
        var coloured = f.PlaceEnemy(new Vector3(0f, 0f, 20f), BattleFixture.Melee(0f, 0f, colour: 2));
        var neutral = f.PlaceEnemy(new Vector3(2f, 0f, 20f), BattleFixture.Melee(0f, 0f));

        Assert.Same(f.Tuning.soldierMaterials[2], coloured.meshRenderer.Material);
        Assert.Same(f.Tuning.enemyNeutralMaterial, neutral.meshRenderer.Material);
        var trail = coloured.trail!.Material!.Color;
        var body = f.Tuning.soldierMaterials[2].Color;
        // Red, green and blue come from the soldier material, while the alpha of 0.5 is the
        // trail's own.
        Assert.Equal((body.R, body.G, body.B, 0.5f), (trail.R, trail.G, trail.B, trail.A));
    }
}
