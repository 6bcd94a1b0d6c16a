/*
 * Checks the two kinds of text the HUD can show: messages spawned at a given transform, and the
 * notification strip that is reused. Both run on time, so the tests step the host and look at the
 * state before and after the expected end.
 */
using System.Numerics;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Interface;

public class PanelGame_Messages
{
    [Fact]
    public void A_message_appears_on_the_hud_at_the_button_rises_fades_and_removes_itself()
    {
        var ui = new HudFixture();
        var hud = ui.Hud;
        var at = hud.dealButton!.Transform;

        hud.SpawnMessage("Not Ready!", at);

        var message = hud.SceneObject.GetComponentInChildren<Message>()!;
        Assert.Equal("Not Ready!", message.messageText!.Value);
        Assert.Same(hud.Transform, message.Transform.Parent);
        // Position is compared before any frame runs, because the message starts to rise once time
        // moves.
        Assert.Equal(at.Position, message.Transform.Position);

        ui.Host.StepSeconds(0.5);
        Assert.True(message.Transform.Position.Y > at.Position.Y);
        ui.Host.StepSeconds(1.5);
        Assert.True(message.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_message_spawned_at_the_screens_edge_is_pulled_in_to_be_read_whole()
    {
        var ui = new HudFixture(540, 960);
        var edge = new SceneObject(ui.World, "Edge", ui.Hud.Transform).AddComponent<RectTransform>();
        // The anchor lies 5 units from the right edge of a screen 540 wide, so text placed there
        // unmoved would run off it.
        edge.Position = new Vector3(535f, 300f, 0f);

        ui.Hud.SpawnMessage("Not Enough Space!", edge.Transform);
        ui.Host.Step();

        var shown = ui.Hud.SceneObject.GetComponentInChildren<Message>()!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.InRange(shown.X, 0f, 540f);
        Assert.InRange(shown.XMax, 0f, 540.5f);
    }

    [Fact]
    public void The_notification_shows_its_text_and_hides_itself_after_a_while()
    {
        var ui = new HudFixture();
        var strip = ui.Hud.notification!;
        Assert.False(strip.SceneObject.ActiveSelf);

        ui.Hud.ShowNotification("Out of Balance!");

        Assert.True(strip.SceneObject.ActiveSelf);
        Assert.Equal("Out of Balance!", strip.notificationText!.Value);
        // The strip is still up at 1.5 seconds and gone at 2.5, so its display time must stay
        // between the two.
        ui.Host.StepSeconds(1.5);
        Assert.True(strip.SceneObject.ActiveSelf);
        ui.Host.StepSeconds(1);
        Assert.False(strip.SceneObject.ActiveSelf);
    }
}
