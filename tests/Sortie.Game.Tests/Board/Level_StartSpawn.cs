/*
 * Checks how a starting level fills its trays, either from tutorial contents or with random
 * soldiers, and what happens when they do not fit. The timing tests call StartLevel and read the
 * board before each step, so soldiers present at time zero are seen. The others let the board
 * settle and then read the trays, the HUD and the log.
 */
using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Game.Tests.Board;

public class Level_StartSpawn
{
    [Fact]
    public void Tutorial_trays_get_exactly_their_colours_one_entry_every_twentieth_of_a_second()
    {
        int[][] contents = [[0, 1], [2], [1, 1, 1]];
        // The count of five random soldiers is set although the board has tutorial contents, so
        // that any wrongly added would show in the final total.
        var f = new BoardFixture(BoardFixture.WithContents(3, contents), BoardFixture.DefaultTuning(startSoldierCount: 5));
        f.StartLevel();
        var start = f.World.Time.Time;
        var arrived = new double?[contents.Length];
        while (f.World.Time.Time - start < 0.3)
        {
            for (var i = 0; i < contents.Length; i++)
            {
                // A tray counts as arrived once it holds its whole entry, and only the first such
                // time is kept.
                if (arrived[i] is null && f.Level.trays[i].soldiers.Count == contents[i].Length)
                {
                    arrived[i] = f.World.Time.Time - start;
                }
            }

            f.Host.Step();
        }

        for (var i = 0; i < contents.Length; i++)
        {
            Assert.Equal(contents[i], f.Colours(i));
            // The delay is per tray, not per soldier: the three soldiers of the last tray are all
            // there by 0.1 seconds plus a frame.
            Assert.InRange(arrived[i]!.Value, (0.05 * i) - 1e-6, (0.05 * i) + f.Host.FixedDelta + 1e-6);
        }

        // No random starting soldiers on a tutorial board.
        Assert.Equal(6, f.Level.soldiersAll.Count);
    }

    [Fact]
    public void The_random_start_spawns_its_count_a_twentieth_of_a_second_apart_into_trays_with_room()
    {
        // Five one-place trays for five soldiers: every pick after the first must pass over full trays.
        var f = new BoardFixture(BoardFixture.Define(BoardFixture.Grid(5, 1)), BoardFixture.DefaultTuning(startSoldierCount: 5));
        f.StartLevel();
        var start = f.World.Time.Time;
        var times = new List<double>();
        var seen = 0;
        // The last soldier is due at 0.2 seconds, so the longer window would also catch a sixth.
        while (f.World.Time.Time - start < 0.4)
        {
            // Notes one time per new soldier, so two arriving in the same frame would share a time
            // and fail the spacing check.
            for (; seen < f.Level.soldiersAll.Count; seen++)
            {
                times.Add(f.World.Time.Time - start);
            }

            f.Host.Step();
        }

        Assert.Equal(5, times.Count);
        for (var i = 0; i < times.Count; i++)
        {
            Assert.InRange(times[i], (0.05 * i) - 1e-6, (0.05 * i) + f.Host.FixedDelta + 1e-6);
        }

        Assert.All(f.Level.trays, t => Assert.Single(t.soldiers));
        Assert.All(f.Level.soldiersAll, s => Assert.InRange(s.index, 0, 2));
        // Passing over full trays is ordinary and must not log even a warning.
        Assert.DoesNotContain(f.World.Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// With a single soldier type the colours must match, so only the number of places decides: two
    /// soldiers fill two places but not three.
    /// </summary>
    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(3, 2, false)]
    public void A_tray_the_start_fills_with_one_colour_is_completed_and_switches_the_attack_button_on(int places, int count, bool completed)
    {
        var level = BoardFixture.Define(BoardFixture.Grid(1, places), soldierTypeCount: 1);
        var f = new BoardFixture(level, BoardFixture.DefaultTuning(startSoldierCount: count));
        f.StartAndSettle();

        var tray = f.Level.trays[0];
        Assert.Equal(completed, tray.isCompleted);
        Assert.Equal(completed, tray.flagMeshrenderer.SceneObject.ActiveSelf);
        // This image marks the attack button as off, so it shows exactly when the tray is not
        // completed.
        Assert.Equal(!completed, f.Hud.attackButtonDeactiveImage!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void More_starting_soldiers_than_places_fill_the_board_and_stop_with_a_warning()
    {
        // Two trays of two places hold four of the nine soldiers asked for.
        var f = new BoardFixture(BoardFixture.Define(BoardFixture.Grid(2, 2)), BoardFixture.DefaultTuning(startSoldierCount: 9));
        f.StartAndSettle();

        Assert.Equal(4, f.Level.soldiersAll.Count);
        Assert.All(f.Level.trays, t => Assert.True(t.isFull));
        Assert.Contains(f.World.Log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains("after 4 of 9 starting soldiers", StringComparison.Ordinal));
        Assert.DoesNotContain(f.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_tutorial_tray_listing_more_soldiers_than_places_takes_what_fits_and_the_rest_go_on()
    {
        // Tray 0 has two places for three entries, so colour 2 is dropped, while tray 1 still gets
        // its own soldier.
        var f = new BoardFixture(BoardFixture.WithContents(2, [0, 1, 2], [1]));
        f.StartAndSettle();

        Assert.Equal([0, 1], f.Colours(0));
        Assert.Equal([1], f.Colours(1));
        Assert.Contains(f.World.Log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains("room for 2 of its 3 tutorial soldiers", StringComparison.Ordinal));
        Assert.DoesNotContain(f.World.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
