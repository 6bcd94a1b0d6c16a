using System.Numerics;
using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Game.Tests.Interface;

public class PanelGame_DealButton
{
    // A board of one tray with four free places: a deal that gets through is refused for want of room,
    // which shows on the HUD as "Not Enough Space!".
    private const string Dealt = "Not Enough Space!";

    [Theory]
    [InlineData(-1, 2, Dealt)]
    [InlineData(3, 2, Dealt)]
    [InlineData(1, 2, null)]
    [InlineData(4, 2, null)]
    [InlineData(-1, 0, "Not Ready!")]
    [InlineData(1, 0, "Not Ready!")]
    public void No_charge_answers_not_ready_and_a_running_tutorial_lets_only_its_deal_step_through(int stepIndex, int charges, string? message)
    {
        var ui = new HudFixture();
        MakeLevel(ui.World, charges);
        if (stepIndex >= 0)
        {
            var tutorial = new SceneObject(ui.World, "Tutorial").AddComponent<TutorialHandler>();
            tutorial.activeStep = new SceneObject(ui.World, "Step").AddComponent<TutorialStep>();
            tutorial.activeStep.index = stepIndex;
        }

        ui.Hud.OnDealButtonPressed();

        Assert.Equal(message is null ? [] : [message], ui.Messages);
        Assert.Equal(charges, Level.current!.dealAmount);
    }

    [Fact]
    public void A_tutorial_without_an_active_step_does_not_hold_the_deal_back()
    {
        var ui = new HudFixture();
        MakeLevel(ui.World, 1);
        new SceneObject(ui.World, "Tutorial").AddComponent<TutorialHandler>();

        ui.Hud.OnDealButtonPressed();

        Assert.Equal([Dealt], ui.Messages);
    }

    /// <summary>A level held inactive, so it never sets itself up, with one empty tray of four places.</summary>
    private static void MakeLevel(World world, int charges)
    {
        var obj = new SceneObject(world, "Level");
        obj.SetActive(false);
        var level = obj.AddComponent<Level>();
        var tray = new SceneObject(world, "Tray", obj.Transform).AddComponent<Tray>();
        tray.soldierPositions.AddRange([Vector3.Zero, Vector3.UnitY, 2 * Vector3.UnitY, 3 * Vector3.UnitY]);
        level.trays.Add(tray);
        level.dealAmount = charges;
        Level.current = level;
    }
}
