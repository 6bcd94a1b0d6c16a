/*
 * Checks that a warmed-up frame of layout, press dispatch, graphic collection and colour lookup
 * puts nothing on the managed heap. Frame runs those steps on one canvas of 20 labelled buttons,
 * first as a warm-up and then under measurement.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Engine.Tests.UI;

public class UiSystem_Allocation
{
    [Fact]
    public void Layout_draw_collection_and_a_press_allocate_nothing_once_warm()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var canvas = UiBuilder.Canvas(world);
        var panel = UiBuilder.Stretch(world, "panel", canvas.Transform);
        panel.SceneObject.AddComponent<CanvasGroup>();
        var clicks = 0;
        for (var i = 0; i < 20; i++)
        {
            var button = UiBuilder.Button(world, "b" + i, panel.Transform, 50f * i, 100f, 40f, 40f, []);
            // The builder's own listener appends to a list, whose growth would count as an
            // allocation, so a plain counter replaces it.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => clicks++);
            UiBuilder.Stretch(world, "label" + i, button.Transform).SceneObject.AddComponent<Text>().Value = "Go";
        }

        // Room for 64 covers the 20 images and 20 labels without growing.
        var graphics = new List<Graphic>(64);
        void Frame()
        {
            world.Ui.UpdateLayout();
            world.Ui.DispatchPress(new Vector2(270f, 120f));
            graphics.Clear();
            canvas.CollectGraphics(graphics);
            foreach (var g in graphics)
            {
                _ = g.GetDrawColor();
            }
        }

        for (var i = 0; i < 10; i++)
        {
            Frame();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The press at x = 270 hits button 5, which spans 250 to 290, in 10 warm-up and 100
        // measured frames.
        Assert.Equal(110, clicks);
    }
}
