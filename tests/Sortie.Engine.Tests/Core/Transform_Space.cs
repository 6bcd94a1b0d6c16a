/*
 * Checks the geometry of transforms and the camera against values worked out by hand. World
 * placement follows from the chain of parents, and the tests mix reads and moves to make sure that
 * no descendant returns a stale value. The others cover reparenting, component lookup through a
 * hierarchy, and the round trip from world point to screen and back to a ray. Vectors are compared
 * through Near, since rotations leave small rounding errors.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Core;

public class Transform_Space
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Compares by distance, so the tolerance covers the error of all three axes together. It is
    /// absolute and does not grow with the coordinates.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_follows_parent_position_rotation_and_scale()
    {
        var parent = new SceneObject(_host.World, "p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject(_host.World, "c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Turning +z a quarter about y points it along +x.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, parent.Transform.Forward);

        parent.Transform.Position = new Vector3(0, 5, 0);
        // The offset from the parent is still (2, 0, 0): the local (0, 0, 1), doubled by the scale
        // and turned onto +x.
        Near(new Vector3(2, 5, 0), child.Transform.Position);

        child.Transform.Position = new Vector3(0, 5, 4);
        // The way back undoes the steps in reverse: less the parent's position (0, 0, 4), turned
        // back (-4, 0, 0), divided by the scale of 2 (-2, 0, 0).
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);
    }

    [Theory]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("nothing")]
    public void Descendants_follow_every_move_of_an_ancestor_whatever_was_read_between(string read)
    {
        var root = new SceneObject(_host.World, "root");
        var mid = new SceneObject(_host.World, "mid", root.Transform);
        // With the leaf's own offset this puts the leaf at (1, 0, 1) in the root's space, the
        // vector turned in the check below.
        mid.Transform.LocalPosition = new Vector3(1, 0, 0);
        var leaf = new SceneObject(_host.World, "leaf", mid.Transform);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        var sibling = new SceneObject(_host.World, "sibling", mid.Transform);

        for (var step = 1; step <= 4; step++)
        {
            // Moved, then only part of the tree brought up to date, then moved again, as a battle's passes do.
            root.Transform.Position = new Vector3(0, step, 0);
            // The case "nothing" matches no branch, so the leaf is left unread between the two
            // moves.
            switch (read)
            {
                case "position":
                    _ = leaf.Transform.Position;
                    break;
                case "rotation":
                    _ = leaf.Transform.Rotation;
                    break;
            }

            // The sibling shares root and mid with the leaf, so this read can bring the ancestors
            // up to date while the leaf is not. The second move must still reach the leaf.
            _ = sibling.Transform.Rotation;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * MathF.PI / 2);
            root.Transform.SetPositionAndRotation(new Vector3(10 * step, 0, 0), turn);

            // In step 1 a quarter turn takes (1, 0, 1) to (1, 0, -1), so the leaf is expected at
            // (11, 0, -1).
            Near(new Vector3(10 * step, 0, 0) + Vector3.Transform(new Vector3(1, 0, 1), turn), leaf.Transform.Position);
            Near(Vector3.Transform(Vector3.UnitZ, turn), leaf.Transform.Forward);
        }
    }

    [Fact]
    public void Turns_below_a_moved_ancestor_reach_descendants_whose_rotation_was_read_before_the_move()
    {
        var root = new SceneObject(_host.World, "root");
        var mid = new SceneObject(_host.World, "mid", root.Transform);
        var leaf = new SceneObject(_host.World, "leaf", mid.Transform);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        for (var step = 1; step <= 3; step++)
        {
            // A move leaves world rotations as they were worked out; a turn after it must still reach the leaf.
            _ = leaf.Transform.Rotation;
            root.Transform.Position = new Vector3(step, 0, 0);
            _ = leaf.Transform.Rotation;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * MathF.PI / 3);
            // Turns mid, not the moved root, so the change starts halfway down the chain, below an
            // ancestor that has only changed position.
            mid.Transform.LocalRotation = turn;

            Near(Vector3.Transform(Vector3.UnitZ, turn), leaf.Transform.Forward);
            // Mid sits at the root's origin, so only the leaf's offset is turned. In step 3 the
            // half turn gives (3, 0, -1).
            Near(new Vector3(step, 0, 0) + Vector3.Transform(Vector3.UnitZ, turn), leaf.Transform.Position);
            root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, step * 0.1f);
            // The inner rotation applies first and the root's after it; swapping them would give a
            // different direction.
            Near(Vector3.Transform(Vector3.Transform(Vector3.UnitZ, turn), root.Transform.Rotation), leaf.Transform.Forward);
            // The checks at the top of the next pass leave out the root's rotation, so it has to
            // be undone here.
            root.Transform.Rotation = Quaternion.Identity;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_placement_only_when_asked(bool keep)
    {
        var parent = new SceneObject(_host.World, "p");
        parent.Transform.Position = new Vector3(0, 0, -5);
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var obj = new SceneObject(_host.World, "o");
        obj.Transform.Position = new Vector3(4, 1, 1);

        obj.Transform.SetParent(parent.Transform, keep);

        if (keep)
        {
            // To stay at (4, 1, 1) under this parent, the local position has to become (2, 1, 6)
            // and the local x scale one half.
            Near(new Vector3(4, 1, 1), obj.Transform.Position);
            Near(Vector3.One, obj.Transform.LossyScale);
        }
        else
        {
            Near(new Vector3(4, 1, 1), obj.Transform.LocalPosition);
            // The old numbers are now read in the parent's space: 4 doubled by the x scale is 8,
            // and 1 less 5 is -4.
            Near(new Vector3(8, 1, -4), obj.Transform.Position);
        }

        Assert.Same(obj.Transform, parent.Transform.GetChild(0));
        Assert.DoesNotContain(obj, _host.World.Roots);
    }

    [Fact]
    public void Lookups_search_the_root_first_then_depth_first_and_skip_inactive()
    {
        var root = new SceneObject(_host.World, "root");
        var a = new SceneObject(_host.World, "a", root.Transform);
        var a1 = new SceneObject(_host.World, "a1", a.Transform);
        var b = new SceneObject(_host.World, "b", root.Transform);
        var deep = a1.AddComponent(new Probe { Label = "deep" });
        b.AddComponent(new Probe { Label = "b" });

        // deep lies two levels down and b only one, so finding deep first shows that a's branch is
        // searched to the bottom before b.
        Assert.Same(deep, root.GetComponentInChildren<Probe>());
        // Only a is switched off; a1 below it is skipped as well, because it has an inactive
        // ancestor.
        a.SetActive(false);
        Assert.Equal("b", root.GetComponentInChildren<Probe>()!.Label);
        Assert.Same(deep, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Equal("b", _host.World.FindFirst<Probe>()!.Label);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void Camera_projection_and_ray_agree(int width, int height)
    {
        _host.World.Screen.Resize(width, height);
        var cam = new SceneObject(_host.World, "cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 20, -15);
        // A positive turn about x tips the forward axis from +z downwards, so the camera looks at
        // the ground from above and behind.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 50f * MathF.PI / 180f);
        Assert.Same(cam, _host.World.MainCamera);

        var point = new Vector3(3, 0, 4);
        var screen = cam.WorldToScreenPoint(point);
        // The point lies at x = 3 and the camera at x = 0 without any sideways turn, so it must
        // land in the right half of the screen.
        Assert.InRange(screen.X, width / 2f, width);
        Assert.True(screen.Z > 0);

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Solves origin.Y + t * direction.Y = 0, the place where the ray meets the plane y = 0 in
        // which the point lies.
        var t = -ray.Origin.Y / ray.Direction.Y;
        Near(point, ray.GetPoint(t), 1e-2f);

        // The centre of the screen looks straight down the camera's forward axis.
        var centre = cam.ScreenPointToRay(new Vector2(width / 2f, height / 2f));
        Near(cam.Transform.Forward, centre.Direction);
    }
}
