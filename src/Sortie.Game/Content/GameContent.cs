using Sortie.Engine.Core;

namespace Quarn;

/// <summary>
/// The content folder, checked and read: the tuning record, the catalogue and its loop start, and the level
/// and wave definitions, the sound list and the lives definition. <see cref="Register"/> makes them the World's
/// named resources, as an editor's asset folder would be: "Properties", the catalogue "Levels", the sound list
/// "Sounds", the lives "Lives", the built-in templates, and "_Levels/" + name and "Waves/" + name built on demand.
/// </summary>
public sealed class GameContent
{
    private readonly Dictionary<string, LevelDefinition> _levels;
    private readonly Dictionary<string, WaveDefinition> _waves;
    private readonly string? _testDevicesProblem;

    private GameContent(ValidatedContent content)
    {
        Directory = content.Directory;
        Properties = content.Properties!;
        Levels = content.Catalogue!;
        LevelLoopStartIndex = content.LevelLoopStartIndex;
        Sounds = content.Sounds!;
        Lives = content.Lives!;
        Splash = content.Splash!;
        TestDevices = ContentValidator.ReadTestDevices(content.Directory, out _testDevicesProblem);
        TrayLayer = Math.Max(0, ContentReader.LowestLayer(Properties.trayLayerMask));
        _levels = content.Levels;
        _waves = content.Waves;
        FilesChecked = content.Report.FilesChecked;
    }

    /// <summary>The full path of the content folder.</summary>
    public string Directory { get; }

    public Properties Properties { get; }

    public LevelsScriptableStrings Levels { get; }

    /// <summary>Catalogue index at which play continues after the last catalogue level.</summary>
    public int LevelLoopStartIndex { get; }

    /// <summary>The sound list; its clips are named by their paths in the content folder ("Sounds/win.wav").</summary>
    public SoundsScriptable Sounds { get; }

    /// <summary>How many lives make a full stock and how long one takes to come back.</summary>
    public ResourceScriptable Lives { get; }

    /// <summary>The loading scene's settings.</summary>
    public SplashDefinition Splash { get; }

    /// <summary>The debug menu's test devices; empty when the file is missing or broken.</summary>
    public Quarn.TestDevice.TestDevicesScriptable TestDevices { get; }

    /// <summary>The layer trays are built on: the lowest layer of <see cref="Properties.trayLayerMask"/>.</summary>
    public int TrayLayer { get; }

    public int FilesChecked { get; }

    /// <summary>
    /// Validates the folder (the one beside the executable when none is given) and reads it.
    /// Throws <see cref="ContentException"/>, listing every fault, when anything is wrong.
    /// </summary>
    public static GameContent Load(string? directory = null)
    {
        var content = ContentValidator.Run(directory ?? ContentNames.DefaultDirectory);
        if (!content.Report.IsValid)
        {
            throw new ContentException(content.Report);
        }

        return new GameContent(content);
    }

    /// <summary>
    /// Checks the folder as <see cref="ContentValidator.Validate"/> does, the test-devices list too, and reads it
    /// in the same pass; null, with the faults in <paramref name="report"/>, when anything is wrong.
    /// </summary>
    public static GameContent? TryLoad(string directory, out ContentReport report)
    {
        var content = ContentValidator.Run(directory);
        report = ContentValidator.WithTestDevices(content.Report);
        return report.IsValid ? new GameContent(content) : null;
    }

    /// <summary>Registers the records, the built-in templates and the level and wave loaders on a World.</summary>
    public void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Resources.Register(ContentNames.PropertiesResource, Properties);
        world.Resources.Register(ContentNames.LevelsResource, Levels);
        world.Resources.Register(ContentNames.SoundsResource, Sounds);
        world.Resources.Register(ContentNames.LivesResource, Lives);
        world.Resources.Register(ContentNames.ContentResource, this);
        world.Resources.Register(ContentNames.SplashSettingsResource, Splash.Settings);
        world.Resources.Register(ContentNames.TestDevicesResource, TestDevices);
        if (_testDevicesProblem is not null)
        {
            world.Log.Warn(_testDevicesProblem);
        }

        BuiltInTemplates.Register(world);
        world.Resources.RegisterLoader(ContentNames.LevelPrefix, name => LevelTemplate(world, name));
        world.Resources.RegisterLoader(ContentNames.WavePrefix, name => WaveTemplate(world, name));
    }

    /// <summary>The definition of a sub-level, or null when the name is not a level file inside the content folder.</summary>
    public LevelDefinition? FindLevel(string name, Log? log = null) =>
        Find(name, ContentNames.LevelsFolder, _levels, ContentValidator.ReadLevelFile, log);

    /// <summary>The definition of a wave, or null when the name is not a wave file inside the content folder.</summary>
    public WaveDefinition? FindWave(string name, Log? log = null) =>
        Find(name, ContentNames.WavesFolder, _waves, ContentValidator.ReadWaveFile, log);

    private Template? LevelTemplate(World world, string name) =>
        FindLevel(name, world.Log) is { } level ? LevelBuilder.CreateTemplate(level, TrayLayer) : null;

    private Template? WaveTemplate(World world, string name) =>
        FindWave(name, world.Log) is { } wave ? WaveBuilder.CreateTemplate(wave) : null;

    private T? Find<T>(string name, string folder, Dictionary<string, T> known, Func<string, string, Properties, List<ContentFault>, T?> read, Log? log)
        where T : class
    {
        // The name is checked before the cache too: a path-like name must never resolve, even by accident.
        if (!ContentNames.TryResolve(Directory, folder, name, out var path))
        {
            log?.Warn($"Refused content name '{name}': {ContentNames.NameRule}.");
            return null;
        }

        if (known.TryGetValue(name, out var found))
        {
            return found;
        }

        // A file added since the folder was checked gets its own schema check before it is used.
        if (!File.Exists(path))
        {
            return null;
        }

        var faults = new List<ContentFault>();
        var made = read(Directory, name, Properties, faults);
        foreach (var fault in faults)
        {
            log?.Error(fault.ToString());
        }

        if (made is not null && faults.Count == 0)
        {
            known[name] = made;
            return made;
        }

        return null;
    }
}
