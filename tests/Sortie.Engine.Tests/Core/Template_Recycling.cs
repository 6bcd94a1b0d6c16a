/*
 * Checks that a destroyed template instance can be handed out again without game code being able
 * to tell it from a fresh build. Destroy followed by a few frames leaves a spare, and the next
 * Instantiate either takes it or builds anew. ReferenceEquals and Generation show which happened,
 * while ids, journal order and particle positions must be the same in both cases. The later tests
 * cover when a spare must be turned down: changed components, a different tree within one pool, or
 * a component that cannot be renewed.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Core;

public class Template_Recycling
{
    private sealed class RenewableProbe : Probe
    {
        public int Hits;

        /// <summary>
        /// Without this the object would not be reused at all; the last test shows that with a
        /// plain Probe.
        /// </summary>
        protected internal override bool CanBeRenewed => true;

        /// <summary>
        /// Clears the state that belongs to one life of the object. A field left out here would
        /// carry its value over to the next user of the instance.
        /// </summary>
        protected internal override void OnRenewed() => Hits = 0;
    }

    private static (HeadlessHost Host, Template Template, List<string> Journal) Rig()
    {
        // The fixed seed makes two separate hosts draw the same random numbers, so particle
        // positions from two runs can be compared exactly.
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.1f, Seed = 5 });
        var journal = new List<string>();
        // The first delegate builds the tree from nothing; the second puts a reused root back in
        // order. Here it restores only the name, so anything else a test changes has to be
        // restored by the engine or by OnRenewed.
        var template = new Template(
            "Burst",
            w =>
            {
                var obj = new SceneObject(w, "Burst");
                obj.AddComponent(new RenewableProbe { Journal = journal, Label = "burst" });
                var emitter = obj.AddComponent<ParticleEmitter>();
                emitter.AddBurst(0f, 5);
                return obj;
            },
            root => root.Name = "Burst");
        return (host, template, journal);
    }

    [Fact]
    public void A_destroyed_instance_comes_back_as_a_new_one_in_creation_and_update_order()
    {
        var (host, template, journal) = Rig();
        var world = host.World;
        var first = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Three kinds of leftover are planted: a component field, the name and the scale. The
        // component, the template's delegate and the engine respectively have to clear them.
        first.GetComponent<RenewableProbe>()!.Hits = 3;
        first.Name = "renamed";
        first.Transform.LocalScale = new Vector3(2f);
        host.Step();
        world.Destroy(first);
        host.Step(2);

        // Placed between the two instantiations, so the reused object would come before it if it
        // had kept its old id or its old place in the update order.
        var before = new SceneObject(world, "before").AddComponent(new Probe { Journal = journal, Label = "before" });
        journal.Clear();
        var second = world.Instantiate(template, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        var after = new SceneObject(world, "after");

        Assert.Same(first, second);
        // Counts the reuses: 0 for a fresh build, 1 after the first return.
        Assert.Equal(1, second.Generation);
        Assert.False(second.IsDestroyed);
        Assert.Equal("Burst", second.Name);
        Assert.Equal(Vector3.One, second.Transform.LocalScale);
        Assert.Equal(new Vector3(1f, 2f, 3f), second.Transform.Position);
        Assert.Equal(0, second.GetComponent<RenewableProbe>()!.Hits);
        // The instance gets a new id on its return, drawn in sequence with those of its
        // neighbours.
        Assert.True(second.Id > before.SceneObject.Id && second.Id < after.Id);
        // Last but one, directly before after: the returning object joins the roots at the end, as
        // a new one would.
        Assert.Same(second, world.Roots[^2]);

        host.Step();
        // Awake and OnEnable run inside Instantiate, before the frame. Start and Update then
        // follow creation order, with before ahead of the reused burst.
        Assert.Equal(["burst.Awake", "burst.OnEnable", "before.Start", "burst.Start", "before.Update", "burst.Update"], journal);
    }

    [Fact]
    public void A_recycled_emitter_throws_the_particles_a_new_one_in_its_place_would()
    {
        // The same run twice, once with a spare to take: the burst made third must come out the same.
        float[] ThirdBurst(bool destroyFirst)
        {
            var (host, template, _) = Rig();
            var world = host.World;
            var a = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            host.Step(2);
            if (destroyFirst)
            {
                world.Destroy(a);
            }
            else
            {
                // Takes a out of play without freeing it. The pool then has no spare, and b has to
                // be built afresh while the rest of the run stays the same.
                a.SetActive(false);
            }

            host.Step(2);
            var b = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            // Guards the comparison: if both runs built afresh, or both reused, equal particles
            // would prove nothing.
            Assert.Equal(destroyFirst, ReferenceEquals(a, b));
            host.Step(2);
            var emitter = b.GetComponent<ParticleEmitter>()!;
            var xs = new float[emitter.ParticleCount];
            for (var i = 0; i < xs.Length; i++)
            {
                xs[i] = emitter.Particles[i].Position.X;
            }

            return xs;
        }

        var fresh = ThirdBurst(destroyFirst: false);
        Assert.Equal(5, fresh.Length);
        // Exact float equality is intended. A single random draw too many or too few during reuse
        // would shift the positions.
        Assert.Equal(fresh, ThirdBurst(destroyFirst: true));
    }

    [Fact]
    public void A_spare_built_ahead_comes_out_as_the_fresh_build_in_its_place_would()
    {
        // The same run twice, once with spares built ahead: ids, lifecycle, update order and particles must not tell them apart.
        (string Ids, List<string> Journal, float[] Xs, int Generation, int Waiting) Run(bool reserve)
        {
            var (host, template, journal) = Rig();
            var world = host.World;
            var early = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            host.Step();
            if (reserve)
            {
                Assert.Equal(2, world.Reserve(template, 2));
                // Only early is listed, so the two spares are not part of the scene while they
                // wait.
                Assert.Single(world.Roots);
            }

            var before = new SceneObject(world, "before").AddComponent(new Probe { Journal = journal, Label = "before" });
            journal.Clear();
            var burst = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            var after = new SceneObject(world, "after");
            // Asking for 0 builds nothing and just reports how many spares are waiting. After a
            // reserve of 2, with one taken by burst, that is 1.
            var waiting = world.Reserve(template, 0);
            host.Step(3);
            var emitter = burst.GetComponent<ParticleEmitter>()!;
            var xs = new float[emitter.ParticleCount];
            for (var i = 0; i < xs.Length; i++)
            {
                xs[i] = emitter.Particles[i].Position.X;
            }

            return ($"{early.Id} {before.SceneObject.Id} {burst.Id} {after.Id}", journal, xs, burst.Generation, waiting);
        }

        var fresh = Run(reserve: false);
        var reserved = Run(reserve: true);
        Assert.Equal(5, fresh.Xs.Length);
        // The ids match only if building spares ahead uses up none of the numbers that live
        // objects would get.
        Assert.Equal(fresh.Ids, reserved.Ids);
        Assert.Equal(fresh.Journal, reserved.Journal);
        Assert.Equal(fresh.Xs, reserved.Xs);
        // A spare built ahead has had no earlier life, so taking it does not count as a reuse.
        Assert.Equal(0, reserved.Generation);
        Assert.Equal(1, reserved.Waiting);
    }

    [Fact]
    public void A_delayed_destroy_of_the_old_instance_does_not_reach_the_new_one()
    {
        var (host, template, _) = Rig();
        var world = host.World;
        var first = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        world.Destroy(first, 0.5f);
        // The immediate destroy frees the instance while the delayed one is still pending. At 0.1
        // s a frame the delay runs out after 5 frames, by which time the same object is in use
        // again as second.
        world.Destroy(first);
        host.Step(2);
        var second = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, second);
        // Ten frames are 1 s, well past the 0.5 s delay, so the old request has had its chance to
        // strike.
        host.Step(10);
        Assert.False(second.IsDestroyed);
    }

    [Theory]
    [InlineData("component added")]
    [InlineData("component taken away")]
    public void An_instance_changed_in_shape_since_it_was_built_does_not_come_back(string change)
    {
        var (host, template, _) = Rig();
        var world = host.World;
        var first = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        if (change == "component added")
        {
            first.AddComponent<Probe>();
        }
        else
        {
            world.Destroy(first.GetComponent<ParticleEmitter>());
        }

        // Lets the removal of the component finish before the instance itself is destroyed.
        host.Step();
        world.Destroy(first);
        host.Step(2);
        var next = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // The instance no longer has the components its template builds, so it is discarded and a
        // fresh one with generation 0 is made.
        Assert.NotSame(first, next);
        Assert.Equal(0, next.Generation);
    }

    [Theory]
    [InlineData("child added")]
    [InlineData("destroyed with a parent")]
    public void An_instance_comes_back_alone_at_the_root_whatever_it_was_under_or_held(string change)
    {
        var (host, template, _) = Rig();
        var world = host.World;
        var first = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var other = new SceneObject(world, "other");
        // Both cases destroy the two objects together, once with first as the parent and once with
        // it as the child. Either way the returning instance must have shed that link.
        if (change == "child added")
        {
            other.Transform.SetParent(first.Transform);
            world.Destroy(first);
        }
        else
        {
            first.Transform.SetParent(other.Transform);
            world.Destroy(other);
        }

        host.Step(2);
        var next = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, next);
        Assert.Null(next.Transform.Parent);
        Assert.Equal(0, next.Transform.ChildCount);
        Assert.True(other.IsDestroyed);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Templates_of_one_pool_take_each_others_spares_only_while_they_build_the_same_tree(bool otherTree, bool shared)
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.1f });
        var world = host.World;
        SceneObject Unit(World w, string name, bool withChild)
        {
            var root = new SceneObject(w, name) { Tag = name };
            root.AddComponent<MeshRenderer>().Mesh = name;
            if (withChild)
            {
                new SceneObject(w, "part", root.Transform).Transform.LocalPosition = Vector3.UnitY;
            }

            return root;
        }

        // The last argument names the pool. Both templates give "Unit", so a destroyed red is a
        // candidate when a blue is asked for.
        var red = new Template("Red", w => Unit(w, "Red", true), r => r.GetComponent<MeshRenderer>()!.Mesh = "Red", "Unit");
        // With otherTree set, blue builds no child while red still does, so the trees differ and
        // the spare must be refused.
        var blue = new Template("Blue", w => Unit(w, "Blue", !otherTree), r => r.GetComponent<MeshRenderer>()!.Mesh = "Blue", "Unit");
        // Stays alive throughout, so it gives blue no spare of its own and serves as the model for
        // the child count below.
        var firstBlue = world.Instantiate(blue, Vector3.Zero, Quaternion.Identity);
        var firstRed = world.Instantiate(red, Vector3.Zero, Quaternion.Identity);
        world.Destroy(firstRed);
        host.Step(2);

        var next = world.Instantiate(blue, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(shared, ReferenceEquals(firstRed, next));
        // The template's delegate sets only the mesh, so on a spare taken over from red the engine
        // has to correct the name and the tag.
        Assert.Equal(("Blue", "Blue", "Blue"), (next.Name, next.Tag, next.GetComponent<MeshRenderer>()!.Mesh));
        Assert.Equal(firstBlue.Transform.ChildCount, next.Transform.ChildCount);
    }

    [Fact]
    public void A_template_with_a_component_that_cannot_be_renewed_builds_afresh()
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.1f });
        // Differs from Rig in carrying a plain Probe, which keeps the whole object from being
        // reused.
        var template = new Template("Plain", w => new SceneObject(w, "Plain").AddComponent<Probe>().SceneObject, _ => { });
        var first = host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        host.World.Destroy(first);
        host.Step(2);
        Assert.NotSame(first, host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity));
    }
}
