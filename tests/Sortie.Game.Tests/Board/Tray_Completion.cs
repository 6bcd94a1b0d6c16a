/*
 * Checks how a tray's full and completed flags follow its soldiers, along with the flag, outlines,
 * ready trigger and attack button that depend on them. Each test settles a dealt board first, then
 * adds or removes soldiers directly on the tray.
 */
using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Game.Tests.Board;

public class Tray_Completion
{
    /// <summary>
    /// The tray starts as 1, 1 with three places: a third 1 completes it, while a 2 leaves it full
    /// but mixed.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Filling_the_last_place_with_the_tray_colour_completes_it_and_any_other_colour_only_fills_it(int last, bool completes)
    {
        var f = new BoardFixture(BoardFixture.WithContents(3, [1, 1]));
        f.StartAndSettle();
        var tray = f.Level.trays[0];

        tray.SpawnNewSoldier(last);

        Assert.True(tray.isFull);
        Assert.Equal(completes, tray.isCompleted);
        Assert.Equal(completes, tray.flagMeshrenderer.SceneObject.ActiveSelf);
        // A count of exactly one also catches a trigger fired twice.
        Assert.All(tray.soldiers, s => Assert.Equal(completes ? 1 : 0, s.animator.GetTriggerFireCount("Ready")));
        Assert.All(tray.soldiers, s => Assert.Equal(completes, s.outline.Enabled));
        Assert.Equal(!completes, f.Hud.attackButtonDeactiveImage!.SceneObject.ActiveSelf);
        if (completes)
        {
            Assert.Same(f.Tuning.soldierMaterials[1], tray.flagMeshrenderer.Material);
        }
    }

    [Fact]
    public void Removing_a_soldier_from_a_completed_tray_clears_both_flags_and_hides_the_flag()
    {
        var f = new BoardFixture(BoardFixture.WithContents(3, [0, 0, 0]));
        f.StartAndSettle();
        var tray = f.Level.trays[0];
        Assert.True(tray.isCompleted);
        var leaving = tray.soldiers[^1];

        tray.RemoveSoldier(leaving);

        Assert.False(tray.isFull);
        Assert.False(tray.isCompleted);
        Assert.False(tray.flagMeshrenderer.SceneObject.ActiveSelf);
        Assert.DoesNotContain(leaving, tray.soldiers);
        // A removed soldier hangs from the level, so it no longer moves with the tray.
        Assert.Same(f.Level.Transform, leaving.Transform.Parent);
    }

    [Fact]
    public void A_soldier_removed_while_selected_is_not_lowered_by_the_next_unselect()
    {
        var f = new BoardFixture(BoardFixture.WithContents(4, [1, 2, 2]));
        f.StartAndSettle();
        var tray = f.Level.trays[0];
        // With colours 1, 2, 2 this lifts slots 2 and 1, so one selected soldier remains after the
        // top one is removed.
        tray.Select();
        var top = tray.soldiers[^1];
        var below = tray.soldiers[1];
        // Taken in world space, because removal changes the parent and with it the meaning of a
        // local position.
        var lifted = top.Transform.Position;

        tray.RemoveSoldier(top);
        tray.Unselect();

        BoardFixture.Near(lifted, top.Transform.Position);
        BoardFixture.Near(tray.soldierPositions[1], below.Transform.LocalPosition);
    }
}
