using System.Numerics;
using Quarn;
using Sortie.Desktop.Hosting;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Desktop.Tests.Support;

/// <summary>
/// Where a level's trays and soldiers appear in a window of a given size, found by playing it headless
/// through the engine's own camera (the one taps are picked with), in window pixels from the top left.
/// </summary>
internal sealed class BoardLayout
{
    private BoardLayout(Vector2[] trays, (Vector2 Point, Color Color)[] soldiers)
    {
        Trays = trays;
        Soldiers = soldiers;
    }

    /// <summary>The top of each tray, in board order.</summary>
    public Vector2[] Trays { get; }

    /// <summary>
    /// A point low on each soldier's body, with the soldier's colour, for the soldiers that no visible widget
    /// of the interface (a tutorial hand, a speech bubble) covers.
    /// </summary>
    public (Vector2 Point, Color Color)[] Soldiers { get; }

    /// <summary>
    /// The layout after <paramref name="frames"/> frames of 1/60 s (the same frames a window run on a fixed step
    /// has shown) of the catalogue, or of one level of a content folder.
    /// </summary>
    public static BoardLayout Measure(int width, int height, int frames, string? contentDirectory = null, string? level = null)
    {
        var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height, ThrowOnComponentError = false });
        GameLauncher.Start(host.World, GameContent.Load(contentDirectory), level);
        host.Step(frames);
        var camera = host.World.MainCamera ?? throw new InvalidOperationException("The game scene has no main camera.");
        Vector2 Screen(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, height - p.Y);
        }

        var trays = new List<Tray>();
        host.World.FindAll(trays);
        var soldiers = new List<Soldier>();
        host.World.FindAll(soldiers);
        Assert.NotEmpty(trays);
        var covers = Covers(host, height);
        return new BoardLayout(
            [.. trays.OrderBy(t => t.Transform.SiblingIndex).Select(t => Screen(t.Transform.Position + new Vector3(0f, 0.25f, 0f)))],
            [
                .. soldiers
                    .Select(s => (Point: Screen(s.Transform.Position + new Vector3(0f, 0.2f, 0f)), s.meshRenderer.Material!.Color))
                    .Where(s => !covers.Any(r => r.Contains(s.Point))),
            ]);
    }

    /// <summary>The screen rectangles (top-left origin, a few pixels larger) of every visible widget on the overlay canvases.</summary>
    private static List<Rect> Covers(HeadlessHost host, int height)
    {
        var covers = new List<Rect>();
        var graphics = new List<Graphic>();
        foreach (var canvas in host.World.Ui.Canvases)
        {
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay)
            {
                continue;
            }

            graphics.Clear();
            canvas.CollectGraphics(graphics);
            foreach (var g in graphics)
            {
                if (g.GetDrawColor().A > 0.02f)
                {
                    var r = g.RectTransform.GetScreenRect();
                    covers.Add(new Rect(r.X - 4f, height - r.YMax - 4f, r.Width + 8f, r.Height + 8f));
                }
            }
        }

        return covers;
    }
}
