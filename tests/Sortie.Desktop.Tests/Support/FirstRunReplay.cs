using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Desktop.Tests.Support;

/// <summary>
/// A new player's whole first run, played by a program in the real window. The simulation bot plays it headless
/// first, on the window's seed, size and step, and every tap it makes is written down as a press script; the
/// program then plays that script and must end where the headless run ended: the first level paid for, the
/// second one started with both action buttons on screen.
/// </summary>
internal static class FirstRunReplay
{
    public const int Seed = 1;
    public const int Width = 540;
    public const int Height = 960;
    private const double FrameSeconds = 1.0 / 60.0;
    private const int MaxFramesPerSubLevel = 60 * 300;

    // Frames the window plays after the last tap: the second level is built and shown, the preferences written.
    private const int SettleFrames = 120;

    /// <summary>
    /// Records the bot's first run, has <paramref name="program"/> play it with its data in
    /// <paramref name="folder"/>/window-data, and checks where it ended. Returns that data folder.
    /// </summary>
    public static string PlayAndCheck(string folder, string? program = null, Action<ProcessStartInfo>? prepare = null)
    {
        var content = GameContent.Load();
        var recording = Record(content, Path.Combine(folder, "headless-data"));
        var script = Path.Combine(folder, "first-run.txt");
        File.WriteAllLines(script, recording.Lines);

        var data = Path.Combine(folder, "window-data");
        var screenshot = Path.Combine(folder, "first-run.png");
        var frames = recording.Frames + SettleFrames;
        var (code, output) = SortieProgram.Run(
            [
                "--script", script,
                "--fixed-delta",
                "--seed", Seed.ToString(CultureInfo.InvariantCulture),
                "--data-dir", data,
                "--size", $"{Width}x{Height}",
                "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--screenshot", screenshot,
            ],
            // The window paces itself at 60 frames a second even on a fixed step.
            TimeSpan.FromSeconds((frames / 60.0 * 2) + 120),
            program,
            prepare);

        Assert.True(code == 0, $"sortie exited with {code}:\n{output}");
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))))
        {
            var text = prefs.RootElement.GetRawText();
            Assert.True(Number(prefs.RootElement, "levelIndex") == 1, $"the window's run did not reach the second level ({recording.Lines.Count - 1} taps over {frames} frames): {text}\n{output}");
            Assert.True(Number(prefs.RootElement, "coins") == 2 * content.Properties.constantReward, $"the first level's two sub-levels were not both paid: {text}");
            Assert.True(Number(prefs.RootElement, "uiLevelText") == 2, $"the caption does not count the second level: {text}");
        }

        var png = Png.Load(screenshot);
        Assert.Equal((Width, Height), (png.Width, png.Height));

        // Red for the attack (dimmed while no tray is complete, but still red), blue for the deal.
        AssertShows(png, recording.Attack, "attack", static (r, g, b) => r > 90 && r > g + 40 && r > b + 40);
        AssertShows(png, recording.Deal, "deal", static (r, g, b) => b > 150 && b > r + 50 && b > g + 10);
        return data;
    }

    /// <summary>
    /// The bot's first run, headless, stepped exactly as the window steps under <c>--fixed-delta</c>. A tap queued
    /// after k frames is taken by frame k+1; its script time is half a frame early so that the window's summed
    /// clock (k frames of 1/60 s) is past it for that frame whichever way the rounding falls, and not before.
    /// </summary>
    public static Recording Record(GameContent content, string dataDirectory)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = Seed, ScreenWidth = Width, ScreenHeight = Height, DataDirectory = dataDirectory });
        var lines = new List<string> { "# seconds x y (window pixels from the top left), recorded from the simulation bot" };
        var frames = 0;
        var saved = new HashSet<SavedProgress>();
        var paidAt = -1;
        host.Pressed += (point, _) => lines.Add(string.Create(
            CultureInfo.InvariantCulture,
            $"{(frames - 0.5) * FrameSeconds:F6} {point.X:F2} {Height - point.Y:F2}"));

        void Step()
        {
            host.WallClock.Advance(TimeSpan.FromSeconds(FrameSeconds));
            host.World.Step(FrameSeconds);
            frames++;
            var progress = SavedProgress.Of(host.World.Preferences);
            saved.Add(progress);
            if (paidAt < 0 && progress.Coins > 0)
            {
                paidAt = frames;
            }
        }

        SortieGame.Start(host.World, content);

        // A kill before the first write leaves a fresh install, which is a state the run passed through too.
        saved.Add(SavedProgress.Of(host.World.Preferences));
        Step();
        Step();
        var bot = new SimulationBot(host);
        var completed = MenuManager.PanelCompleted;
        var first = content.Levels.Levels[0].subLevels;
        for (var sub = 0; sub < first.Length; sub++)
        {
            for (var i = 0; i < MaxFramesPerSubLevel && !completed.IsEnabled(); i++)
            {
                bot.Tick();
                Step();
            }

            Assert.True(completed.IsEnabled(), $"the bot did not win {Quarn.Game.currentLevel?.SceneObject.Name} headless");
            Step();
            host.Press(Centre(completed.btnNextLevel!));
            Step();
        }

        Step();
        Assert.Equal(1, Singleton<Quarn.Game>.Instance.LevelIndex);
        var hud = MenuManager.PanelGame;
        Assert.True(hud.attackButton!.SceneObject.ActiveInHierarchy && hud.dealButton!.SceneObject.ActiveInHierarchy, "the second level starts without both buttons headless");
        return new Recording(lines, frames, WindowRect(hud.attackButton), WindowRect(hud.dealButton!), saved, paidAt);
    }

    private static Vector2 Centre(Button button) => button.GetComponent<RectTransform>()!.GetScreenRect().Center;

    /// <summary>A button's rectangle in window pixels from the top left: left, top, right, bottom.</summary>
    private static (int X0, int Y0, int X1, int Y1) WindowRect(Button button)
    {
        var r = button.GetComponent<RectTransform>()!.GetScreenRect();
        return (
            Math.Clamp((int)r.X, 0, Width),
            Math.Clamp((int)(Height - r.YMax), 0, Height),
            Math.Clamp((int)r.XMax, 0, Width),
            Math.Clamp((int)(Height - r.Y), 0, Height));
    }

    private static void AssertShows(Png png, (int X0, int Y0, int X1, int Y1) rect, string name, Func<byte, byte, byte, bool> colour)
    {
        Assert.True(rect.Y0 >= Height * 4 / 5, $"the {name} button stands at {rect}, above the bottom fifth of the window");
        var area = Math.Max(1, (rect.X1 - rect.X0) * (rect.Y1 - rect.Y0));
        var seen = png.Count(rect.X0, rect.Y0, rect.X1, rect.Y1, colour);
        Assert.True(seen * 5 > area, $"only {seen} of the {area} pixels where the {name} button stands ({rect}) have its colour");
    }

    /// <summary>The first number (or numeric string) under the key anywhere in the saved preferences, or int.MinValue.</summary>
    public static int Number(JsonElement prefs, string key)
    {
        foreach (var property in prefs.EnumerateObject())
        {
            if (property.Name == key)
            {
                return property.Value.ValueKind == JsonValueKind.Number ? property.Value.GetInt32() : int.Parse(property.Value.GetString()!, CultureInfo.InvariantCulture);
            }

            if (property.Value.ValueKind == JsonValueKind.Object)
            {
                var inner = Number(property.Value, key);
                if (inner != int.MinValue)
                {
                    return inner;
                }
            }
        }

        return int.MinValue;
    }

    /// <summary>The bot's taps as a press script, how many frames they took, where the buttons stood and every progress the preferences held at a frame's end, and the frame that first held coins.</summary>
    public sealed record Recording(List<string> Lines, int Frames, (int X0, int Y0, int X1, int Y1) Attack, (int X0, int Y0, int X1, int Y1) Deal, IReadOnlySet<SavedProgress> Saved, int FirstPaidFrame);
}
