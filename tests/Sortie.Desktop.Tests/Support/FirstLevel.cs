using System.Numerics;
using Quarn;
using Sortie.Desktop.Hosting;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Desktop.Tests.Support;

/// <summary>
/// Where the shipped first level's trays and soldiers appear in a window of a given size, found by playing
/// it headless through the engine's own camera (the one taps are picked with), in window pixels from the top left.
/// </summary>
internal sealed class FirstLevel
{
    private FirstLevel(Vector2[] trays, (Vector2 Point, Color Color)[] soldiers)
    {
        Trays = trays;
        Soldiers = soldiers;
    }

    /// <summary>The top of each tray, in board order.</summary>
    public Vector2[] Trays { get; }

    /// <summary>A point low on each soldier's body (below its emblem), with the soldier's colour.</summary>
    public (Vector2 Point, Color Color)[] Soldiers { get; }

    /// <summary>The layout after <paramref name="frames"/> frames of 1/60 s: the same frames a window run on a fixed step has shown.</summary>
    public static FirstLevel Layout(int width, int height, int frames)
    {
        var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height, ThrowOnComponentError = false });
        GameLauncher.Start(host.World, GameContent.Load(), level: null);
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
        return new FirstLevel(
            [.. trays.OrderBy(t => t.Transform.SiblingIndex).Select(t => Screen(t.Transform.Position + new Vector3(0f, 0.25f, 0f)))],
            [.. soldiers.Select(s => (Screen(s.Transform.Position + new Vector3(0f, 0.2f, 0f)), s.meshRenderer.Material!.Color))]);
    }
}
