/*
 * Checks which collider a ray or an overlap sphere finds, and the distance, point and normal it
 * reports. Most tests shoot one shared ray straight down from y 10 at boxes placed under it, while
 * the others aim along z at a turned box and a sphere. The expected numbers follow from the boxes'
 * default side of 1, which puts the top face half a unit above the box's position.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

public class Raycast_Nearest
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    private static readonly Ray Down = new(new Vector3(0, 10, 0), -Vector3.UnitY);

    /// <summary>Three boxes stacked under the ray: "high" at y 6 on layer 3, "mid" at y 3 on layer 5, "low" at y 0 on layer 8.</summary>
    private void Stack()
    {
        Box("high", new Vector3(0, 6, 0), layer: 3);
        Box("mid", new Vector3(0, 3, 0), layer: 5);
        Box("low", Vector3.Zero, layer: 8);
    }

    /// <summary>
    /// The box keeps its default size, on which the expected distances in these tests rely.
    /// </summary>
    private BoxCollider Box(string name, Vector3 position, int layer = 0, bool trigger = false)
    {
        var obj = new SceneObject(World, name) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        return box;
    }

    [Theory]
    [InlineData(new[] { 3, 5, 8 }, "high")]
    [InlineData(new[] { 5, 8 }, "mid")]
    [InlineData(new[] { 8 }, "low")]
    [InlineData(new[] { 3, 8 }, "high")]
    [InlineData(new[] { 8, 0, 31 }, "low")]
    [InlineData(new[] { 0, 1, 31 }, null)]
    public void Hits_the_nearest_collider_on_the_mask_and_none_off_it(int[] layers, string? expected)
    {
        Stack();
        // The mask alone decides what may be hit: with layers 5 and 8 the ray passes through
        // "high" and stops at "mid". Layers 0, 1 and 31 hold nothing here, so that mask gives a
        // miss.
        int mask = LayerMask.GetMask(layers);

        var hit = World.Physics.Raycast(Down, out var h, 1000f, mask);

        Assert.Equal(expected is not null, hit);
        if (expected is not null)
        {
            Assert.Equal(expected, h.SceneObject.Name);
            var top = expected switch { "high" => 6.5f, "mid" => 3.5f, _ => 0.5f };
            // The ray starts at y 10, so "mid" with its top at 3.5 is hit at distance 6.5.
            Assert.Equal(10f - top, h.Distance, 4);
            Assert.Equal(new Vector3(0, top, 0), h.Point);
            Assert.Equal(Vector3.UnitY, h.Normal);
        }
    }

    [Theory]
    [InlineData(3.4f, false)]
    [InlineData(3.5f, true)]
    [InlineData(1000f, true)]
    public void Respects_the_length_of_the_ray(float maxDistance, bool hits)
    {
        Box("high", new Vector3(0, 6, 0));
        // The top face lies at y 6.5, exactly 3.5 below the start, so a length equal to the
        // distance still hits and 3.4 falls short.
        Assert.Equal(hits, World.Physics.Raycast(Down, out _, maxDistance, LayerMask.AllLayers));
    }

    [Fact]
    public void Misses_return_false_and_a_hit_that_holds_nothing()
    {
        Box("aside", new Vector3(5, 0, 0));
        Assert.False(World.Physics.Raycast(Down, out var h, 1000f, LayerMask.AllLayers));
        // After a miss, reading the collider throws rather than handing back null.
        Assert.Throws<InvalidOperationException>(() => h.Collider);
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_are_never_hit()
    {
        Stack();
        // The three boxes are taken out in three different ways. This relies on the first box
        // found being "high" and on the roots standing in the order Stack made them: 1 is "mid", 2
        // is "low".
        var high = World.FindFirst<BoxCollider>()!;
        high.Enabled = false;
        World.Roots[1].SetActive(false);
        World.Destroy(World.Roots[2]);

        Assert.False(World.Physics.Raycast(Down, out _, 1000f, LayerMask.AllLayers));

        // Enabling the collider again is enough to bring it back into queries, with no step run in
        // between.
        high.Enabled = true;
        Assert.True(World.Physics.Raycast(Down, out var h, 1000f, LayerMask.AllLayers));
        Assert.Equal("high", h.SceneObject.Name);
    }

    [Fact]
    public void Triggers_count_unless_left_out()
    {
        Box("trigger", new Vector3(0, 6, 0), trigger: true);
        Box("solid", Vector3.Zero);

        Assert.True(World.Physics.Raycast(Down, out var h, 1000f, LayerMask.AllLayers));
        Assert.Equal("trigger", h.SceneObject.Name);
        // Leaving triggers out must let the ray go on to the solid box behind, not end it at the
        // trigger.
        Assert.True(World.Physics.Raycast(Down, out h, 1000f, LayerMask.AllLayers, includeTriggers: false));
        Assert.Equal("solid", h.SceneObject.Name);
    }

    [Fact]
    public void A_turned_scaled_box_is_hit_on_its_own_faces()
    {
        // A 2 x 2 x 2 box turned 45 degrees about y: its edge points at a ray along +z.
        var box = Box("turned", new Vector3(0, 0, 10));
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var along = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(World.Physics.Raycast(along, out var h));
        // Half a side is 1, so the edge stands sqrt(2), about 1.414, from the centre and the ray
        // meets it at about 8.586.
        Assert.Equal(10f - MathF.Sqrt(2f), h.Distance, 3);

        // Straight down through a corner of the box's world bounds that the turned box leaves empty.
        var corner = new Vector3(1.2f, 0, 10 - 1.2f);
        // The bounds reach 1.414 from the centre along x and z, so 1.2 on both lies inside them.
        // The turned box itself holds only points where the two offsets add up to at most 1.414,
        // and here they add up to 2.4. Testing the bounds alone would report a false hit.
        Assert.True(box.Bounds.Contains(corner));
        Assert.False(World.Physics.Raycast(new Ray(corner + (Vector3.UnitY * 5), -Vector3.UnitY), out _));
    }

    [Fact]
    public void A_sphere_is_hit_at_its_surface_and_not_from_inside()
    {
        var obj = new SceneObject(World, "ball");
        obj.Transform.Position = new Vector3(0, 0, 5);
        obj.AddComponent<SphereCollider>().Radius = 1f;

        Assert.True(World.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h));
        Assert.Equal(4f, h.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, h.Normal);
        // This ray starts at the sphere's centre, and the far surface it leaves through does not
        // count as a hit.
        Assert.False(World.Physics.Raycast(new Ray(new Vector3(0, 0, 5), Vector3.UnitZ), out _));
    }

    [Fact]
    public void OverlapSphere_finds_the_colliders_it_touches_on_the_mask()
    {
        Stack();
        var found = new List<Collider>();

        // The sphere's centre is 1 from the underside of "high" (5.5) and 1 from the top of "mid"
        // (3.5), both within 1.1, while "low" is 4 away.
        Assert.Equal(2, World.Physics.OverlapSphere(new Vector3(0, 4.5f, 0), 1.1f, found));
        Assert.Equal(1, World.Physics.OverlapSphere(new Vector3(0, 4.5f, 0), 1.1f, found, LayerMask.GetMask(3)));
        // The same list served both calls and ends with one entry, so a call has to replace the
        // earlier results, not add to them.
        Assert.Equal("high", Assert.Single(found).Name);
    }
}
