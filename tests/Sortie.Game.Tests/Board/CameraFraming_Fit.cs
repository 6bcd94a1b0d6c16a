using System.Numerics;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Physics;

namespace Sortie.Game.Tests.Board;

/// <summary>
/// The camera fits each shipped board to the window: in portrait the trays fill the width and each is a
/// thumb's width, in landscape the board zooms to the height, and in every shape the trays and the wall stay
/// between the HUD's bars and the lane's start line on screen. A resize refits before the next frame.
/// </summary>
public class CameraFraming_Fit
{
    // The HUD's bars in canvas units (see CameraFraming), less a little for rounding.
    private const float TopBar = 295f;
    private const float BottomBar = 395f;

    // How near the top the far end of the lane may come, with the same allowance.
    private const float LaneTop = 60f;

    public static TheoryData<string, int, int> Shapes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var name in Quarn.Simulation.SubLevels(ShippedContent.Content, null))
        {
            foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (1000, 700), (700, 700), (1920, 1080), (400, 900) })
            {
                data.Add(name, w, h);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_board_fills_the_window_between_the_bars_and_the_lane_shows(string subLevel, int width, int height)
    {
        var (host, level) = Play(subLevel, width, height);
        var camera = host.World.MainCamera!;
        var scale = MathF.Min(width / 1080f, height / 1920f);
        var board = ScreenBounds(camera, level.trays.Select(t => t.GetComponent<Collider>()!.Bounds));
        var wall = ScreenBounds(camera, [level.mechanics.finalWall!.SceneObject.GetComponent<Collider>()!.Bounds]);
        foreach (var (what, r) in new[] { ("trays", board), ("wall", wall) })
        {
            Assert.True(r.Min.X >= -0.5f && r.Max.X <= width + 0.5f, $"{subLevel} at {width}x{height}: the {what} run off the sides: {r.Min} to {r.Max}");
            Assert.True(r.Min.Y >= (BottomBar * scale) - 0.5f, $"{subLevel} at {width}x{height}: the {what} reach down under the action buttons: {r.Min.Y}");
            Assert.True(r.Max.Y <= height - (TopBar * scale) + 0.5f, $"{subLevel} at {width}x{height}: the {what} reach up under the top bar: {r.Max.Y}");
        }

        var start = camera.WorldToScreenPoint(level.mechanics.battleFieldStartPosition!.Position);
        Assert.True(start.Y < height && start.Z > 0f, $"{subLevel} at {width}x{height}: the lane's start line is off screen at {start}");

        // The fit is as close as the window allows: the board and wall meet the sides or the top bar, or the lane meets the top.
        var across = MathF.Max(board.Max.X - board.Min.X, wall.Max.X - wall.Min.X);
        var tight = across >= width * 0.9f
            || MathF.Max(board.Max.Y, wall.Max.Y) >= height - ((TopBar + 15f) * scale)
            || start.Y >= height - (LaneTop * scale);
        Assert.True(tight, $"{subLevel} at {width}x{height}: the board spans {board.Min} to {board.Max}, the wall tops at {wall.Max.Y} and the lane starts at {start.Y}: room is wasted");

        if (height >= width * 1.5f)
        {
            var nearest = level.trays.Min(t => t.Transform.Position.Z);
            foreach (var tray in level.trays.Where(t => t.Transform.Position.Z == nearest))
            {
                var r = ScreenBounds(camera, [tray.GetComponent<Collider>()!.Bounds]);
                Assert.True(r.Max.X - r.Min.X >= width / 9f, $"{subLevel} at {width}x{height}: a front tray is {r.Max.X - r.Min.X:F0} px wide, under a ninth of the window");
            }
        }
    }

    [Fact]
    public void A_resize_refits_the_camera_before_the_next_frame_so_a_tap_finds_the_tray_it_is_drawn_on()
    {
        var (host, level) = Play("L3_1", 1000, 700);
        var tray = level.trays[0];
        var before = host.World.MainCamera!.Transform.Position;

        // Narrow enough that the width now binds: the camera must come back from the board.
        host.World.Screen.Resize(400, 900);

        Assert.NotEqual(before, host.World.MainCamera!.Transform.Position);
        var p = host.World.MainCamera.WorldToScreenPoint(tray.Transform.Position + new Vector3(0f, 0.25f, 0f));
        Assert.True(p.X is > 0f and < 400f && p.Y is > 0f and < 900f, $"the tray is drawn off the resized window at {p}");
        host.Press(new Vector2(p.X, p.Y));
        host.Step();
        Assert.Same(tray, level.selectedTray);
    }

    private static (HeadlessHost Host, Level Level) Play(string subLevel, int width, int height)
    {
        var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        host.World.Preferences.SetInt("levelIndex", 1);
        var only = new LevelsScriptableStrings.Level { subLevels = [subLevel], rewards = [10] };
        SortieGame.Start(host.World, ShippedContent.Content, new GameSceneSetup { Catalogue = new LevelsScriptableStrings { Levels = [only, only] } });
        host.Step(150);
        return (host, Quarn.Game.currentLevel!);
    }

    /// <summary>The screen rectangle (pixels from the lower left) that the boxes' corners project into.</summary>
    private static (Vector2 Min, Vector2 Max) ScreenBounds(Camera camera, IEnumerable<Bounds> boxes)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var b in boxes)
        {
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = camera.WorldToScreenPoint(corner);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }

        return (min, max);
    }
}
