/*
 * Checks that contacts and ray hits use a collider's real shape after rotation, scale and centre
 * offset. The first test puts a probe shape near a turned cube and counts the entries of the
 * recorder on the cube; the second reads world bounds and casts a ray at a sphere under a scaled
 * parent.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

public class TriggerContact_Shapes
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);

    // A unit cube at the origin turned 45 degrees about y reaches 0.707 along x and z, but its corners
    // along the diagonals are empty: things there touch its world bounds and not the box.
    [Theory]
    [InlineData("sphere", 0.55f, 0.55f, 0.2f, false)]
    [InlineData("sphere", 0.9f, 0f, 0.2f, true)]
    [InlineData("turned-box", 0.62f, 0.62f, 0.3f, false)]
    [InlineData("turned-box", 0.9f, 0f, 0.3f, true)]
    [InlineData("box", 0.55f, 0.55f, 0.3f, false)]
    [InlineData("box", 0.85f, 0f, 0.3f, true)]
    public void Turned_boxes_touch_by_their_own_faces_not_their_world_bounds(string shape, float x, float z, float size, bool touches)
    {
        var cube = new SceneObject(World, "cube");
        cube.Transform.Rotation = Turned;
        cube.AddComponent<BoxCollider>().IsTrigger = true;
        var probe = new List<string>();
        cube.AddComponent(new ContactRecorder { Journal = probe });

        var other = new SceneObject(World, "other");
        other.Transform.Position = new Vector3(x, 0, z);
        if (shape == "sphere")
        {
            other.AddComponent<SphereCollider>().Radius = size;
        }
        else
        {
            other.AddComponent<BoxCollider>().Size = new Vector3(size);
            if (shape == "turned-box")
            {
                other.Transform.Rotation = Turned;
            }
        }

        // This must hold in each row, or a case that expects no contact could pass merely because
        // the bounds were apart.
        Assert.True(cube.GetComponent<BoxCollider>()!.Bounds.Intersects(other.GetComponent<Collider>()!.Bounds));
        _host.Step();
        Assert.Equal(touches ? 1 : 0, probe.Count);
    }

    [Fact]
    public void Scale_and_centre_offset_place_the_shape()
    {
        var parent = new SceneObject(World, "parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new SceneObject(World, "child", parent.Transform);
        var sphere = child.AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        sphere.Center = new Vector3(1, 0, 0);

        var bounds = sphere.Bounds;
        // The offset is scaled too: 10 + 2 × 1 = 12. The radius becomes 2, so the ray from the
        // origin meets the near side at 12 - 2 = 10.
        Assert.Equal(new Vector3(12, 0, 0), bounds.Center);
        Assert.Equal(new Vector3(2, 2, 2), bounds.Extents);
        Assert.True(World.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var hit));
        Assert.Equal(10f, hit.Distance, 4);
    }
}
