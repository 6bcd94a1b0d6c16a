/*
 * Runs the real content in windows of several shapes and compares the screen rectangles of the
 * tutorial's pointers with those of the trays and the wall. One test looks at the first step
 * before and after a resize; the other lets the simulation bot play on and looks at each step's
 * bubble as it comes up. Both end in AssertBubbleClear, the first by way of AssertPointers. Canvas
 * sizes are multiplied by the canvas's ScaleFactor, because positions and projected bounds are in
 * screen pixels.
 */
using System.Numerics;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Physics;
using Sortie.Engine.UI;
using Sortie.Game.Tests.Flow;

namespace Sortie.Game.Tests.Tutorial;

/// <summary>
/// The first step's hand and bubble follow the camera framing: the fingertip rests on the tray the step
/// names, the dimmed frame's hole shows all of that tray and the bubble covers neither the trays nor the
/// wall, from the first frames and after a resize;
/// no later step's bubble (those of the attack and deal buttons too) covers them either.
/// </summary>
public class TutorialPointers_FollowCamera
{
    private static readonly GameContent Content = GameContent.Load();

    /// <summary>
    /// A row is the starting size, then the size after the resize. Each row changes the window's
    /// shape, for example from portrait to landscape, so the camera has to frame the board anew.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1000, 700)]
    [InlineData(1000, 700, 540, 960)]
    [InlineData(700, 700, 400, 900)]
    [InlineData(1080, 1920, 1920, 1080)]
    public void The_hand_points_at_the_target_tray_and_the_bubble_keeps_off_the_board(int width, int height, int width2, int height2)
    {
        var folder = FlowFixture.NewFolder();
        try
        {
            var host = new HeadlessHost(new HeadlessOptions { Seed = 1, DataDirectory = folder, ScreenWidth = width, ScreenHeight = height });
            SortieGame.Start(host.World, Content);
            host.Step(3);
            AssertPointers(host, $"{width}x{height}");

            host.World.Screen.Resize(width2, height2);
            // A single frame is allowed after the resize, so hand, hole and bubble must be placed
            // again within it.
            host.Step();
            AssertPointers(host, $"{width}x{height} resized to {width2}x{height2}");
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 700)]
    [InlineData(700, 700)]
    public void No_step_of_the_first_level_hides_the_trays_or_the_wall_under_its_bubble(int width, int height)
    {
        var folder = FlowFixture.NewFolder();
        try
        {
            var host = new HeadlessHost(new HeadlessOptions { Seed = 1, DataDirectory = folder, ScreenWidth = width, ScreenHeight = height });
            SortieGame.Start(host.World, Content);
            host.Step(2);
            var bot = new SimulationBot(host);
            var tutorial = TutorialHandler.current!;
            var checkedSteps = new HashSet<TutorialStep>();
            // The frame limit of 60 * 120 = 7200 ends the loop if the bot gets stuck. Add stands
            // last in the condition below, so a step is recorded only once it is really shown, and
            // it returns true only the first time.
            for (var frame = 0; frame < 60 * 120 && checkedSteps.Count < tutorial.steps.Count; frame++)
            {
                // A step is looked at a few frames after it shows, once its pointers have been placed.
                if (tutorial.activeStep is { } step && step.SceneObject.ActiveInHierarchy && checkedSteps.Add(step))
                {
                    host.Step(3);
                    AssertBubbleClear(host, step, $"{width}x{height}, step {tutorial.steps.IndexOf(step)}");
                }

                // The bot acts after the check; acting earlier, it could perform the step before
                // its bubble was measured.
                bot.Tick();
                host.Step();
            }

            // Without this count, a run that stalled at an early step would pass with the later
            // bubbles unseen.
            Assert.Equal(tutorial.steps.Count, checkedSteps.Count);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Needs an active step whose bubble points at a tray: the effector's Tray component is taken
    /// as present.
    /// </summary>
    private static void AssertPointers(HeadlessHost host, string shape)
    {
        var step = TutorialHandler.current!.activeStep!;
        var hand = TutorialHandler.current.hand!;
        var camera = host.World.MainCamera!;
        var target = step.bubble!.effector!.SceneObject.GetComponent<Tray>()!;
        var level = Quarn.Game.currentLevel!;

        // The fingertip, found from the hand's own picture geometry; the bob moves it by up to 30 canvas units.
        var k = hand.rect!.Canvas!.ScaleFactor;
        var size = hand.rect.LocalRect.Size * k;
        // The hand is placed by subtracting half its size and its offset from the target's screen
        // point, so adding both back gives the point it aims at.
        var tip = new Vector2(hand.rect.Position.X + (size.X / 2f) + (hand.offset.X * k), hand.rect.Position.Y + (size.Y / 2f) + (hand.offset.Y * k));
        var tray = ScreenRect(camera, target.GetComponent<Collider>()!.Bounds);
        // The 30 units of bob plus one of slack, in pixels: at a scale of 0.5 the tip may lie 15.5
        // px outside the tray.
        var bob = 31f * k;
        Assert.True(
            tip.X >= tray.X - bob && tip.X <= tray.XMax + bob && tip.Y >= tray.Y - bob && tip.Y <= tray.YMax + bob,
            $"{shape}: the fingertip is at {tip}, the target tray covers {tray}");

        var catcher = TutorialHandler.current.forcedButton!.GetComponent<RectTransform>()!;
        // The hole is centred on the catcher's position, so the checks below go half of this size
        // to either side.
        var hole = catcher.SizeDelta * k;
        Assert.True(
            catcher.Position.X - (hole.X / 2f) <= tray.X && catcher.Position.X + (hole.X / 2f) >= tray.XMax
            && catcher.Position.Y - (hole.Y / 2f) <= tray.Y && catcher.Position.Y + (hole.Y / 2f) >= tray.YMax,
            $"{shape}: the hole {hole} at {catcher.Position} leaves part of the target tray {tray} in the dim");

        AssertBubbleClear(host, step, shape);
    }

    private static void AssertBubbleClear(HeadlessHost host, TutorialStep step, string shape)
    {
        var camera = host.World.MainCamera!;
        var level = Quarn.Game.currentLevel!;
        var b = step.bubble!.rect!;
        var k = b.Canvas!.ScaleFactor;
        var bsize = b.LocalRect.Size * k;
        // Position is the bubble's centre; taking off half the size gives the lower left corner
        // that Rect starts from.
        var bubble = new Rect(b.Position.X - (bsize.X / 2f), b.Position.Y - (bsize.Y / 2f), bsize.X, bsize.Y);
        var w = host.World.Screen.Width;
        var h = host.World.Screen.Height;
        // Half a pixel of tolerance keeps float rounding at the window's edge from failing the
        // test.
        Assert.True(bubble.X >= -0.5f && bubble.XMax <= w + 0.5f && bubble.Y >= -0.5f && bubble.YMax <= h + 0.5f, $"{shape}: the bubble {bubble} leaves the window");
        foreach (var t in level.trays)
        {
            Assert.False(Overlap(bubble, ScreenRect(camera, t.GetComponent<Collider>()!.Bounds)), $"{shape}: the bubble {bubble} covers tray '{t.Name}'");
        }

        // The wall is measured by its collider, as the trays are, so artwork reaching beyond the
        // collider is not covered by this check.
        var wall = ScreenRect(camera, level.mechanics.finalWall!.SceneObject.GetComponent<Collider>()!.Bounds);
        Assert.False(Overlap(bubble, wall), $"{shape}: the bubble {bubble} covers the wall {wall}");
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: with x from 0 to
    /// 10 and from 10 to 20, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static Rect ScreenRect(Camera camera, Bounds box) => camera.WorldToScreenRect(box);
}
