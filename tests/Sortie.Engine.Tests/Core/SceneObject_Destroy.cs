/*
 * Pins down when destruction happens and in what order. World.Destroy only marks; removal,
 * detaching and the closing callbacks come at the end of the frame, so the tests mark something,
 * step the host and then compare a shared journal of "label.Method" lines written by Probe
 * components. Killer destroys its target from inside an update, and Ticker supplies a routine
 * whose progress can be counted. The order in which objects are created matters throughout,
 * because updates run in that order.
 */
using System.Collections;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Routines;

namespace Sortie.Engine.Tests.Core;

public class SceneObject_Destroy
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_all_children()
    {
        var journal = new List<string>();
        var root = new SceneObject(World, "root");
        var child = new SceneObject(World, "child", root.Transform);
        var grandchild = new SceneObject(World, "grandchild", child.Transform);
        root.AddComponent(new Probe { Journal = journal, Label = "r" });
        grandchild.AddComponent(new Probe { Journal = journal, Label = "g" });
        // Created last, so the killer updates after both probes. That is why their Update lines
        // are in the journal although the root is marked in the same frame.
        var killer = new SceneObject(World, "killer").AddComponent(new Killer { Target = root });
        _host.Step();
        journal.Clear();
        killer.Armed = true;

        // The frame is run in halves instead of through Step, to look at the state between marking
        // and removal: the root is marked, yet still listed among the roots.
        World.BeginFrame(_host.FixedDelta);
        Assert.True(root.IsDestroying);
        Assert.False(root.IsDestroyed);
        Assert.Contains(root, World.Roots);
        Assert.Equal(["r.Update", "g.Update"], journal);
        World.EndFrame();

        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(grandchild.IsDestroyed);
        Assert.DoesNotContain(root, World.Roots);
        // OnDisable runs from the parent down, OnDestroy from the deepest child up, so a parent is
        // still undestroyed while its children get their last call.
        Assert.Equal(["r.Update", "g.Update", "r.OnDisable", "g.OnDisable", "g.OnDestroy", "r.OnDestroy"], journal);

        journal.Clear();
        // The killer is still armed, so this frame calls Destroy again on a root that is already
        // gone. The empty journal shows that no callback runs twice.
        _host.Step();
        Assert.Empty(journal);
        Assert.Null(World.FindFirst<Probe>());
    }

    [Fact]
    public void Siblings_keep_their_order_when_several_leave_in_one_frame()
    {
        var holder = new SceneObject(World, "holder");
        var kids = new List<SceneObject>();
        for (var i = 0; i < 8; i++)
        {
            kids.Add(new SceneObject(World, "k" + i, holder.Transform));
        }

        // One moved away and back first, so its remembered place among the children is out of date.
        kids[2].Transform.SetSiblingIndex(0);
        // From k0, k1, k2 the first move gives k2, k0, k1 and this one restores k0, k1, k2, so the
        // expected names below are those of the untouched order.
        kids[2].Transform.SetSiblingIndex(2);
        // Marked out of sibling order on purpose: the survivors must keep their order whatever the
        // order of the calls.
        foreach (var i in new[] { 6, 0, 2, 3 })
        {
            World.Destroy(kids[i]);
        }

        _host.Step();
        Assert.Equal(["k1", "k4", "k5", "k7"], holder.Transform.Children.Select(t => t.SceneObject.Name));
        // The survivors close up: k5 had index 5, lost k0, k2 and k3 from in front of it, and now
        // has index 2.
        Assert.Equal(2, kids[5].Transform.SiblingIndex);

        World.Destroy(kids[7]);
        // Added while k7 is marked but still in the list. When k7 leaves at the end of the frame,
        // late must move up to index 3.
        var late = new SceneObject(World, "late", holder.Transform);
        _host.Step();
        // Read through ChildCount and GetChild this time, so that access by index is checked as
        // well as the Children sequence.
        Assert.Equal(["k1", "k4", "k5", "late"], Enumerable.Range(0, holder.Transform.ChildCount).Select(i => holder.Transform.GetChild(i).SceneObject.Name));
        Assert.Equal(3, late.Transform.SiblingIndex);
    }

    [Fact]
    public void Arrivals_among_the_gaps_of_leavers_come_after_every_child_in_order()
    {
        // Four fill the holder's first array; leavers' gaps are then still there when the next ones arrive.
        var holder = new SceneObject(World, "holder");
        var kids = new List<SceneObject>();
        for (var i = 0; i < 4; i++)
        {
            kids.Add(new SceneObject(World, "k" + i, holder.Transform));
        }

        World.Destroy(kids[1]);
        World.Destroy(kids[3]);
        _host.Step();
        var moved = new SceneObject(World, "moved");
        for (var i = 4; i < 9; i++)
        {
            kids.Add(new SceneObject(World, "k" + i, holder.Transform));
            if (i == 5)
            {
                // The holder has k0, k2, k4 and k5 here, so moved arrives fifth. With k4 gone
                // after the step it stands at index 3, and k6 to k8 must line up behind it.
                moved.Transform.SetParent(holder.Transform);
                World.Destroy(kids[4]);
                _host.Step();
            }
        }

        Assert.Equal(["k0", "k2", "k5", "moved", "k6", "k7", "k8"], holder.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Equal(3, moved.Transform.SiblingIndex);
        Assert.True(kids[8].Transform.Parent == holder.Transform);
    }

    [Fact]
    public void An_object_marked_earlier_in_the_frame_gets_no_more_updates()
    {
        var journal = new List<string>();
        // Created before the root so that it updates first, the reverse of the order in the first
        // test. Its target can only be set once the root exists.
        var killer = new SceneObject(World, "killer").AddComponent(new Killer());
        var root = new SceneObject(World, "root");
        var child = new SceneObject(World, "child", root.Transform);
        root.AddComponent(new Probe { Journal = journal, Label = "r" });
        child.AddComponent(new Probe { Journal = journal, Label = "c" });
        killer.Target = root;
        _host.Step();
        journal.Clear();

        // The killer updates first; what it marks must not act again in the frame it is leaving.
        killer.Armed = true;
        _host.Step();

        Assert.Equal(["r.OnDisable", "c.OnDisable", "c.OnDestroy", "r.OnDestroy"], journal);
    }

    [Fact]
    public void Destroying_a_child_detaches_it_from_its_parent()
    {
        var root = new SceneObject(World, "root");
        var a = new SceneObject(World, "a", root.Transform);
        var b = new SceneObject(World, "b", root.Transform);
        World.Destroy(a);
        _host.Step();
        Assert.Equal(1, root.Transform.ChildCount);
        Assert.Same(b.Transform, root.Transform.GetChild(0));
    }

    [Fact]
    public void Routines_end_with_their_object_and_stop_on_deactivation()
    {
        var obj = new SceneObject(World, "o");
        var child = new SceneObject(World, "c", obj.Transform);
        var counter = child.AddComponent<Ticker>();
        var handle = counter.StartRoutine(counter.Tick());
        _host.Step(3);
        // Three frames give four ticks, because StartRoutine runs the routine up to its first
        // yield at once and each frame adds one.
        Assert.Equal(4, counter.Ticks);

        // Switching off the parent is enough to stop a routine on the child, and it stops at once,
        // without waiting for a frame. Switching it on again does not resume the routine, so the
        // count stays at 4.
        obj.SetActive(false);
        Assert.False(handle.IsRunning);
        _host.Step(3);
        obj.SetActive(true);
        _host.Step(3);
        Assert.Equal(4, counter.Ticks);

        var again = counter.StartRoutine(counter.Tick());
        World.Destroy(obj);
        // Destroy has only marked the object so far; the routine ends with the removal in the next
        // step.
        Assert.True(again.IsRunning);
        _host.Step();
        Assert.False(again.IsRunning);
        Assert.Equal(0, World.Routines.Count);
    }

    [Fact]
    public void Bad_input_is_refused_with_a_clear_message()
    {
        var obj = new SceneObject(World, "gone");
        var t = obj.AddComponent<Ticker>();
        World.Destroy(obj);
        // No frame has run since Destroy, so a mere mark is already enough for a new routine to be
        // refused.
        var ex = Assert.Throws<InvalidOperationException>(() => t.StartRoutine(t.Tick()));
        Assert.Contains("destroyed", ex.Message, StringComparison.Ordinal);

        Assert.Throws<ArgumentNullException>(() => World.Instantiate(null!, default, System.Numerics.Quaternion.Identity));

        var a = new SceneObject(World, "a");
        var b = new SceneObject(World, "b", a.Transform);
        // b is already a child of a, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Time.TimeScale = -1);
    }

    [Fact]
    public void Destroying_a_component_removes_only_it()
    {
        var journal = new List<string>();
        var obj = new SceneObject(World, "o");
        var p = obj.AddComponent(new Probe { Journal = journal, Label = "p" });
        var t = obj.AddComponent<Ticker>();
        _host.Step();
        journal.Clear();
        World.Destroy(p);
        _host.Step();
        // A component marked on its own still gets the Update of the frame it leaves in, unlike
        // the components of a marked object, which get none.
        Assert.Equal(["p.Update", "p.OnDisable", "p.OnDestroy"], journal);
        Assert.Null(obj.GetComponent<Probe>());
        Assert.Same(t, obj.GetComponent<Ticker>());
        Assert.False(obj.IsDestroyed);
    }

    private sealed class Killer : Component
    {
        public SceneObject? Target { get; set; }

        /// <summary>
        /// Stays set once set, so an armed killer calls Destroy on the same target in every later
        /// frame too.
        /// </summary>
        public bool Armed { get; set; }

        protected internal override void Update()
        {
            if (Armed)
            {
                World.Destroy(Target);
            }
        }
    }

    private sealed class Ticker : Component
    {
        public int Ticks { get; private set; }

        public IEnumerator Tick()
        {
            // Has no end of its own: the routine stops only when its object is deactivated or
            // destroyed.
            while (true)
            {
                Ticks++;
                yield return Wait.NextFrame;
            }
        }
    }
}
