using Quarn;

namespace Sortie.Game.Tests.Content;

public class ContentValidator_ShippedContent
{
    [Fact]
    public void The_shipped_content_has_no_fault_and_every_data_file_is_read()
    {
        var report = ContentValidator.Validate(ContentFolder.Shipped);

        Assert.Empty(report.Faults);
        var expected = Directory.GetFiles(ContentFolder.Shipped, "*.json").Length
            + Directory.GetFiles(Path.Combine(ContentFolder.Shipped, "_Levels"), "*.json").Length
            + Directory.GetFiles(Path.Combine(ContentFolder.Shipped, "Waves"), "*.json").Length;
        Assert.Equal(expected, report.FilesChecked);
    }

    [Fact]
    public void The_shipped_catalogue_and_tuning_load_as_the_game_records()
    {
        var content = GameContent.Load(ContentFolder.Shipped);

        Assert.Equal([2, 2, 2], content.Levels.Levels.Select(l => l.subLevels.Length));
        Assert.InRange(content.LevelLoopStartIndex, 0, content.Levels.Levels.Length - 1);
        var p = content.Properties;
        Assert.False(p.useLivesSystem);
        Assert.Equal(10, p.constantReward);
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
        Assert.Equal(1 << content.TrayLayer, p.trayLayerMask & (1 << content.TrayLayer));
    }
}
