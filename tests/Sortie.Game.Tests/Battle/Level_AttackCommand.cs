/*
 * Sets up trays with chosen places, capacities and soldiers, gives the attack command and watches
 * who leaves and when. A soldier counts as sent once its state is no longer `none`; `Stamp` notes
 * that moment for a group of soldiers while the fixture steps. The tests cover the refusal with
 * its message, the stagger between rows and within a tray, and a soldier that is sent out in the
 * middle of a jump.
 */
using System.Numerics;
using Quarn;

namespace Sortie.Game.Tests.Battle;

/// <summary>The attack command: refused without a completed tray, otherwise every completed tray leaves, row after row.</summary>
public class Level_AttackCommand
{
    private static List<string> Messages(BattleFixture f) => [.. f.Hud.Transform.Children
        .Select(c => c.SceneObject.GetComponent<Message>())
        .Where(m => m is { IsDestroyed: false, messageText: not null })
        .Select(m => m!.messageText!.Value)];

    [Fact]
    public void Without_a_completed_tray_it_only_drops_the_selection_and_says_not_ready()
    {
        // Each inner list gives the soldiers' colours of one tray. With [0, 1] and [1] neither
        // tray of capacity 3 is full, so the command has nothing to send and all 2 + 1 soldiers
        // must remain.
        var f = new BattleFixture(BattleFixture.Define(
            [(1000f, BattleFixture.IdleWave)],
            [(new Vector3(-1.5f, 0f, -2.5f), 3), (new Vector3(1.5f, 0f, -2.5f), 3)],
            [[0, 1], [1]]));
        f.Host.StepSeconds(1);
        f.Host.PressWorld(f.Level.trays[0].Transform.Position);
        f.Host.Step();
        Assert.Same(f.Level.trays[0], f.Level.selectedTray);

        f.Level.AttackCompletedTrays();
        f.Host.Step();

        Assert.Null(f.Level.selectedTray);
        Assert.Equal(["Not Ready!"], Messages(f));
        Assert.Empty(f.Level.soldiersInBattle);
        Assert.Equal(3, f.Level.trays.Sum(t => t.soldiers.Count));
    }

    [Fact]
    public void Trays_of_one_row_leave_together_and_one_two_rows_lower_leaves_two_rows_of_stagger_later()
    {
        // Rows 1, 1, 2 and 3 by depth; the tray in row 2 is not completed but its row still counts.
        var f = new BattleFixture(BattleFixture.Define(
            [(1000f, BattleFixture.IdleWave)],
            [(new Vector3(-1.5f, 0f, -2.5f), 3), (new Vector3(1.5f, 0f, -2.5f), 3), (new Vector3(0f, 0f, -7.5f), 3), (new Vector3(0f, 0f, -12.5f), 3)],
            [[0, 0, 0], [1, 1, 1], [2], [2, 2, 2]]));
        f.Host.StepSeconds(1);
        var trays = f.Level.trays;
        Assert.Equal([1, 1, 2, 3], trays.Select(t => t.rowIndex));
        // The tray at index 2 is left out because it is not completed: its soldier stays, and
        // waiting for it would never end.
        var first = new[] { trays[0].soldiers[0], trays[1].soldiers[0], trays[3].soldiers[0] };
        var seconds = new[] { trays[0].soldiers[1], trays[3].soldiers[1] };

        f.Level.AttackCompletedTrays();
        var sent = f.Time;
        var left = new double[first.Length];
        var secondLeft = new double[seconds.Length];
        // The single & makes both calls run on every step. With && the second group would go
        // unwatched until the first was complete, and its times would be noted too late.
        f.StepUntil(() => Stamp(first, left, f.Time) & Stamp(seconds, secondLeft, f.Time), 3, "every watched soldier leaves");

        Assert.Equal(left[0], left[1]);
        Assert.Equal(sent, left[0], 0.051);

        // Capacity 3: two rows of (3 + 1) x 0.1 s.
        Assert.Equal(0.8, left[2] - left[0], 0.051);
        // Within a tray the second soldier follows 0.3 s after the first, counted from the tray's
        // own start and not from the command.
        Assert.Equal(0.3, secondLeft[0] - left[0], 0.051);
        Assert.Equal(0.3, secondLeft[1] - left[2], 0.051);
        Assert.All(trays, t => Assert.False(t.isCompleted));
        Assert.Single(trays[2].soldiers);
    }

    [Fact]
    public void A_soldier_sent_out_while_still_jumping_into_its_slot_lands_first_and_runs_from_there()
    {
        var f = new BattleFixture(BattleFixture.Define(
            [(1000f, BattleFixture.IdleWave)],
            [(new Vector3(-1.5f, 0f, -2.5f), 3), (new Vector3(1.5f, 0f, -2.5f), 4)],
            [[], [1, 0, 0, 0]]));
        f.Host.StepSeconds(1);
        var tray = f.Level.trays[0];
        // Selecting the second tray and then pressing the empty one moves the three soldiers of
        // colour 0 across. They fill its capacity of 3, so it counts as completed while the jumps
        // are still playing.
        f.Host.PressWorld(f.Level.trays[1].Transform.Position);
        f.Host.Step();
        f.Host.PressWorld(tray.Transform.Position);
        f.Host.Step();
        Assert.True(tray.isCompleted);
        var jumper = tray.soldiers[0];
        var slot = tray.soldiersHolder.TransformPoint(tray.soldierPositions[0]);
        Assert.True(f.World.Tweens.IsPlaying(jumper.Transform));

        f.Level.AttackCompletedTrays();
        f.StepUntil(() => jumper.state != SoldierState.none, 0.1, "the jumper is sent out before its jump is over");

        Assert.False(f.World.Tweens.IsPlaying(jumper.Transform));
        Assert.True(Vector3.Distance(slot, jumper.Transform.Position) < 1e-3f, $"It left from {jumper.Transform.Position}, its slot is at {slot}.");
    }

    /// <summary>
    /// Notes `now` for each soldier seen out of state `none` for the first time and returns true
    /// once all have a time. A time of 0 means not yet noted, so `now` must not be 0. The loop has
    /// no early exit, so a soldier leaving late does not hide the others.
    /// </summary>
    private static bool Stamp(Soldier[] soldiers, double[] times, double now)
    {
        var all = true;
        for (var i = 0; i < soldiers.Length; i++)
        {
            if (times[i] == 0 && soldiers[i].state != SoldierState.none)
            {
                times[i] = now;
            }

            all &= times[i] != 0;
        }

        return all;
    }
}
