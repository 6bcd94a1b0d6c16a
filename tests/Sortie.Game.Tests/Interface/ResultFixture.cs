using System.Numerics;
using Quarn;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Interface;

/// <summary>
/// The game scene as the builders make it, over a catalogue of sub-levels that are bare objects named
/// "L{level}_{sub}" (no board, no battle), with a sound list of three clips, analytics events recorded
/// and preferences kept in memory. The result panels are opened through the game manager's end signals.
/// </summary>
internal sealed class ResultFixture
{
    public const int Reward = 10;

    public ResultFixture(
        int width = 540,
        int height = 960,
        int[]? subLevelCounts = null,
        SoundsScriptable? sounds = null,
        Properties? properties = null,
        ResourceScriptable? lives = null,
        string? dataDirectory = null,
        DateTime? wallClockStart = null)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            ScreenWidth = width,
            ScreenHeight = height,
            DataDirectory = dataDirectory,
            WallClockStart = wallClockStart ?? new HeadlessOptions().WallClockStart,
        });
        var world = World;
        world.Resources.Register("Properties", properties ?? new Properties { constantReward = Reward });
        world.Resources.RegisterLoader("_Levels/", name => new Template(name, w => new SceneObject(w, name)));
        var counts = subLevelCounts ?? [2, 2];
        var catalogue = new LevelsScriptableStrings
        {
            Levels = [.. counts.Select((count, level) => new LevelsScriptableStrings.Level
            {
                subLevels = [.. Enumerable.Range(0, count).Select(sub => $"L{level}_{sub}")],
                rewards = [.. Enumerable.Repeat(99, count)],
            })],
        };
        sounds ??= new SoundsScriptable
        {
            maxAudioSources = 4,
            soundEffects =
            [
                new SoundEffect { soundEffect = SoundEffectsEnum.Win, clip = new AudioClip("win", 1.5f) },
                new SoundEffect { soundEffect = SoundEffectsEnum.Lose, clip = new AudioClip("lose", 2f) },
                new SoundEffect { soundEffect = SoundEffectsEnum.WinCoinsCollect, clip = new AudioClip("coin", 0.5f) },
            ],
        };
        GameScene.Register(world, new GameSceneSetup { Catalogue = catalogue, Sounds = sounds, Lives = lives });
        world.Scenes.LoadNow(GameScene.BuildIndex);
        Host.Step();
        Singleton<AnalyticsManager>.Instance.Analytics = Events;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public Quarn.Game Game => Singleton<Quarn.Game>.Instance;

    public AnalyticsManager Analytics => Singleton<AnalyticsManager>.Instance;

    public EventRecorder Events { get; } = new();

    /// <summary>The name of the sub-level in play.</summary>
    public string InPlay => Game.levelsHolder.Levels[Game.currentLevelIndex].subLevels[Game.currentSubLevelIndex];

    /// <summary>Wins and waits until the completed panel is open and its coin show has run.</summary>
    public void Win()
    {
        Game.GameWin();
        Host.StepSeconds(1.6);
        Assert.True(MenuManager.PanelCompleted.IsEnabled());
    }

    /// <summary>Loses; the failed panel opens at once and takes presses from the frame after.</summary>
    public void Lose()
    {
        Game.GameFail();
        Host.Step();
        Assert.True(MenuManager.PanelFailed.IsEnabled());
    }

    /// <summary>Taps the middle of a widget on the screen and runs the frame that takes the tap.</summary>
    public void Tap(Component widget)
    {
        Host.Press(ScreenRect(widget).Center);
        Host.Step();
    }

    public static Rect ScreenRect(Component widget) => widget.GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>The names of the clips asked to play since the last call.</summary>
    public List<string> SoundsPlayed()
    {
        var requests = new List<AudioRequest>();
        World.Audio.DrainRequests(requests);
        return [.. requests.Where(r => r.Kind == AudioRequestKind.PlayOneShot).Select(r => r.Clip!.Name)];
    }

    public bool Logged(string line) => World.Log.Entries.Any(e => e.Message == line);

    public Vector2 Centre => new(World.Screen.Width / 2f, World.Screen.Height / 2f);

    internal sealed class EventRecorder : IAnalyticsService
    {
        public List<string> Names { get; } = [];

        public void LogEvent(string name) => Names.Add(name);
    }
}
