/*
 * Checks when the world calls a component's lifecycle methods, and in what order. Probes write
 * their label and the call's name to a journal list, which tests compare whole, so an extra or
 * missing call fails as surely as a wrong order. Awake and OnEnable run at once when a component
 * is added to an active object, while Start and Update wait for a step of the host. The private
 * components at the end observe a tree from Awake, spawn during Update, or throw.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Core;

public class Component_Lifecycle
{
    /// <summary>
    /// Default options let a component's exception out of Step, which the last test relies on.
    /// </summary>
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    private Probe AddProbe(SceneObject obj, List<string> journal, string label)
    {
        // Set the journal and label before adding the probe, because Awake and OnEnable already
        // run inside AddComponent.
        var p = new Probe { Journal = journal, Label = label };
        obj.AddComponent(p);
        return p;
    }

    [Fact]
    public void Calls_come_in_order_awake_enable_start_update()
    {
        var journal = new List<string>();
        var obj = new SceneObject(World, "a");
        AddProbe(obj, journal, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);

        _host.Step(2);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update"], journal);
    }

    [Fact]
    public void Component_on_inactive_object_wakes_and_starts_only_when_activated()
    {
        var journal = new List<string>();
        var parent = new SceneObject(World, "parent");
        // The parent is inactive before the child exists, so the child's probe can't wake when
        // added, though the child itself is active.
        parent.SetActive(false);
        var child = new SceneObject(World, "child", parent.Transform);
        var probe = AddProbe(child, journal, "c");

        _host.Step(3);
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], journal);
        _host.Step();
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.Update"], journal);
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void Deactivation_disables_and_reactivation_enables_without_a_second_start()
    {
        var journal = new List<string>();
        var obj = new SceneObject(World, "a");
        AddProbe(obj, journal, "a");
        _host.Step();
        // Drop the first frame's calls, so the journal holds only what deactivation and
        // reactivation cause.
        journal.Clear();

        obj.SetActive(false);
        // This frame passes while the object is inactive and must add no Update.
        _host.Step();
        obj.SetActive(true);
        _host.Step();

        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update"], journal);
    }

    [Fact]
    public void Disabled_component_gets_no_update_and_starts_when_enabled()
    {
        var journal = new List<string>();
        var obj = new SceneObject(World, "a");
        var probe = AddProbe(obj, journal, "a");
        // Disabled after OnEnable but before any frame, so Start is still owed and comes once the
        // probe is enabled again.
        probe.Enabled = false;
        _host.Step(2);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable"], journal);

        probe.Enabled = true;
        _host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Start", "a.Update"], journal);
    }

    [Fact]
    public void A_component_destroyed_before_its_first_frame_never_starts()
    {
        var journal = new List<string>();
        var obj = new SceneObject(World, "a");
        AddProbe(obj, journal, "a");
        // The object has woken, so it still gets OnDisable and OnDestroy, but no Start.
        World.Destroy(obj);
        _host.Step();

        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy"], journal);
    }

    [Fact]
    public void Template_wakes_its_components_only_once_the_whole_tree_stands()
    {
        var seen = new List<string>();
        var template = new Template("tree", w =>
        {
            var root = new SceneObject(w, "root");
            // The counter is added before the child exists. Were it woken here, as outside a
            // template, it would record children=0 probe=False.
            root.AddComponent(new ChildCounter { Seen = seen });
            var child = new SceneObject(w, "child", root.Transform);
            child.AddComponent<Probe>();
            return root;
        });

        var made = World.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal(["children=1 probe=True"], seen);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made.Transform.Position);
    }

    [Fact]
    public void Components_update_in_creation_order_and_new_ones_wait_for_the_next_frame()
    {
        var journal = new List<string>();
        var a = new SceneObject(World, "a");
        AddProbe(a, journal, "a");
        var spawner = new SceneObject(World, "s");
        // The spawner stands between a and b, so the journal shows where in the frame its new
        // probe wakes.
        spawner.AddComponent(new Spawner { Journal = journal });
        var b = new SceneObject(World, "b");
        AddProbe(b, journal, "b");
        // The first frame uses up the Starts and the spawner's first Update; it spawns on its
        // second.
        _host.Step();
        journal.Clear();

        _host.Step();
        // n wakes in the middle of the frame, inside AddComponent, but gets neither Start nor
        // Update until the next one.
        Assert.Equal(["a.Update", "spawn", "n.Awake", "n.OnEnable", "b.Update"], journal);
        journal.Clear();
        _host.Step();
        // Start runs ahead of the frame's updates, so n.Start comes first, while n.Update comes
        // last as n was created last.
        Assert.Equal(["n.Start", "a.Update", "b.Update", "n.Update"], journal);
    }

    [Fact]
    public void Throwing_update_is_logged_when_the_world_forgives_errors()
    {
        // With throwing turned off, Step returns normally and the exception ends up as an error in
        // the world's log.
        var host = new HeadlessHost(new HeadlessOptions { ThrowOnComponentError = false });
        new SceneObject(host.World, "bad").AddComponent<Thrower>();
        host.Step(2);
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Throwing_update_surfaces_in_tests()
    {
        new SceneObject(World, "bad").AddComponent<Thrower>();
        Assert.Throws<InvalidOperationException>(() => _host.Step(2));
    }

    private sealed class ChildCounter : Component
    {
        public List<string> Seen { get; set; } = [];

        /// <summary>
        /// Records what the tree looks like at the moment of waking, which is too early if the
        /// child is missing.
        /// </summary>
        protected internal override void Awake() =>
            Seen.Add($"children={Transform.ChildCount} probe={GetComponentInChildren<Probe>() is not null}");
    }

    private sealed class Spawner : Component
    {
        public List<string> Journal { get; set; } = [];

        private int _updates;

        protected internal override void Update()
        {
            // Spawns on the second update only, so later frames add no more probes.
            if (++_updates != 2)
            {
                return;
            }

            Journal.Add("spawn");
            new SceneObject(World, "n").AddComponent(new Probe { Journal = Journal, Label = "n" });
        }
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
