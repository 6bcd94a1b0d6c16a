/*
 * Builds a game scene on a headless host whose levels hold nothing but a Level component, so tests
 * can move through a catalogue and read where they are. The constructor registers properties, the
 * level loader and the scene setup before loading the scene, then steps one frame, so the first
 * sub-level is in play when it returns. Game and Caption read static state shared by the process,
 * so they reflect the game running now, not necessarily this fixture's.
 */
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Flow;

/// <summary>
/// A game scene over a catalogue of empty sub-levels named "L{level}_{sub}", with its own data folder.
/// Enough to walk the catalogue without any board.
/// </summary>
internal sealed class FlowFixture : IDisposable
{
    private readonly bool _ownsFolder;

    public FlowFixture(int[] subLevelCounts, int loopStart = 0, string? dataDirectory = null, Properties? properties = null, bool ownsFolder = false)
    {
        // A folder passed in outlives Dispose unless ownsFolder is set, which lets a second
        // fixture reopen the same saved data.
        _ownsFolder = ownsFolder || dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "sortie-flow-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HeadlessOptions { DataDirectory = DataDirectory });
        var world = Host.World;
        world.Resources.Register("Properties", properties ?? new Properties { constantReward = 10 });
        world.Resources.RegisterLoader("_Levels/", name => new Template(name, w =>
        {
            var root = new SceneObject(w, name);
            root.AddComponent<Level>();
            return root;
        }));

        var catalogue = new LevelsScriptableStrings
        {
            Levels = [.. subLevelCounts.Select((count, level) => new LevelsScriptableStrings.Level
            {
                subLevels = [.. Enumerable.Range(0, count).Select(sub => $"L{level}_{sub}")],
                rewards = [.. Enumerable.Repeat(5, count)],
            })],
        };
        GameScene.Register(world, new GameSceneSetup { Catalogue = catalogue, LevelLoopStartIndex = loopStart });
        world.Scenes.LoadNow(GameScene.BuildIndex);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public string DataDirectory { get; }

    public World World => Host.World;

    public Quarn.Game Game => Singleton<Quarn.Game>.Instance;

    /// <summary>The sub-level in play as (catalogue level, sub-level), read from the level's name.</summary>
    public (int Level, int Sub) InPlay
    {
        get
        {
            var name = Quarn.Game.currentLevel!.SceneObject.Name;
            // The leading L is dropped and the rest split, so "L2_1" gives (2, 1).
            var parts = name[1..].Split('_');
            return (int.Parse(parts[0]), int.Parse(parts[1]));
        }
    }

    public string Caption => MenuManager.PanelGame.txtLevel!.Value;

    public void Dispose()
    {
        if (_ownsFolder && Directory.Exists(DataDirectory))
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
    }

    /// <summary>
    /// Only composes a unique path; nothing is created on disk here.
    /// </summary>
    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "sortie-flow-" + Guid.NewGuid().ToString("N"));
}
