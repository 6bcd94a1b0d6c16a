/*
 * Checks the position and target that SetPosition gives a bubble, and two cases in which the
 * bubble stays put. The constructor builds a canvas holding a target at (500, 800) and a 400 x 150
 * bubble; a test then sets the anchor, direction or manual flag and calls SetPosition. xUnit makes
 * a new instance for each case, so a position or target left by one test does not reach the next.
 */
using System.Numerics;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Tutorial;

/// <summary>Where a bubble stands beside its target, and which of its tails shows.</summary>
public class SpeechBubble_Placement
{
    private readonly HeadlessHost _host = new();
    private readonly SpeechBubble _bubble;
    private readonly Transform _target;

    public SpeechBubble_Placement()
    {
        // On the 1080 x 1920 reference screen a canvas unit is a pixel.
        var world = _host.World;
        var canvas = new SceneObject(world, "Canvas");
        canvas.AddComponent<Canvas>();
        var target = new SceneObject(world, "Target", canvas.Transform).AddComponent<RectTransform>();
        target.Position = new Vector3(500f, 800f, 0f);
        _target = target.Transform;

        var rect = new SceneObject(world, "Bubble", canvas.Transform).AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(400f, 150f);
        _bubble = rect.SceneObject.AddComponent<SpeechBubble>();
        _bubble.rect = rect;
        // The x offset of 99 is there to be ignored: if placement added it, the expected x values
        // would be missed by 99.
        _bubble.offset = new Vector3(99f, 20f, 0f);
    }

    /// <summary>
    /// Each x is the bubble's centre, 200 px from either edge: left with left gives 650 - 200 =
    /// 450, which is 50 px left of the target.
    /// </summary>
    [Theory]
    [InlineData(SpeechBubble.Anchor.left, SpeechBubble.Directon.left, 650f)] // left edge 50 px left of the target
    [InlineData(SpeechBubble.Anchor.left, SpeechBubble.Directon.right, 500f)] // 200 px left
    [InlineData(SpeechBubble.Anchor.center, SpeechBubble.Directon.left, 575f)]
    [InlineData(SpeechBubble.Anchor.center, SpeechBubble.Directon.right, 425f)]
    [InlineData(SpeechBubble.Anchor.right, SpeechBubble.Directon.left, 500f)] // right edge 200 px right
    [InlineData(SpeechBubble.Anchor.right, SpeechBubble.Directon.right, 350f)] // 50 px right
    public void A_400_pixel_bubble_stands_above_a_target_at_x_500_shifted_by_its_tail(SpeechBubble.Anchor anchor, SpeechBubble.Directon direction, float x)
    {
        _bubble.anchor = anchor;
        _bubble.direction = direction;

        _bubble.SetPosition(_target);

        // Lower edge half the height plus offset.y above the target; offset.x is not used.
        Assert.Equal(new Vector3(x, 800f + 150f + 20f, 0f), _bubble.rect!.Position);
        Assert.Same(_target, _bubble.effector);
    }

    [Fact]
    public void A_bubble_placed_by_hand_keeps_its_place_and_its_old_target()
    {
        var old = new SceneObject(_host.World, "Old").Transform;
        _bubble.effector = old;
        _bubble.rect!.Position = new Vector3(10f, 20f, 0f);
        // Must be set before the call, since it makes SetPosition return with both position and
        // effector untouched.
        _bubble.manualPosition = true;

        _bubble.SetPosition(_target);

        Assert.Equal(new Vector3(10f, 20f, 0f), _bubble.rect.Position);
        Assert.Same(old, _bubble.effector);
    }

    [Fact]
    public void An_empty_target_leaves_the_bubble_where_it_is_without_a_target()
    {
        _bubble.SetPosition(_target);
        var at = _bubble.rect!.Position;

        // Unlike the manual case, null does replace the effector; only the position from the first
        // call survives.
        _bubble.SetPosition(null);

        Assert.Equal(at, _bubble.rect.Position);
        Assert.Null(_bubble.effector);
    }
}
