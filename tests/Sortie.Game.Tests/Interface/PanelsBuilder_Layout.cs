/*
 * Checks the interface that the fixtures build: that the HUD's fields are filled, that its widgets
 * keep their places on windows of different shapes, and that modal panels cover what lies beneath.
 * Positions are compared as screen rectangles, with y growing upwards, through the helpers Screen,
 * Overlap and Inside. Two tests go through screen positions, by a press and by a raycast, so they
 * also cover what lies on top at a point.
 */
using System.Numerics;
using System.Reflection;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Interface;

public class PanelsBuilder_Layout
{
    [Fact]
    public void Every_widget_of_the_hud_is_wired_and_there_is_a_dot_row_for_each_sub_level_count()
    {
        var ui = new HudFixture(maxSubLevelDots: 6);
        var hud = ui.Hud;

        // Reflection picks up each public instance field of a reference type, so a widget field
        // added later is checked without changing this test. Value types are left out because they
        // cannot be null.
        var unset = typeof(PanelGame).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType && f.GetValue(hud) is null)
            .Select(f => f.Name);
        Assert.Empty(unset);
        // A limit of 6 gives five rows, starting at 2, since a level of one sub-level shows no
        // dots.
        Assert.Equal([2, 3, 4, 5, 6], hud.subLevelsUi.Select(r => r.subLevelDot.Length));
        Assert.All(hud.subLevelsUi, r => Assert.False(r.subLevelsContainer!.SceneObject.ActiveSelf));
        Assert.False(hud.notification!.SceneObject.ActiveSelf);
        Assert.Equal("", hud.timerText!.Value);
        // Exactly one listener each: none would leave a dead button, and two would run the action
        // twice for a single press.
        Assert.Equal(1, hud.btnSettings!.OnClick.ListenerCount);
        Assert.Equal(1, hud.btnRestartLevel!.OnClick.ListenerCount);
        Assert.Equal(1, hud.attackButton!.OnClick.PersistentListenerCount);
        Assert.Equal(1, hud.dealButton!.OnClick.PersistentListenerCount);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1440, 1920)]
    [InlineData(1080, 2400)]
    public void The_top_bar_hangs_from_the_top_and_the_action_buttons_stand_on_the_bottom_on_any_window(int width, int height)
    {
        var ui = new HudFixture(width, height);
        var hud = ui.Hud;
        // The smaller ratio to 1080 x 1920 wins: 540 x 960 gives 0.5, so the 260 allowed at the
        // top becomes 130 pixels, while 1440 x 1920 gives min(1.33, 1) = 1.
        var scale = MathF.Min(width / 1080f, height / 1920f);
        var screen = new Rect(0, 0, width, height);

        Rect[] top = [Screen(hud.txtLevel!), Screen(hud.btnSettings!), Screen(hud.btnRestartLevel!), Screen(hud.txtCoins!)];
        Rect[] bottom = [Screen(hud.attackButton!), Screen(hud.dealButton!), Screen(hud.dealButtonText!)];
        Assert.All(top.Concat(bottom), r => Assert.True(Inside(screen, r), $"{r} leaves the {width} x {height} screen."));
        Assert.All(top, r => Assert.True(height - r.YMax < 260f * scale, $"{r} is not near the top."));
        Assert.All(bottom, r => Assert.True(r.Y < 420f * scale, $"{r} is not near the bottom."));
        // The coin text's parent is measured, as it is wider than the digits and would meet the
        // caption first.
        var coinPill = Screen(hud.txtCoins!.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!);
        Assert.False(Overlap(top[0], top[2]) || Overlap(top[0], coinPill), "The caption runs into a top corner widget.");
        Assert.False(Overlap(bottom[0], bottom[1]), "The action buttons overlap.");
    }

    [Fact]
    public void Pressing_the_gear_on_screen_opens_the_settings_panel()
    {
        var ui = new HudFixture(540, 960);
        var gear = Screen(ui.Hud.btnSettings!);

        // Presses the place on screen and not the button object, so anything covering the gear
        // would make this fail.
        ui.Host.Press(gear.Center);
        ui.Host.Step();

        Assert.True(MenuManager.PanelSettings.IsEnabled());
    }

    [Theory]
    [InlineData("PanelFailed", "Level Failed")]
    [InlineData("PanelCompleted", "Level Completed!")]
    [InlineData("PanelSettings", "Settings")]
    [InlineData("PanelTimesUp", "Time's Up!")]
    [InlineData("PanelRefillLives", "Out of Lives")]
    public void A_modal_panel_opens_over_a_dim_backdrop_that_takes_the_presses_with_its_title(string panel, string title)
    {
        var ui = new HudFixture();
        var obj = MenuManager.Canvas.SceneObject.FindChild(panel)!;
        var basePanel = obj.GetComponent<BasePanel>()!;
        basePanel.SetEnabled(true, true, true);
        ui.Host.Step();

        var texts = new List<Text>();
        obj.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.Value == title);
        var backdrop = obj.FindChild("Backdrop")!.GetComponent<Image>()!;
        Assert.InRange(backdrop.Color.A, 0.3f, 0.9f);
        // A point in the middle, 200 above the bottom edge, where the dim backdrop must be the
        // first thing hit and not the HUD below it.
        var centre = new Vector2(ui.World.Screen.Width / 2f, 200f);
        Assert.Same(backdrop, ui.World.Ui.Raycast(centre));
    }

    private static Rect Screen(Component widget) => widget.GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding from the scaled layout.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
