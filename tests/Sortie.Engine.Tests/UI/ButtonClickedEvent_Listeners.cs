/*
 * Checks the order, removal and error handling of a button's click listeners. Each test makes a
 * host and a button, registers listeners that write to a list, then calls Press and Step; the
 * listeners run inside Step, so the list is read after it. Listeners are of two kinds: those from
 * AddListener, which RemoveAllListeners takes away, and persistent ones, which stay.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Engine.Tests.UI;

public class ButtonClickedEvent_Listeners
{
    /// <summary>
    /// Lies inside the box that MakeButton places, so both must change together or the presses miss
    /// the button.
    /// </summary>
    private static readonly Vector2 OnButton = new(150f, 150f);

    [Fact]
    public void Removing_every_handler_code_added_keeps_the_builders_and_builders_run_first()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        var button = MakeButton(host.World);
        // Registered before the persistent one on purpose: the expected order then cannot come
        // from the order of registration.
        button.OnClick.AddListener(() => calls.Add("code"));
        button.OnClick.AddPersistentListener(() => calls.Add("builder"));

        host.Press(OnButton);
        host.Step();
        Assert.Equal(["builder", "code"], calls);

        button.OnClick.RemoveAllListeners();
        calls.Clear();
        host.Press(OnButton);
        host.Step();
        Assert.Equal(["builder"], calls);
        Assert.Equal(1, button.OnClick.PersistentListenerCount);
    }

    [Fact]
    public void A_handler_that_removes_itself_mid_click_leaves_the_others_that_click_and_is_gone_after()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        var button = MakeButton(host.World);
        // A local function rather than a lambda, so that it can name itself for removal. Delegates
        // made from the same method and target compare equal, which is how RemoveListener finds
        // it.
        void Once()
        {
            calls.Add("once");
            button.OnClick.RemoveListener(Once);
        }

        button.OnClick.AddListener(Once);
        button.OnClick.AddListener(Once);
        button.OnClick.AddListener(() => calls.Add("always"));

        host.Press(OnButton);
        host.Step();
        host.Press(OnButton);
        host.Step();

        // Both registrations ran on the first click; one removal took both away.
        Assert.Equal(["once", "once", "always", "always"], calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_throwing_handler_is_logged_and_the_rest_still_run_unless_tests_ask_for_the_throw(bool throwOnError)
    {
        var host = new HeadlessHost(new HeadlessOptions { ThrowOnComponentError = throwOnError });
        var calls = new List<string>();
        var button = MakeButton(host.World);
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => calls.Add("after"));

        host.Press(OnButton);
        if (throwOnError)
        {
            // Press stays outside the assertion because the exception comes out of Step. The
            // second listener is not checked in this case.
            Assert.Throws<InvalidOperationException>(() => host.Step());
            return;
        }

        host.Step();
        Assert.Equal(["after"], calls);
        // The log text names the event, the object, the exception type and its message; 'play' is
        // the name given in MakeButton.
        Assert.True(host.World.Log.Contains("Error in Button.OnClick on 'play': InvalidOperationException: boom"));
    }

    private static Button MakeButton(World world)
    {
        var canvas = UiBuilder.Canvas(world);
        var rt = UiBuilder.Box(world, "play", canvas.Transform, 100f, 100f, 100f, 100f);
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject.AddComponent<Button>();
    }
}
