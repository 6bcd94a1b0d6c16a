/*
 * Builds a small canvas in a headless world and records when its panels are switched on and off.
 * The constructor creates the root and seven panels, optionally runs MenuManager's Init, steps one
 * frame and empties the log, so tests begin with known visibility and no entries. Panel places a
 * probe beside each panel, and all probes write to the one shared Log, which gives the order of
 * events across panels.
 */
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Interface;

/// <summary>
/// The game scene's canvas as the panel tests need it: a root with the canvas and the registry, the
/// HUD and the debug panel shown, the five modal panels hidden, each panel logging its handlers.
/// </summary>
internal sealed class MenuFixture
{
    public MenuFixture(bool init = true)
    {
        Host = new HeadlessHost();
        World.Build(() =>
        {
            var root = new SceneObject(World, "Canvas");
            Canvas = root.AddComponent<Canvas>();
            Manager = root.AddComponent<MenuManager>();
            Game = Panel<PanelGame>(root, "PanelGame", shown: true);
            Debug = Panel<PanelDebug>(root, "PanelDebug", shown: true);
            Failed = Panel<PanelFailed>(root, "PanelFailed", shown: false);
            Completed = Panel<PanelCompleted>(root, "PanelCompleted", shown: false);
            Settings = Panel<PanelSettings>(root, "PanelSettings", shown: false);
            TimesUp = Panel<PanelTimesUp>(root, "PanelTimesUp", shown: false);
            RefillLives = Panel<PanelRefillLives>(root, "PanelRefillLives", shown: false);
        });
        // Passing false leaves the manager without registered panels, for tests of what happens
        // before Init.
        if (init)
        {
            Manager.Init();
        }

        Host.Step();
        // Drops what building the shown panels logged.
        Log.Clear();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>"open Name" and "close Name" for every enable and disable handler, in order.</summary>
    public List<string> Log { get; } = [];

    /// <summary>
    /// Set inside the build callback, which is why this and the panel properties have private
    /// setters and start as null!.
    /// </summary>
    public Canvas Canvas { get; private set; } = null!;

    public MenuManager Manager { get; private set; } = null!;

    public PanelGame Game { get; private set; } = null!;

    public PanelDebug Debug { get; private set; } = null!;

    public PanelFailed Failed { get; private set; } = null!;

    public PanelCompleted Completed { get; private set; } = null!;

    public PanelSettings Settings { get; private set; } = null!;

    public PanelTimesUp TimesUp { get; private set; } = null!;

    public PanelRefillLives RefillLives { get; private set; } = null!;

    /// <summary>
    /// The order matters: it is the closing order that the DisableAllMenus test expects, and theory
    /// data picks panels by index 0 to 4.
    /// </summary>
    public BasePanel[] Modal => [Failed, Completed, Settings, TimesUp, RefillLives];

    private T Panel<T>(SceneObject root, string name, bool shown)
        where T : BasePanel, new()
    {
        var obj = new SceneObject(World, name, root.Transform);
        obj.AddComponent<RectTransform>();
        obj.AddComponent(new HandlerProbe(Log));
        // Done before the panel component is added, so a hidden panel joins an object that is
        // already inactive.
        obj.SetActive(shown);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Sits on the panel's own object, so it reports that object's switching without any help from
    /// the panel's code.
    /// </summary>
    private sealed class HandlerProbe(List<string> log) : Component
    {
        protected override void OnEnable() => log.Add("open " + Name);

        protected override void OnDisable() => log.Add("close " + Name);
    }
}
