/*
 * Compares the trigger contacts the physics world raises with those found by testing every pair of
 * colliders directly. Make builds each object with a recorder that writes to one shared journal,
 * and an Item keeps the shape data that Reference needs for its own geometry. Each round changes
 * the crowd, clears the journal, runs one step, and expects an entry for both sides of each pair
 * that is newly touching. The set of touching pairs is then kept for the next round, because
 * contacts that carry on must stay silent.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

public class TriggerContact_Broadphase
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];
    /// <summary>
    /// The fixed seed makes each run build the same crowd and the same moves, so a failure can be
    /// repeated.
    /// </summary>
    private readonly Random _random = new(7);

    private World World => _host.World;

    /// <summary>
    /// Half holds a box's half extents and is zero for a sphere; Radius is the sphere's and is zero
    /// for a box. Both must match the collider on Obj, or the reference judges a different shape.
    /// </summary>
    private sealed record Item(SceneObject Obj, bool IsBox, bool IsTrigger, Vector3 Half, float Radius);

    [Theory]
    [InlineData(2f, false, false)]
    [InlineData(0.5f, false, false)]
    [InlineData(9f, false, false)]
    [InlineData(2f, true, false)]
    [InlineData(2f, false, true)]
    [InlineData(0.5f, false, true)]
    [InlineData(9f, true, true)]
    public void Raises_exactly_the_contacts_a_brute_force_check_finds(float cellSize, bool farOff, bool layered)
    {
        // Teleported each round: judged at the ends of steps only, as the reference is.
        World.Physics.ContinuousContacts = false;
        // The cell size may change only the cost, not the result, so it is tried below, around and
        // well above the usual size of the colliders.
        World.Physics.CellSize = cellSize;
        var items = new List<Item>();
        for (var i = 0; i < 300; i++)
        {
            items.Add(Make($"c{i}", isBox: i % 3 == 0, trigger: i % 2 == 0, size: 0.3f + (1.2f * _random.NextSingle())));
        }

        // Crowds that keep to themselves (as soldiers and enemies do) mixed with ones that meet their own kind.
        if (layered)
        {
            for (var i = 0; i < items.Count; i++)
            {
                items[i].Obj.Layer = 1 + _random.Next(4);
            }

            // Layers run from 1 to 4, so pairs such as 1 with 2 or 3 with 3 can still meet.
            World.Physics.IgnoreLayerCollision(1, 1);
            World.Physics.IgnoreLayerCollision(2, 2);
            World.Physics.IgnoreLayerCollision(2, 4);
        }

        // Wide ones, spanning far more cells than a collider is gridded in, against all and each other.
        items.Add(Make("ground", isBox: true, trigger: true, size: 60f, flat: true));
        items.Add(Make("slab", isBox: true, trigger: false, size: 40f, flat: true));

        // Touching pairs so far off that the grid's cells in use span millions (a waiting wave stands far away).
        var far = new List<(Item Item, Vector3 At)>();
        if (farOff)
        {
            foreach (var at in new[] { new Vector3(9e5f, 0f, 9e5f), new Vector3(-3e6f, 5e6f, -9e6f), new Vector3(0f, 0f, 3e4f) })
            {
                far.Add((Make($"far{far.Count}", isBox: false, trigger: true, size: 1f), at));
                // The sphere's radius and the box's half width are both 1, so at 1.5 apart along x
                // they overlap by half a unit.
                far.Add((Make($"far{far.Count}", isBox: true, trigger: false, size: 1f), at + new Vector3(1.5f, 0f, 0f)));
            }

            items.AddRange(far.Select(f => f.Item));
        }

        // Holds the pairs touching after the last round, as indices into items. It starts empty,
        // so in the first round each touching pair counts as new.
        var before = new HashSet<(int, int)>();
        for (var round = 0; round < 4; round++)
        {
            foreach (var (item, at) in far)
            {
                // Both members of a pair get the same shift, so they stay in touch and should
                // raise their contact in the first round only.
                item.Obj.Transform.Position = at + new Vector3(0f, 0f, round * 0.25f);
            }

            foreach (var item in items.Except(far.Select(f => f.Item)))
            {
                // The ground's top stays at y 0, while the slab rises by 0.3 a round through the
                // crowd.
                item.Obj.Transform.Position = item.Obj.Name is "ground" or "slab"
                    ? new Vector3(0, item.Obj.Name == "ground" ? -0.5f : 0.3f * round, 0)
                    : new Vector3(Coordinate(15f), Coordinate(3f), Coordinate(15f));
            }

            _journal.Clear();
            _host.Step();

            // Taken after the step, on the positions the step saw: no object here has a body, so
            // nothing moves in between.
            var now = Reference(items, World.Physics);
            var expected = new HashSet<string>();
            foreach (var (a, b) in now)
            {
                if (!before.Contains((a, b)))
                {
                    expected.Add($"{items[a].Obj.Name}>{items[b].Obj.Name}");
                    expected.Add($"{items[b].Obj.Name}>{items[a].Obj.Name}");
                }
            }

            Assert.True(now.Count > 300, $"round {round} has only {now.Count} contacts; the test needs a crowd");
            // The journal is a list and the expected names a set, so comparing counts catches a
            // contact raised twice, which the set comparison below would hide.
            Assert.Equal(expected.Count, _journal.Count);
            Assert.Equal(expected, new HashSet<string>(_journal));
            // Counts pairs, not entries, and includes contacts carried over from earlier rounds.
            Assert.Equal(now.Count, World.Physics.ContactCount);
            before = now;
        }
    }

    [Fact]
    public void Keeps_up_with_colliders_that_move_resize_leave_and_change_layer_between_steps()
    {
        // Most of the crowd stands still from one step to the next, so its contacts carry on for many steps while the
        // rest come and go around them.
        World.Physics.ContinuousContacts = false;
        World.Physics.IgnoreLayerCollision(1, 1);
        World.Physics.IgnoreLayerCollision(2, 3);
        var items = new List<Item>();
        for (var i = 0; i < 240; i++)
        {
            items.Add(Make($"c{i}", isBox: i % 3 == 0, trigger: i % 2 == 0, size: 0.3f + (0.7f * _random.NextSingle())));
            items[i].Obj.Layer = 1 + _random.Next(3);
            items[i].Obj.Transform.Position = new Vector3(Coordinate(3.5f), Coordinate(1f), Coordinate(3.5f));
        }

        var before = new HashSet<(int, int)>();
        var most = 0;
        for (var round = 0; round < 60; round++)
        {
            // Colliders switched off and on again before this step. Their pairs may well be in
            // before, yet must be raised anew.
            var renewed = new HashSet<int>();
            for (var i = 0; i < items.Count; i++)
            {
                var collider = items[i].Obj.GetComponent<Collider>()!;
                // A collider switched off in the last round comes back now and is otherwise left
                // alone, so it misses exactly one step. Its pairs were absent from the last
                // reference, so they count as new without being listed in renewed.
                if (!collider.Enabled)
                {
                    collider.Enabled = true;
                    continue;
                }

                // Draws 7 to 11 match no case, so about five in twelve are left untouched each
                // round.
                switch (_random.Next(12))
                {
                    case < 3:
                        items[i].Obj.Transform.Position = new Vector3(Coordinate(3.5f), Coordinate(1f), Coordinate(3.5f));
                        break;
                    case 3:
                        // The item is replaced at the same index, so the index pairs in before
                        // still mean the same objects.
                        items[i] = Resize(items[i], 0.3f + (0.7f * _random.NextSingle()));
                        break;
                    case 4:
                        // A new layer can end or start a contact without any movement, as the
                        // ignored layer pairs then apply differently.
                        items[i].Obj.Layer = 1 + _random.Next(3);
                        break;
                    case 5:
                        collider.Enabled = false;
                        break;
                    case 6:
                        // Back at once, as a new registration: its contacts are raised again.
                        collider.Enabled = false;
                        collider.Enabled = true;
                        renewed.Add(i);
                        break;
                }
            }

            _journal.Clear();
            _host.Step();

            var now = Reference(items, World.Physics);
            var expected = new HashSet<string>();
            foreach (var (a, b) in now)
            {
                // A pair is expected when it is new, or when either side was registered again this
                // round.
                if (!before.Contains((a, b)) || renewed.Contains(a) || renewed.Contains(b))
                {
                    expected.Add($"{items[a].Obj.Name}>{items[b].Obj.Name}");
                    expected.Add($"{items[b].Obj.Name}>{items[a].Obj.Name}");
                }
            }

            Assert.Equal(expected, new HashSet<string>(_journal));
            Assert.Equal(expected.Count, _journal.Count);
            Assert.Equal(now.Count, World.Physics.ContactCount);
            most = Math.Max(most, now.Count);
            before = now;
        }

        Assert.True(most > 1000, $"at most {most} contacts at once; the test needs a crowd");
    }

    private static Item Resize(Item item, float size)
    {
        if (item.IsBox)
        {
            // Must use the same proportions as Make does for a box that is not flat: size 1 gives
            // half extents (1, 0.5, 1.5) and a collider of 2 x 1 x 3.
            var half = new Vector3(size, size * 0.5f, size * 1.5f);
            item.Obj.GetComponent<BoxCollider>()!.Size = half * 2f;
            return item with { Half = half };
        }

        item.Obj.GetComponent<SphereCollider>()!.Radius = size;
        return item with { Radius = size };
    }

    /// <summary>
    /// Gives a value from -half up to, but not including, half, since NextSingle stays below 1.
    /// </summary>
    private float Coordinate(float half) => ((_random.NextSingle() * 2f) - 1f) * half;

    private Item Make(string name, bool isBox, bool trigger, float size, bool flat = false)
    {
        var obj = new SceneObject(World, name);
        obj.AddComponent(new ContactRecorder { Journal = _journal });
        if (isBox)
        {
            // A flat box is 1 high whatever its size: size 60 gives 120 x 1 x 120.
            var half = flat ? new Vector3(size, 0.5f, size) : new Vector3(size, size * 0.5f, size * 1.5f);
            var box = obj.AddComponent<BoxCollider>();
            box.Size = half * 2f;
            box.IsTrigger = trigger;
            return new Item(obj, true, trigger, half, 0f);
        }

        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = size;
        sphere.IsTrigger = trigger;
        return new Item(obj, false, trigger, Vector3.Zero, size);
    }

    private static HashSet<(int, int)> Reference(List<Item> items, PhysicsWorld physics)
    {
        // Holds each pair once, lower index first, so that sets from different rounds can be
        // compared.
        var pairs = new HashSet<(int, int)>();
        for (var i = 0; i < items.Count; i++)
        {
            for (var j = i + 1; j < items.Count; j++)
            {
                // At least one of the two must be a trigger, since two solid colliders raise
                // nothing.
                if ((items[i].IsTrigger || items[j].IsTrigger) && TakesPart(items[i]) && TakesPart(items[j]) && Touch(items[i], items[j])
                    && !physics.GetIgnoreLayerCollision(items[i].Obj.Layer, items[j].Obj.Layer))
                {
                    pairs.Add((i, j));
                }
            }
        }

        return pairs;
    }

    private static bool TakesPart(Item item) => item.Obj.GetComponent<Collider>()!.Enabled;

    private static bool Touch(Item a, Item b)
    {
        var pa = a.Obj.Transform.Position;
        var pb = b.Obj.Transform.Position;
        if (a.IsBox && b.IsBox)
        {
            // Holds only for boxes that are neither turned nor scaled, as here. Faces that just
            // meet count as touching.
            var d = Vector3.Abs(pa - pb);
            var r = a.Half + b.Half;
            return d.X <= r.X && d.Y <= r.Y && d.Z <= r.Z;
        }

        if (!a.IsBox && !b.IsBox)
        {
            return Vector3.Distance(pa, pb) <= a.Radius + b.Radius;
        }

        var (box, sphere) = a.IsBox ? (a, b) : (b, a);
        var c = sphere.Obj.Transform.Position;
        var bc = box.Obj.Transform.Position;
        // Clamping the centre gives the box's nearest point to it. With half extents (1, 0.5, 1.5)
        // and a sphere 1.5 away along x, that point is (1, 0, 0), 0.5 from the centre. A centre
        // inside the box gives distance 0.
        var closest = Vector3.Clamp(c, bc - box.Half, bc + box.Half);
        return Vector3.Distance(closest, c) <= sphere.Radius;
    }
}
