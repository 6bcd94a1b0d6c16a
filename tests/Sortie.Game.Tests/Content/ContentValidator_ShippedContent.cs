/*
 * Holds the shipped content folder to its promises, first as files and then as loaded records. One
 * test validates the folder and compares the validator's own file count with the JSON files on
 * disk, so a data file that goes unread fails even when no fault is reported. The other loads the
 * folder and checks mostly relations between values, with a few exact figures pinned.
 */
using Quarn;

namespace Sortie.Game.Tests.Content;

public class ContentValidator_ShippedContent
{
    [Fact]
    public void The_shipped_content_has_no_fault_and_every_data_file_is_read()
    {
        var report = ContentValidator.Validate(ContentFolder.Shipped);

        Assert.Empty(report.Faults);
        // GetFiles does not descend, so each content folder is counted by its own call, and JSON
        // in any other subfolder stays out of the expected number.
        var expected = Directory.GetFiles(ContentFolder.Shipped, "*.json").Length
            + Directory.GetFiles(Path.Combine(ContentFolder.Shipped, "_Levels"), "*.json").Length
            + Directory.GetFiles(Path.Combine(ContentFolder.Shipped, "Waves"), "*.json").Length;
        Assert.Equal(expected, report.FilesChecked);
    }

    [Fact]
    public void The_shipped_catalogue_and_tuning_load_as_the_game_records()
    {
        var content = GameContent.Load(ContentFolder.Shipped);

        var levels = content.Levels.Levels;
        Assert.True(levels.Length >= 12, $"{levels.Length} catalogue levels");
        Assert.True(levels.SelectMany(l => l.subLevels).Distinct().Count() >= 26);
        Assert.Equal(1, content.LevelLoopStartIndex);

        // Every sub-level has its reward, and a later sub-level of a catalogue level pays no less than an earlier one.
        Assert.All(levels, l => Assert.Equal(l.subLevels.Length, l.rewards.Length));
        // Order() sorts ascending, so a level passes only if its rewards already stand in that
        // order; equal neighbours pass.
        Assert.All(levels, l => Assert.Equal(l.rewards.Order(), l.rewards));
        Assert.True(levels[^1].rewards.Max() > levels[1].rewards.Max());
        var p = content.Properties;
        Assert.True(p.useLivesSystem);
        Assert.Equal(10, p.constantReward);

        // Five lives, one back every half hour, and a refill that about five wins pay for.
        Assert.Equal((5, 30 * 60), (content.Lives.max, content.Lives.restoreDuration));
        Assert.Equal(5 * p.constantReward, p.refillCost);
        Assert.Equal(0, p.startingCoin);
        Assert.True(p.soldierMaterials.Length >= 4);
        Assert.Equal(p.soldierMaterials.Length, p.soldierMaterials.Select(m => m.Color).Distinct().Count());
        Assert.NotNull(p.soldierPrefab);
        Assert.NotNull(p.trayPositionIndicator);
        Assert.NotNull(p.fx_SoldierExplosion);
        Assert.NotNull(p.fx_EnemyExplosion);
        Assert.NotNull(p.fx_BulletHit);
        Assert.NotNull(p.enemyNeutralMaterial);
        Assert.True(p.soldierWanderX.X < p.soldierWanderX.Y && p.soldierWanderZ.X < p.soldierWanderZ.Y);
        // Looks at the tray layer's bit alone, so the mask may hold other layers too. For layer 3
        // the bit would be 1 << 3 = 8, and mask & 8 must give 8.
        Assert.Equal(1 << content.TrayLayer, p.trayLayerMask & (1 << content.TrayLayer));
    }
}
