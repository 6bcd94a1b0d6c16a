/*
 * Measures the result panels as they are laid out on a 540 x 960 screen, without playing a level.
 * The single theory opens a panel by its object name, collects its texts and converts their
 * rectangles to screen pixels, then checks size, fit, containment and overlap. Three small
 * geometry and hierarchy helpers at the end decide what counts as nested, overlapping or inside.
 */
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Interface;

public class ResultPanels_Layout
{
    // Half of the canvas at 540 x 960: 48 canvas units of type are 24 pixels on screen.
    private const float SmallestPixels = 24f;

    [Theory]
    [InlineData("PanelCompleted", "Level Completed!", "Next")]
    [InlineData("PanelFailed", "Level Failed", "Retry")]
    [InlineData("PanelTimesUp", "Time's Up!", null)]
    public void Each_panel_keeps_its_title_and_lays_readable_unclipped_text_and_its_button_on_its_card(string name, string title, string? buttonCaption)
    {
        var f = new ResultFixture(540, 960);
        // Looked up by name under the canvas so that one test body serves all three panels.
        var panel = MenuManager.Canvas.SceneObject.FindChild(name)!.GetComponent<BasePanel>()!;
        panel.SetEnabled(true, true, true);
        f.Host.StepSeconds(0.5);

        var card = ResultFixture.ScreenRect(panel.SceneObject.FindChild("Card")!.GetComponent<RectTransform>()!);
        var texts = new List<Text>();
        panel.SceneObject.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.Value == title);
        // Empty texts are left out because they draw nothing and their boxes need not fit.
        var laid = texts.Where(t => t.Value.Length > 0).Select(t => (Text: t, Rect: ResultFixture.ScreenRect(t))).ToList();
        Assert.All(laid, l =>
        {
            var local = l.Text.GetComponent<RectTransform>()!.LocalRect;
            // Screen height over local height gives pixels per canvas unit; at a scale of 0.5,
            // type of size 48 comes out at exactly the 24 pixels allowed.
            var scale = l.Rect.Height / local.Height;
            Assert.True(l.Text.FontSize * scale >= SmallestPixels, $"'{l.Text.Value}' is {l.Text.FontSize * scale} px high.");
            Assert.True(l.Text.FontSize <= local.Height, $"'{l.Text.Value}' is taller than its box.");

            // A generous guess at the rounded bold face's width, so a caption that would spill is caught.
            Assert.True(l.Text.Value.Length * l.Text.FontSize * 0.6f <= local.Width, $"'{l.Text.Value}' is likely wider than its box of {local.Width}.");
            Assert.True(Inside(f.World.Screen, l.Rect), $"'{l.Text.Value}' at {l.Rect} leaves the screen.");
        });

        // The title and everything on the ribbon are exempt from the card check, so they may stick
        // out over the card's edge.
        var body = laid.Where(l => l.Text.Value != title && !Under(l.Text.Transform, panel.SceneObject.FindChild("Card")!.FindChild("Ribbon")!.Transform)).ToList();
        Assert.All(body, l => Assert.True(Inside(card, l.Rect), $"'{l.Text.Value}' at {l.Rect} leaves the card {card}."));
        for (var i = 0; i < body.Count; i++)
        {
            for (var j = i + 1; j < body.Count; j++)
            {
                // A text nested in another shares its area by design, so only unrelated pairs are
                // compared.
                if (!Under(body[j].Text.Transform, body[i].Text.Transform) && !Under(body[i].Text.Transform, body[j].Text.Transform))
                {
                    Assert.False(Overlap(body[i].Rect, body[j].Rect), $"'{body[i].Text.Value}' runs into '{body[j].Text.Value}'.");
                }
            }
        }

        var buttons = new List<Button>();
        panel.SceneObject.GetComponentsInChildren(buttons);
        if (buttonCaption is null)
        {
            Assert.Empty(buttons);
            // The panel without a caption must have no button at all, and the remaining checks
            // need one.
            return;
        }

        var button = Assert.Single(buttons);
        var rect = ResultFixture.ScreenRect(button);
        Assert.True(Inside(card, rect), $"The button {rect} leaves the card {card}.");
        Assert.True(rect.Height >= 60f, $"The button is only {rect.Height} px high.");
        Assert.Contains(texts, t => t.Value == buttonCaption && Under(t.Transform, button.Transform));
        // A press at the button's centre must reach the button itself; a caption or overlay that
        // caught the ray would fail here.
        Assert.Same(button.SceneObject, f.World.Ui.Raycast(rect.Center)!.SceneObject);
        Assert.All(body.Where(l => !Under(l.Text.Transform, button.Transform)), l => Assert.False(Overlap(l.Rect, rect), $"'{l.Text.Value}' runs into the button."));
    }

    /// <summary>
    /// The walk starts at the parent, so a transform does not count as being under itself.
    /// </summary>
    private static bool Under(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Strict comparisons let neighbours touch: boxes spanning 0 to 10 and 10 to 20 do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static bool Inside(Screen screen, Rect inner) => Inside(new Rect(0, 0, screen.Width, screen.Height), inner);

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding in the scaled rectangles.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
