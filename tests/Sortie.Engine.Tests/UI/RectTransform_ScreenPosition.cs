/*
 * Checks the link between a rectangle's Position, which places its pivot in screen pixels, and its
 * AnchoredPosition, which is in canvas units from its anchor. Tests write one side and read the
 * other, or the resulting screen rectangle. The last one writes the raw transform instead and
 * relies on a step to carry that move back into the anchored position.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;
using static Sortie.Engine.Tests.UI.RectTransform_Layout;

namespace Sortie.Engine.Tests.UI;

public class RectTransform_ScreenPosition
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    [Fact]
    public void A_bubble_400_wide_with_its_tail_left_of_a_target_at_500_is_centred_at_650()
    {
        var bubble = UiBuilder.Rect(World, "bubble", UiBuilder.Canvas(World).Transform, new(0.5f), new(0.5f), new(0.5f), new(400f, 150f), Vector2.Zero);
        var target = new Vector3(500f, 800f, 10f);

        // Anchor left, tail pointing left: half the width, less 50, to the right of the target.
        var w = bubble.Rect.Width;
        var h = bubble.Rect.Height;
        // With the pivot in the middle, x is 500 + 200 - 50 = 650 and the left edge lands at 450.
        // The target's depth is carried along and must survive the round trip.
        bubble.Position = new Vector3(target.X + (w / 2f) - 50f, target.Y + h, target.Z);

        var onScreen = bubble.GetScreenRect();
        Assert.Equal(450f, onScreen.X, 3);
        Assert.Equal(650f, onScreen.Center.X, 3);
        Assert.Equal(new Vector3(650f, 950f, 10f), bubble.Position);
    }

    [Fact]
    public void A_rectangle_pivoted_on_its_left_edge_and_put_at_450_is_centred_at_650()
    {
        var bubble = UiBuilder.Rect(World, "bubble", UiBuilder.Canvas(World).Transform, new(0.5f), new(0.5f), new(0f, 0.5f), new(400f, 150f), Vector2.Zero);

        // The pivot's x is 0, so 450 is the left edge itself and the centre lies half of 400
        // further right.
        bubble.Position = new Vector3(450f, 900f, 0f);

        Assert.Equal(650f, bubble.GetScreenRect().Center.X, 3);
    }

    [Theory]
    [InlineData(1080, 300f, 400f, -240f, -560f, 200f, 350f, 200f, 100f)]
    [InlineData(540, 300f, 400f, 60f, -160f, 250f, 375f, 100f, 50f)]
    public void Setting_a_screen_position_puts_the_pivot_there_and_the_anchored_position_follows(int screenWidth, float px, float py, float apX, float apY, float x, float y, float width, float height)
    {
        var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = screenWidth, ScreenHeight = screenWidth * 16 / 9 });
        var hand = UiBuilder.Rect(host.World, "hand", UiBuilder.Canvas(host.World).Transform, new(0.5f), new(0.5f), new(0.5f), new(200f, 100f), Vector2.Zero);

        hand.Position = new Vector3(px, py, 0f);

        // On the 540 x 960 screen the anchor is at (270, 480) and the scale is 0.5, so x is (300 -
        // 270) / 0.5 = 60 and y is (400 - 480) / 0.5 = -160.
        Assert.Equal(new Vector2(apX, apY), hand.AnchoredPosition);
        AssertRect(new Rect(x, y, width, height), hand.GetScreenRect());
    }

    [Fact]
    public void A_transform_moved_directly_as_a_tween_does_is_taken_in_by_the_layout()
    {
        var canvas = UiBuilder.Canvas(World).Transform;
        var panel = UiBuilder.Box(World, "panel", canvas, 100f, 100f, 400f, 400f);
        var hand = UiBuilder.Rect(World, "hand", panel.Transform, Vector2.Zero, Vector2.Zero, new(0.5f), new(100f, 100f), new(50f, 50f));
        // Settles the hand at (150, 150) first, so that the move below counts as a change from a
        // known layout.
        _host.Step();

        hand.Transform.Position += new Vector3(-30f, -30f, 0f);
        // Moving the parent before the next step makes one layout pass absorb both changes: the
        // hand goes from 50 to 20 units within the panel, then lands at 300 + 20.
        panel.AnchoredPosition = new Vector2(300f, 100f);
        _host.Step();

        // The bob is kept and the hand then rides along with its panel.
        Assert.Equal(new Vector2(20f, 20f), hand.AnchoredPosition);
        Assert.Equal(new Vector3(320f, 120f, 0f), hand.Transform.Position);
    }
}
