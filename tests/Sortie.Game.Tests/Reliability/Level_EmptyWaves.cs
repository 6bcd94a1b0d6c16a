using Quarn;
using Sortie.Game.Tests.Battle;

namespace Sortie.Game.Tests.Reliability;

/// <summary>A level built in code may hold an empty wave; it counts as cleared, and what comes after it still comes.</summary>
public class Level_EmptyWaves
{
    [Theory]
    [InlineData("W_One W_Empty")]
    [InlineData("W_One W_Empty W_Empty")]
    [InlineData("W_Empty W_One")]
    [InlineData("W_Empty")]
    public void Clearing_every_enemy_wins_whatever_waves_are_empty(string order)
    {
        var waves = order.Split(' ');
        var f = new BattleFixture(
            BattleFixture.Define([.. waves.Select(w => (1000f, w))]),
            [BattleFixture.Wave("W_One", BattleFixture.Melee(0f, 0f)), BattleFixture.Wave("W_Empty")]);

        foreach (var enemy in f.Level.enemies.ToArray())
        {
            enemy.Die();
        }

        f.Host.StepSeconds(1.5);

        Assert.Equal(waves.Length - 1, f.Level.currentWaveIndex);
        Assert.True(MenuManager.PanelCompleted.IsEnabled(), "The level was not won.");
    }
}
