using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quarn;
using Sortie.Desktop.Hosting;
using Sortie.Desktop.Tests.Support;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The window at the shapes a player gives it, reached by real resizes and F11: what the World laid out (its
/// own rectangles, reported at the end) and what the picture shows must both be right for the final size,
/// and real clicks must land: one on a tray lifts it, one on the gear opens the settings.
/// </summary>
[Collection(WindowCollection.Name)]
public class Window_Shapes(UntouchedRun scratch)
{
    private const string Level = "L2_1";

    // Frames the board needs to be dealt before a tray has soldiers to lift.
    private const int DealtFrames = 150;

    public static TheoryData<string, int, int, string[]> Shapes => new()
    {
        // Opened small and grown back: everything was once laid out too big and clipped here.
        { "portrait", 400, 900, ["540x960"] },
        { "landscape", 540, 960, ["1000x700"] },
        { "square", 540, 960, ["700x700"] },
        { "F11 round trip", 540, 960, ["F11", "F11"] },
        { "three resizes", 540, 960, ["400x900", "1000x700", "700x700"] },
    };

    [WindowTheory(NeedsXdotool = true)]
    [MemberData(nameof(Shapes))]
    public void The_hud_the_settings_and_the_board_fit_and_answer_after_the_change(string shape, int openWidth, int openHeight, string[] changes)
    {
        Display.Require(xdotool: true);
        var (width, height) = FinalSize(openWidth, openHeight, changes);
        var expected = Expected(width, height);
        var folder = Path.Combine(scratch.Folder, "shape-" + shape.Replace(' ', '-'));
        var screenshot = Path.Combine(folder, "last.png");
        var layoutFile = Path.Combine(folder, "layout.json");
        var frames = 60 * (4 + changes.Length);
        using (var run = WindowRun.Start(folder, [
            "--level", Level, "--size", $"{openWidth}x{openHeight}", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--screenshot", screenshot, "--report-layout", layoutFile,
        ]))
        {
            foreach (var change in changes)
            {
                if (change == "F11")
                {
                    run.Key("F11");
                }
                else
                {
                    var (w, h) = Size(change);
                    run.Resize(w, h);
                }
            }

            // Let the board be dealt, then tap a soldier's tray and the gear, as a player would.
            Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0, (DealtFrames / 60.0) - (0.4 * changes.Length))));
            run.Click(expected.Tray.X, expected.Tray.Y);
            run.Click(expected.Gear.X, expected.Gear.Y);
            var (_, code) = run.WaitForExit(TimeSpan.FromSeconds(60));
            Assert.True(code == 0, $"{shape}: sortie exited with {code}:\n{run.Output}");
        }

        using var layout = JsonDocument.Parse(File.ReadAllText(layoutFile));
        var root = layout.RootElement;
        Assert.Equal((width, height), (root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32()));
        var window = new RectangleF(0, 0, width, height);
        foreach (var widget in root.GetProperty("hud").EnumerateArray())
        {
            var r = Rect(widget.GetProperty("rect"));
            Assert.True(window.Contains(r, 1f), $"{shape}: the HUD's {widget.GetProperty("name").GetString()} at {r} is not inside the {width} x {height} window");
        }

        var gear = Rect(root.GetProperty("gear"));
        Assert.True(gear.Width > 0 && MathF.Abs(gear.Width - gear.Height) < 1f, $"{shape}: the gear is {gear}, not round");

        Assert.True(root.GetProperty("selectedTray").GetInt32() >= 0, $"{shape}: the click on the tray at {expected.Tray} lifted nothing");
        Assert.True(root.GetProperty("settingsOpen").GetBoolean(), $"{shape}: the click on the gear at {expected.Gear} did not open the settings");
        var card = SettingsCard(root, window);
        Assert.True(window.Contains(card, 1f), $"{shape}: the settings card {card} is not inside the window");
        var centre = card.Centre - new Vector2(width / 2f, height / 2f);
        Assert.True(MathF.Abs(centre.X) < width * 0.05f && MathF.Abs(centre.Y) < height * 0.05f, $"{shape}: the settings card {card} is not centred");

        // The picture: the dimming over the whole window, the card where the World put it.
        var png = Png.Load(screenshot);
        Assert.Equal((width, height), (png.Width, png.Height));
        foreach (var (x, y) in new[] { (0, 0), (width - 24, 0), (0, height - 24), (width - 24, height - 24) })
        {
            var bright = png.Count(x, y, x + 24, y + 24, static (r, g, b) => (r + g + b) / 3 > 130);
            Assert.True(bright < 24 * 24 / 10, $"{shape}: the corner at ({x}, {y}) is not dimmed ({bright} bright pixels)");
        }

        var (cx, cy) = ((int)card.Centre.X, (int)card.Centre.Y);
        var cardBlue = png.Count(cx - 10, cy - 10, cx + 10, cy + 10, static (r, g, b) => b > r + 30 && b > g + 25 && b < 160);
        Assert.True(cardBlue > 300, $"{shape}: the picture has no settings card at ({cx}, {cy}) ({cardBlue} card pixels)");
    }

    private static (int Width, int Height) FinalSize(int width, int height, string[] changes)
    {
        foreach (var change in changes)
        {
            if (change != "F11")
            {
                (width, height) = Size(change);
            }
        }

        return (width, height);
    }

    private static (int, int) Size(string text)
    {
        Assert.True(PlayOptions.TryParseSize(text, out var w, out var h, out var error), error);
        return (w, h);
    }

    /// <summary>Where, by the engine's own layout at this size, the gear is and a tray with soldiers on it, in window pixels from the top left.</summary>
    private static (Vector2 Gear, Vector2 Tray) Expected(int width, int height)
    {
        var board = BoardLayout.Measure(width, height, DealtFrames, level: Level);
        Assert.NotEmpty(board.Soldiers);
        var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height, ThrowOnComponentError = false });
        GameLauncher.Start(host.World, GameContent.Load(), Level);
        host.Step(3);
        var gear = MenuManager.PanelGame.btnSettings!.GetComponent<RectTransform>()!.GetScreenRect().Center;
        return (new Vector2(gear.X, height - gear.Y), board.Soldiers[0].Point);
    }

    /// <summary>The settings panel's graphics other than its full-window backdrop, as one rectangle.</summary>
    private static RectangleF SettingsCard(JsonElement root, RectangleF window)
    {
        RectangleF? union = null;
        var backdrop = false;
        foreach (var widget in root.GetProperty("settings").EnumerateArray())
        {
            var r = Rect(widget.GetProperty("rect"));
            if (r.Width >= window.Width - 1 && r.Height >= window.Height - 1)
            {
                backdrop = true;
                continue;
            }

            union = union is { } u ? u.Union(r) : r;
        }

        Assert.True(backdrop, "the settings panel has no backdrop over the whole window");
        return union ?? throw new InvalidOperationException("the settings panel shows nothing but its backdrop");
    }

    private static RectangleF Rect(JsonElement e) => new(
        e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(), e.GetProperty("width").GetSingle(), e.GetProperty("height").GetSingle());

    /// <summary>A rectangle in window pixels from the top left.</summary>
    private readonly record struct RectangleF(float X, float Y, float Width, float Height)
    {
        public Vector2 Centre => new(X + (Width / 2f), Y + (Height / 2f));

        public bool Contains(RectangleF r, float slack) =>
            r.X >= X - slack && r.Y >= Y - slack && r.X + r.Width <= X + Width + slack && r.Y + r.Height <= Y + Height + slack;

        public RectangleF Union(RectangleF r)
        {
            var x0 = MathF.Min(X, r.X);
            var y0 = MathF.Min(Y, r.Y);
            return new RectangleF(x0, y0, MathF.Max(X + Width, r.X + r.Width) - x0, MathF.Max(Y + Height, r.Y + r.Height) - y0);
        }
    }
}
