/*
 * Plays soldier jumps on a stepped board and checks position, height and timing. The tests build a
 * fixture, start the level and step the host by hand, so time advances only in fixed steps. They
 * cover the jump in when dealt, a tap that cuts that jump short, and the move from a lifted place
 * to another tray.
 */
using System.Numerics;

namespace Sortie.Game.Tests.Board;

public class Soldier_BoardMoves
{
    [Fact]
    public void A_dealt_soldier_jumps_in_from_20_units_behind_its_place_10_high_in_half_a_second()
    {
        var f = new BoardFixture(BoardFixture.WithContents(2, [1]));
        f.StartLevel();
        var tray = f.Level.trays[0];
        var soldier = tray.soldiers[0];
        var place = tray.soldierPositions[0];
        var dt = f.Host.FixedDelta;

        // The jump has already had the frame it was made in.
        Assert.Equal(place.Z - 20f + (20f * dt / 0.5f), soldier.Transform.LocalPosition.Z, 3);
        var peak = 0f;
        var landedAt = double.NaN;
        // Set one step back, because that first frame already counts towards the half second.
        var start = f.World.Time.Time - dt;
        while (f.World.Time.Time - start < 0.8)
        {
            peak = MathF.Max(peak, soldier.Transform.LocalPosition.Y);
            if (double.IsNaN(landedAt) && soldier.Transform.LocalPosition == place)
            {
                landedAt = f.World.Time.Time - start;
            }

            f.Host.Step();
        }

        // Samples fall on steps, so the exact top can lie between two of them.
        Assert.InRange(peak, 9.9f, 10f);
        Assert.InRange(landedAt, 0.5 - 1e-6, 0.5 + dt + 1e-6);
    }

    [Fact]
    public void Selecting_a_soldier_in_its_deal_jump_lands_it_on_its_place_and_lifts_it_one_unit()
    {
        var f = new BoardFixture(BoardFixture.WithContents(2, [1]));
        f.StartLevel();
        f.Host.Step(5);
        var tray = f.Level.trays[0];
        var soldier = tray.soldiers[0];
        // Guards the premise: after five steps the soldier must still be well away from its place.
        Assert.True(Vector3.Distance(soldier.Transform.LocalPosition, tray.soldierPositions[0]) > 2f);

        f.Tap(0);

        BoardFixture.Near(tray.soldierPositions[0] + Vector3.UnitY, soldier.Transform.LocalPosition);
        f.Settle();
        // Settling must change nothing, which shows the interrupted jump no longer moves the
        // soldier.
        BoardFixture.Near(tray.soldierPositions[0] + Vector3.UnitY, soldier.Transform.LocalPosition);
        Assert.True(soldier.animator.GetBool("Jumping"));
    }

    [Fact]
    public void A_lifted_soldier_jumping_to_another_tray_lands_exactly_on_its_new_place()
    {
        var f = new BoardFixture(BoardFixture.WithContents(3, [1], [1]));
        f.StartAndSettle();
        var soldier = f.Level.trays[0].soldiers[0];
        f.Tap(0);
        var target = f.Level.trays[1];

        f.Tap(1);

        // Straight from the lifted point: it never drops back to its old place first.
        Assert.True(soldier.Transform.Position.Y >= 1f);
        Assert.False(soldier.animator.GetBool("Jumping") || soldier.outline.Enabled);
        f.Settle();
        Assert.Same(target.soldiersHolder, soldier.Transform.Parent);
        // Slot 1, since the target tray already holds one soldier in slot 0.
        Assert.Equal(target.soldierPositions[1], soldier.Transform.LocalPosition);
    }
}
