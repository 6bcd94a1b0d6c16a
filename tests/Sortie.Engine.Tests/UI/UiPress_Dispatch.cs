/*
 * Checks which widget receives a press when several overlap. Arrange builds one named layout and
 * returns the point to press; the host queues the press and the next step dispatches it. Buttons
 * made by UiBuilder add their names to the shared list, so its content shows who was clicked,
 * while PressWasOnUi shows whether the interface caught the press at all. The two can differ: a
 * widget may block a press without any button acting on it.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Engine.Tests.UI;

public class UiPress_Dispatch
{
    /// <summary>
    /// Lies in both the large low button, 100 to 500 on each axis, and the small top one, 200 to
    /// 400. The toggle's box covers it as well.
    /// </summary>
    private static readonly Vector2 Inside = new(300f, 300f);

    private readonly HeadlessHost _host = new();
    private readonly List<string> _pressed = [];

    private World World => _host.World;

    [Theory]
    [InlineData("higher sorting order made first", "top", true)]
    [InlineData("lower sorting order made later", "low", true)]
    [InlineData("later sibling", "top", true)]
    [InlineData("earlier sibling", "low", true)]
    [InlineData("child of the button", "top", true)]
    [InlineData("label on the button", "low", true)]
    [InlineData("non-interactable top button", null, true)]
    [InlineData("disabled top button component", null, true)]
    [InlineData("inactive top button", "low", true)]
    [InlineData("disabled top canvas", "low", true)]
    [InlineData("blocker image above", null, true)]
    [InlineData("blocker that is no raycast target", "low", true)]
    [InlineData("top under a group that blocks no raycasts", "low", true)]
    [InlineData("top under a non-interactable group", null, true)]
    [InlineData("press beside every widget", null, false)]
    public void A_press_reaches_only_the_topmost_button_that_may_take_it(string arrangement, string? expected, bool onUi)
    {
        var point = Arrange(arrangement);

        _host.Press(point);
        _host.Step();

        // A null expectation means that no button fired, not even the low one beneath.
        Assert.Equal(expected is null ? [] : [expected], _pressed);
        Assert.Equal(onUi, World.Pointer.PressWasOnUi);
    }

    [Fact]
    public void A_button_scaled_up_by_a_tween_is_hit_where_it_is_drawn()
    {
        var canvas = UiBuilder.Canvas(World);
        var button = UiBuilder.Button(World, "grow", canvas.Transform, 500f, 500f, 100f, 100f, _pressed);
        // The pivot stays at (500, 500) and the rectangle shifts around it, to 450 to 550.
        // Doubling the scale then makes it 400 to 600.
        button.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f);
        button.Transform.LocalScale = new Vector3(2f);

        // x = 440 is outside the unscaled rectangle but inside the doubled one, so a hit test that
        // ignored scale would miss.
        _host.Press(new Vector2(440f, 540f));
        _host.Step();
        Assert.Equal(["grow"], _pressed);

        // At zero scale the button covers no area, so even a press on its pivot must leave the
        // list as it was.
        button.Transform.LocalScale = Vector3.Zero;
        _host.Press(new Vector2(500f, 500f));
        _host.Step();
        Assert.Equal(["grow"], _pressed);
    }

    [Fact]
    public void A_toggle_flips_on_each_press_and_shows_its_checkmark_while_on()
    {
        var canvas = UiBuilder.Canvas(World);
        var box = UiBuilder.Box(World, "sound", canvas.Transform, 100f, 100f, 400f, 400f);
        box.SceneObject.AddComponent<Image>();
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Checkmark = UiBuilder.Stretch(World, "tick", box.Transform).SceneObject.AddComponent<Image>();
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);

        _host.Press(Inside);
        _host.Step();
        Assert.True(toggle.Checkmark.Enabled);
        // The tick now covers the box, so this press also shows that the checkmark does not keep
        // the toggle from being reached.
        _host.Press(Inside);
        _host.Step();

        Assert.Equal([true, false], heard);
        Assert.False(toggle.Checkmark.Enabled);
    }

    private Vector2 Arrange(string arrangement)
    {
        // Handled before the shared setup because the front canvas has to be created first;
        // otherwise creation order alone could explain the result.
        if (arrangement == "higher sorting order made first")
        {
            var front = UiBuilder.Canvas(World, "front", sortingOrder: 1);
            var back0 = UiBuilder.Canvas(World, "back");
            UiBuilder.Button(World, "top", front.Transform, 200f, 200f, 200f, 200f, _pressed);
            UiBuilder.Button(World, "low", back0.Transform, 100f, 100f, 400f, 400f, _pressed);
            return Inside;
        }

        var back = UiBuilder.Canvas(World, "back");

        var low = UiBuilder.Button(World, "low", back.Transform, 100f, 100f, 400f, 400f, _pressed);
        switch (arrangement)
        {
            case "lower sorting order made later":
                // Made last but sorted at -1, so sorting order must outweigh creation order.
                UiBuilder.Button(World, "top", UiBuilder.Canvas(World, "under", sortingOrder: -1).Transform, 200f, 200f, 200f, 200f, _pressed);
                break;
            case "later sibling":
                UiBuilder.Button(World, "top", back.Transform, 200f, 200f, 200f, 200f, _pressed);
                break;
            case "earlier sibling":
                // Moving it to index 0 places it before the low button, which then lies on top.
                UiBuilder.Button(World, "top", back.Transform, 200f, 200f, 200f, 200f, _pressed).Transform.SetSiblingIndex(0);
                break;
            case "child of the button":
                // Coordinates count from the low button's corner, so 100 here is 200 on the
                // screen.
                UiBuilder.Button(World, "top", low.Transform, 100f, 100f, 200f, 200f, _pressed);
                break;
            case "label on the button":
                // The label is hit first, and the press passes up to the button that holds it.
                UiBuilder.Stretch(World, "label", low.Transform).SceneObject.AddComponent<Text>().RaycastTarget = true;
                break;
            case "non-interactable top button":
                UiBuilder.Button(World, "top", back.Transform, 200f, 200f, 200f, 200f, _pressed).Interactable = false;
                break;
            case "disabled top button component":
                // Only the button component is off. Its image still catches the press, so the low
                // button gets nothing.
                UiBuilder.Button(World, "top", back.Transform, 200f, 200f, 200f, 200f, _pressed).Enabled = false;
                break;
            case "inactive top button":
                // Here the whole object is inactive, image included, and the press falls through.
                UiBuilder.Button(World, "top", back.Transform, 200f, 200f, 200f, 200f, _pressed).SceneObject.SetActive(false);
                break;
            case "disabled top canvas":
                // Order 5 would win if the canvas were enabled, so only the disabling below lets
                // the low button through.
                var off = UiBuilder.Canvas(World, "off", sortingOrder: 5);
                UiBuilder.Button(World, "top", off.Transform, 200f, 200f, 200f, 200f, _pressed);
                off.Enabled = false;
                break;
            case "blocker image above":
                // A fully transparent image still blocks: colour plays no part in the hit test.
                UiBuilder.Stretch(World, "blocker", UiBuilder.Canvas(World, "modal", sortingOrder: 1).Transform).SceneObject.AddComponent<Image>().Color = Color.Clear;
                break;
            case "blocker that is no raycast target":
                UiBuilder.Stretch(World, "veil", UiBuilder.Canvas(World, "modal", sortingOrder: 1).Transform).SceneObject.AddComponent<Image>().RaycastTarget = false;
                break;
            case "top under a group that blocks no raycasts":
                var ghost = UiBuilder.Stretch(World, "ghost", back.Transform);
                // The group takes its whole subtree out of hit testing, so the press goes on to
                // the low button.
                ghost.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                UiBuilder.Button(World, "top", ghost.Transform, 200f, 200f, 200f, 200f, _pressed);
                break;
            case "top under a non-interactable group":
                var locked = UiBuilder.Stretch(World, "locked", back.Transform);
                // This flag stops the button from acting but leaves it in the way of the press.
                locked.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                UiBuilder.Button(World, "top", locked.Transform, 200f, 200f, 200f, 200f, _pressed);
                break;
            case "press beside every widget":
                return new Vector2(900f, 1500f);
            default:
                // A misspelt arrangement name fails here instead of pressing an unintended layout.
                throw new ArgumentException(arrangement);
        }

        return Inside;
    }
}
