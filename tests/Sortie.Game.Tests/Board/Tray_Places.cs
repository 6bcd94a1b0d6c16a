/*
 * Checks that a tray takes its soldier places from placeholder objects in the scene, then destroys
 * them and lays an indicator at each place. The expected positions must be read before the level
 * starts, since nothing is left to read them from afterwards.
 */
using System.Numerics;
using Sortie.Engine.Effects;

namespace Sortie.Game.Tests.Board;

public class Tray_Places
{
    [Fact]
    public void Places_and_indicators_come_from_the_placeholders_which_are_gone_after_the_first_frame()
    {
        var f = new BoardFixture(BoardFixture.Define(BoardFixture.Grid(1, 4)));
        var trayObject = f.Level.elements.traysHolder.GetChild(0);
        var holder = trayObject.GetChild(1);
        // A list of its own, as the holder's children are gone after the start.
        var placeholders = holder.Children.ToList();
        var expected = placeholders.Select(p => p.LocalPosition).ToList();
        Assert.Equal(4, expected.Count);

        f.StartLevel();

        var tray = f.Level.trays[0];
        Assert.Equal(expected, tray.soldierPositions);
        Assert.Equal(0, holder.ChildCount);
        Assert.All(placeholders, p => Assert.True(p.SceneObject.IsDestroyed));

        var indicators = tray.positionIndicatorsHolder.Children;
        // Indicators keep X and Z but lie at height 0.01, whatever the placeholder's height.
        Assert.Equal(expected.Select(p => new Vector3(p.X, 0.01f, p.Z)), indicators.Select(i => i.LocalPosition));
        Assert.All(indicators, i => Assert.NotNull(i.SceneObject.GetComponent<MeshRenderer>()));
    }
}
