/*
 * Taps a button in a headless world and steps time to check its scale, its lock and when its
 * action fires. The constructor builds canvas and button, hooks a counter to the action and runs
 * one frame; each test then calls Press and waits for spans chosen to fall inside or beyond the
 * animation.
 */
using System.Numerics;
using Quarn.UI;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Interface;

/// <summary>An action button on a canvas: its press swell, its lock against double presses, and its delayed action.</summary>
public class CustomActionButton_Press
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
    private readonly CustomActionButton _button;
    private int _fired;

    public CustomActionButton_Press()
    {
        var world = _host.World;
        // The build callback hands the button out through this local, because C# does not let a
        // lambda assign a readonly field.
        CustomActionButton? made = null;
        world.Build(() =>
        {
            var canvas = new SceneObject(world, "Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var obj = new SceneObject(world, "Action", canvas.Transform);
            var rect = obj.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(300f, 150f);
            obj.AddComponent<Image>();
            obj.AddComponent<Button>();
            made = obj.AddComponent<CustomActionButton>();
        });
        _button = made!;
        _button.action.AddListener(() => _fired++);
        _host.Step();
    }

    private void Press()
    {
        // The tap goes through screen coordinates, so the button needs a laid-out rect; the step
        // after it lets the press be handled.
        _host.Press(_button.GetComponent<RectTransform>()!.GetScreenRect().Center);
        _host.Step();
    }

    [Fact]
    public void A_button_scaled_2_1_1_swells_on_every_axis_from_its_x_scale_and_settles_at_2_2_2()
    {
        // Z starts at 1, so a Z peak of 2.2 can only come from the x scale: 2 times 1.1.
        _button.Transform.LocalScale = new Vector3(2f, 1f, 1f);

        Press();
        var peak = 0f;
        for (var frame = 0; frame < 20; frame++)
        {
            _host.Step();
            peak = MathF.Max(peak, _button.Transform.LocalScale.Z);
        }

        Assert.Equal(2.2f, peak, 1);

        Assert.Equal(new Vector3(2f), _button.Transform.LocalScale);
        Assert.True(_button.button!.Interactable);
        Assert.Equal(1, _fired);
    }

    [Fact]
    public void Two_presses_within_the_animation_fire_once_and_a_press_after_it_fires_again()
    {
        Press();
        _host.StepSeconds(0.1);
        Press();
        Assert.Equal(1, _fired);

        // With the earlier 0.1 seconds this makes about 0.3 since the first press, enough for the
        // lock to be released.
        _host.StepSeconds(0.2);
        Press();
        Assert.Equal(2, _fired);
    }

    [Fact]
    public void A_delayed_action_fires_after_the_animation_and_never_when_the_button_is_hidden_first()
    {
        _button.delayed = true;
        Press();
        Assert.Equal(0, _fired);
        _host.StepSeconds(0.25);
        Assert.Equal(1, _fired);

        _host.StepSeconds(0.3);
        Press();
        _host.StepSeconds(0.15);
        // Hidden about 0.15 seconds after the press, before the delayed action is due, so the
        // further 0.3 seconds must leave the count at 1.
        _button.SceneObject.SetActive(false);
        _host.StepSeconds(0.3);
        Assert.Equal(1, _fired);
    }
}
