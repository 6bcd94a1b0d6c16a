using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quarn;
using Quarn.Resources;
using Sortie.Desktop.Tests.Support;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The settings panel and the lives display in the real window, with real clicks: a switch turned off survives
/// a relaunch, and a lost level takes a life off the HUD. Where the widgets stand is read from the same game
/// laid out headless at the window's size.
/// </summary>
[Collection(WindowCollection.Name)]
public class Window_LivesAndSettings(UntouchedRun scratch)
{
    private const int Width = 540;
    private const int Height = 960;

    [WindowFact(NeedsXdotool = true)]
    public void Sound_switched_off_with_the_gear_the_switch_and_the_close_button_is_still_off_after_a_relaunch()
    {
        Display.Require(xdotool: true);
        var layout = Layout.Of(GameContent.Load());
        var data = Path.Combine(scratch.Folder, "settings-data");
        Directory.CreateDirectory(data);

        // On the second level, past the first one's tutorial and its speech bubbles.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"version":1,"ints":{"levelIndex":1},"strings":{}}""");

        Play(data, "first.png", 420, window =>
        {
            Xdo.Click(window, layout.Gear);
            Xdo.Click(window, layout.SoundSwitch, 0.4);
            Xdo.Click(window, layout.Close, 0.4);
        });
        Assert.Equal(0, Saved(data, "enableSound"));
        Assert.Equal(1, Saved(data, "enableHaptics"));

        var shot = Play(data, "relaunch.png", 240, window => Xdo.Click(window, layout.Gear, 0.3));
        var png = Png.Load(shot);
        var sound = Green(png, layout.SoundBox);
        var haptics = Green(png, layout.HapticsBox);
        Assert.True(sound * 20 < layout.SoundBox.Area, $"the sound switch shows on after the relaunch ({sound} green pixels of {layout.SoundBox.Area})");
        Assert.True(haptics * 4 > layout.HapticsBox.Area, $"the haptics switch beside it does not show on ({haptics} green pixels of {layout.HapticsBox.Area}); the panel is not where it was looked for");
    }

    [WindowFact(NeedsXdotool = true)]
    public void A_level_lost_in_the_window_takes_one_life_off_the_hud()
    {
        Display.Require(xdotool: true);
        var content = QuickLoss(Path.Combine(scratch.Folder, "quick-loss-content"));
        var layout = Layout.Of(GameContent.Load(content));

        var before = Png.Load(Play(Path.Combine(scratch.Folder, "lives-before"), "lives-before.png", 30, null, content));
        var data = Path.Combine(scratch.Folder, "lives-data");
        var after = Png.Load(Play(data, "lives-after.png", 480, null, content));

        Assert.Equal(4, Saved(data, "totalLives"));

        // The count is the white on the heart; the panel's backdrop dims it, but it stays the brightest there.
        var box = layout.Count;
        var changed = 0;
        for (var y = box.Y0; y < box.Y1; y++)
        {
            for (var x = box.X0; x < box.X1; x++)
            {
                changed += IsDigit(before[x, y]) != IsDigit(after[x, y]) ? 1 : 0;
            }
        }

        Assert.True(changed > 20, $"the heart's number looks the same before and after the loss ({changed} pixels changed)");
    }

    private static int Green(Png png, Box box) => png.Count(box.X0, box.Y0, box.X1, box.Y1, static (r, g, b) => g > 120 && g > r + 40 && g > b + 40);

    private static bool IsDigit((byte R, byte G, byte B) c) => c.G > 70 && c.B > 70;

    /// <summary>Runs the game for some frames, driving it with real clicks once its window is up; returns its last picture.</summary>
    private string Play(string data, string picture, int frames, Action<string>? drive, string? content = null)
    {
        var shot = Path.Combine(scratch.Folder, picture);
        var report = Path.Combine(scratch.Folder, picture + ".presses");
        File.Delete(report);
        var args = new List<string>
        {
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--size", $"{Width}x{Height}",
            "--data-dir", data, "--screenshot", shot, "--report-presses", report, "--no-splash",
        };
        if (content is not null)
        {
            args.AddRange(["--content-dir", content]);
        }

        var output = new StringBuilder();
        using var game = SortieProgram.Start(args, output);
        if (drive is not null)
        {
            drive(Xdo.WaitForWindow(game, report, output));
        }

        var code = SortieProgram.WaitForExit(game, output);
        Assert.True(code == 0, $"sortie exited with {code}:\n{SortieProgram.Text(output)}");
        return shot;
    }

    private static int Saved(string data, string key)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        return prefs.RootElement.GetProperty("ints").TryGetProperty(key, out var value) ? value.GetInt32() : int.MinValue;
    }

    /// <summary>The shipped content with a first level whose enemies start at the wall, and a wall that falls at one blow.</summary>
    private static string QuickLoss(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        foreach (var file in Directory.GetFiles(ContentNames.DefaultDirectory, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(ContentNames.DefaultDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "_Levels", "L2_1.json")))!;
        level["wavesPosition"] = new JsonArray(0.0, 0.0, 5.0);
        level["levelWaves"] = new JsonArray(new JsonObject { ["time"] = 0.0, ["wavePrefab"] = "W_Intro" });
        File.WriteAllText(Path.Combine(folder, "_Levels", "Q_1.json"), level.ToJsonString());
        var catalogue = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "Levels.json")))!;
        catalogue["Levels"]![0] = new JsonObject { ["subLevels"] = new JsonArray("Q_1"), ["rewards"] = new JsonArray(10) };
        File.WriteAllText(Path.Combine(folder, "Levels.json"), catalogue.ToJsonString());
        var properties = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "Properties.json")))!;
        properties["wallHealth"] = 1;
        File.WriteAllText(Path.Combine(folder, "Properties.json"), properties.ToJsonString());
        return folder;
    }

    /// <summary>A box of window pixels, top-left origin.</summary>
    private readonly record struct Box(int X0, int Y0, int X1, int Y1)
    {
        public int Area => Math.Max(1, (X1 - X0) * (Y1 - Y0));

        public (int X, int Y) Centre => ((X0 + X1) / 2, (Y0 + Y1) / 2);
    }

    /// <summary>Where the gear, the switches, the close button and the lives count stand in a window of this size.</summary>
    private sealed record Layout((int X, int Y) Gear, (int X, int Y) SoundSwitch, (int X, int Y) Close, Box SoundBox, Box HapticsBox, Box Count)
    {
        public static Layout Of(GameContent content)
        {
            var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = Width, ScreenHeight = Height, DataDirectory = Path.Combine(Path.GetTempPath(), "sortie-layout-" + Guid.NewGuid().ToString("N")) });
            SortieGame.Start(host.World, content);
            host.Step(2);
            var settings = MenuManager.PanelSettings;
            settings.Open();
            host.Step();
            var sound = Window(settings.btnToggleSound!);
            return new Layout(
                Window(MenuManager.PanelGame.btnSettings!).Centre,
                sound.Centre,
                Window(settings.btnClose!).Centre,
                Inset(sound),
                Inset(Window(settings.btnToggleHaptics!)),
                Window(LivesManager.current!.textLives!.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!));
        }

        private static Box Window(Component widget) => Window(widget.GetComponent<RectTransform>()!);

        private static Box Window(RectTransform rect)
        {
            var r = rect.GetScreenRect();
            return new Box(
                Math.Clamp((int)r.X, 0, Width),
                Math.Clamp((int)(Height - r.YMax), 0, Height),
                Math.Clamp((int)r.XMax, 0, Width),
                Math.Clamp((int)(Height - r.Y), 0, Height));
        }

        // The track's rounded ends and the knob are left out: only its middle tells on from off.
        private static Box Inset(Box b) => new(b.X0 + ((b.X1 - b.X0) / 4), b.Y0 + ((b.Y1 - b.Y0) / 4), b.X1 - ((b.X1 - b.X0) / 4), b.Y1 - ((b.Y1 - b.Y0) / 4));
    }
}
