/*
 * Spoils one value in a fresh ContentFolder, runs ContentValidator over the directory and compares
 * the complete list of fault texts with the expected one. The theory hands a phrase to Break,
 * which turns it into a single JSON edit; the colour test edits its level directly. The last test
 * touches no JSON: it runs the built-in effects in a headless world, so that the names the
 * validator accepts as self-ending are shown to end in play as well.
 */
using Quarn;
using Sortie.Engine.Hosting;
using Sortie.Game.Tests.Content;

namespace Sortie.Game.Tests.Battle;

/// <summary>Content that would hang or clutter the battle is refused before play, one line per fault.</summary>
public class ContentValidator_BattleChecks
{
    /// <summary>
    /// The first argument is the key of the switch in Break and must match it letter for letter. In
    /// the last two rows the edit goes into Waves/W_Boss.json, yet the fault is filed under the
    /// level that brings the wave, because the stopping distance is compared there: 1 from the wall
    /// against a reach of 0.9 or 0.5.
    /// </summary>
    [Theory]
    [InlineData("a ranged enemy that never fires", "Waves/W_Ranged.json: enemies[0].shootRate: 0 is below the minimum 0.05")]
    [InlineData("an effect that does not end itself", "Properties.json: fx_SoldierExplosion: \"Soldier\" is not an effect that ends and removes itself (FX_BulletHit, FX_EnemyExplosion, FX_SoldierExplosion)")]
    [InlineData("a bullet that is not a bullet", "Waves/W_Ranged.json: enemies[0].bulletPrehab: \"FX_BulletHit\" is not a bullet (Bullet)")]
    [InlineData("a melee enemy that stops short", "_Levels/L12_3.json: levelWaves[3].wavePrefab: \"W_Boss\" enemies[0] stops 1 from the wall but its meleeAttackDistance is 0.9; it would never attack")]
    [InlineData("a ranged enemy that stops short", "_Levels/L12_3.json: levelWaves[3].wavePrefab: \"W_Boss\" enemies[3] stops 1 from the wall but its rangedAttackDistance is 0.5; it would never attack")]
    public void One_fault_one_line(string mistake, string expected)
    {
        using var folder = new ContentFolder();
        Break(folder, mistake);

        var report = ContentValidator.Validate(folder.Directory);

        // Comparing the whole list also fails the test when the edit causes a second fault or the
        // untouched content has one of its own.
        Assert.Equal([expected], report.Faults.Select(f => f.ToString()));
    }

    [Fact]
    public void Enemies_of_a_colour_the_level_never_deals_are_refused_for_each_wave_that_brings_them()
    {
        using var folder = new ContentFolder();
        // With one soldier type the level deals colour 0 alone, so an enemy of colour 1 in either
        // wave can't be struck. The faults are expected in the order of levelWaves.
        folder.Edit("_Levels/L2_1.json", l => l["soldierTypeCount"] = 1);

        var report = ContentValidator.Validate(folder.Directory);

        Assert.Equal(
            [
                "_Levels/L2_1.json: levelWaves[0].wavePrefab: \"W_March2S\" enemies[1] is of colour 1, but the level deals only colours 0 to 0 (soldierTypeCount 1); no soldier could strike it",
                "_Levels/L2_1.json: levelWaves[1].wavePrefab: \"W_March2\" enemies[0] is of colour 1, but the level deals only colours 0 to 0 (soldierTypeCount 1); no soldier could strike it",
            ],
            report.Faults.Select(f => f.ToString()));
    }

    [Theory]
    [InlineData(BuiltInTemplates.SoldierExplosion)]
    [InlineData(BuiltInTemplates.EnemyExplosion)]
    [InlineData(BuiltInTemplates.BulletHit)]
    public void Every_built_in_effect_plays_once_and_removes_itself(string name)
    {
        var host = new HeadlessHost();
        var effect = host.World.Instantiate(BuiltInTemplates.Find(name)!, new System.Numerics.Vector3(1f, 2f, 3f), System.Numerics.Quaternion.Identity);
        var player = effect.GetComponent<ParticleSystemPlayer>();

        Assert.NotNull(player);
        Assert.True(BuiltInTemplates.IsSelfEndingEffect(name));
        // The particle count is read after one step, so an effect that vanishes without showing
        // anything fails here instead of passing the removal check below.
        host.Step();
        Assert.True(player._particleSystem!.ParticleCount > 0);
        Assert.True(host.StepUntil(() => effect.IsDestroyed, 60 * 2), $"{name} is still there after 2 s.");
    }

    private static void Break(ContentFolder folder, string mistake)
    {
        switch (mistake)
        {
            case "a ranged enemy that never fires":
                folder.Edit("Waves/W_Ranged.json", w => w["enemies"]![0]!["shootRate"] = 0);
                break;
            case "an effect that does not end itself":
                folder.Edit("Properties.json", p => p["fx_SoldierExplosion"] = "Soldier");
                break;
            case "a bullet that is not a bullet":
                folder.Edit("Waves/W_Ranged.json", w => w["enemies"]![0]!["bulletPrehab"] = "FX_BulletHit");
                break;
            case "a melee enemy that stops short":
                folder.Edit("Waves/W_Boss.json", w => w["enemies"]![0]!["meleeAttackDistance"] = 0.9);
                break;
            case "a ranged enemy that stops short":
                folder.Edit("Waves/W_Boss.json", w => w["enemies"]![3]!["rangedAttackDistance"] = 0.5);
                break;
            default:
                // An unknown phrase throws, so a misspelt row can't go on to validate unedited
                // content.
                throw new ArgumentException(mistake);
        }
    }
}
