using System.Numerics;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Board;

/// <summary>
/// Random presses all over the screen, around the trays and on the deal button, on every shipped sub-level, with the
/// board's invariants checked after every frame. Completed trays leave through the attack button when a
/// press lands on it, and the monkey also sends them out through their attack routine directly.
/// </summary>
public class Board_Monkey
{
    private const int TotalPresses = 20_000;

    private static GameContent Content => ShippedContent.Content;

    public static TheoryData<string> SubLevels() => ShippedContent.SubLevels();

    [Theory]
    [MemberData(nameof(SubLevels))]
    public void Random_presses_never_break_the_board(string subLevel)
    {
        var presses = (int)Math.Ceiling(TotalPresses / (double)SubLevels().Count);
        var seed = subLevel.Aggregate(17, (h, c) => (h * 31) + c) & 0x7fffffff;
        var host = new HeadlessHost(new HeadlessOptions { Seed = seed });
        var world = host.World;
        world.Preferences.SetInt("levelIndex", 1);
        var only = new LevelsScriptableStrings.Level { subLevels = [subLevel], rewards = [10] };
        SortieGame.Start(world, Content, new GameSceneSetup { Catalogue = new LevelsScriptableStrings { Levels = [only, only] } });
        host.Step(2);

        var rng = new Random(seed);
        var hud = MenuManager.PanelGame;
        var settings = Rect(hud.btnSettings);
        // By generation too: a soldier that left and burst comes back to be dealt as another.
        var left = new HashSet<(Soldier, int)>();
        var level = Quarn.Game.currentLevel!;
        var selections = 0;
        for (var p = 0; p < presses; p++)
        {
            if (!ReferenceEquals(level, Quarn.Game.currentLevel))
            {
                // A restart put a fresh copy of the sub-level in play.
                level = Quarn.Game.currentLevel!;
                left.Clear();
            }

            var roll = rng.NextDouble();
            if (roll < 0.15 && Rect(hud.dealButton) is { } deal)
            {
                host.Press(deal.Center);
            }
            else if (roll < 0.2)
            {
                // As the attack command does: a tray a deal completed while it was lifted is let go first.
                level.ClearSelectedTray();
                foreach (var tray in level.trays.Where(t => t.isCompleted))
                {
                    left.UnionWith(tray.soldiers.Select(Sent));
                    tray.AttackSoldiers(0f);
                }
            }
            else if (roll < 0.65 && level.trays.Count > 0)
            {
                // Somewhere on or near a tray: the trays cover too little of the screen for blind presses alone.
                var tray = level.trays[rng.Next(level.trays.Count)].Transform.Position;
                host.PressWorld(tray + new Vector3((rng.NextSingle() - 0.5f) * 3f, 0f, (rng.NextSingle() - 0.5f) * 3f));
            }
            else
            {
                Vector2 point;
                do
                {
                    point = new Vector2(rng.NextSingle() * world.Screen.Width, rng.NextSingle() * world.Screen.Height);
                }
                while (settings is { } s && s.Contains(point)); // the settings panel would take the game out of play

                host.Press(point);
            }

            for (var frames = 1 + rng.Next(3); frames > 0; frames--)
            {
                var wasSelected = level.selectedTray is not null;

                // A press on the attack button may send every completed tray out in this frame.
                var sendable = level.trays.Where(t => t.isCompleted).SelectMany(t => t.soldiers).ToList();
                host.Step();
                if (!wasSelected && level.selectedTray is not null)
                {
                    selections++;
                }

                if (ReferenceEquals(level, Quarn.Game.currentLevel))
                {
                    left.UnionWith(sendable.Where(s => !level.trays.Any(t => t.soldiers.Contains(s))).Select(Sent));
                    CheckInvariants(level, left);
                }
            }
        }

        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(selections > presses / 50, $"Only {selections} selections in {presses} presses: the monkey hardly reached the board.");
    }

    private static (Soldier, int) Sent(Soldier soldier) => (soldier, soldier.SceneObject.Generation);

    private static void CheckInvariants(Level level, HashSet<(Soldier, int)> left)
    {
        var holders = new Dictionary<Soldier, int>();
        foreach (var tray in level.trays)
        {
            Assert.True(tray.soldiers.Count <= tray.soldierPositions.Count, $"{tray.Name} holds {tray.soldiers.Count} on {tray.soldierPositions.Count} places.");
            Assert.Equal(tray.soldiers.Count == tray.soldierPositions.Count, tray.isFull);
            if (tray.isCompleted)
            {
                Assert.True(tray.isFull);
                Assert.All(tray.soldiers, s => Assert.Equal(tray.soldiers[0].index, s.index));
            }

            Assert.Equal(tray.isCompleted, tray.flagMeshrenderer.SceneObject.ActiveSelf);
            foreach (var soldier in tray.soldiers)
            {
                holders[soldier] = holders.GetValueOrDefault(soldier) + 1;
            }
        }

        foreach (var soldier in level.soldiersAll)
        {
            var inTrays = holders.GetValueOrDefault(soldier);
            var gone = left.Contains(Sent(soldier));
            Assert.True(inTrays + (gone ? 1 : 0) == 1, $"A soldier is in {inTrays} trays and {(gone ? "has" : "has not")} left for the battlefield.");
        }

        Assert.Equal(level.soldiersAll.Count, level.soldiersAll.Distinct().Count());
        if (level.selectedTray is { } selected)
        {
            Assert.All(selected.selectedSoldiers, s => Assert.Contains(s, selected.soldiers));
        }
    }

    private static Rect? Rect(Button? button) =>
        button is { IsDestroyed: false } && button.SceneObject.ActiveInHierarchy
            ? button.SceneObject.GetComponent<RectTransform>()!.GetScreenRect()
            : null;
}
