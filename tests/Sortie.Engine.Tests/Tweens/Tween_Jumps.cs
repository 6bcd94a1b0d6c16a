/*
 * Checks tweens that carry a transform to a target in one or more hops, in local space and in
 * world space. A jump is a straight line from start to target with a height added on top, so the
 * tests step to known moments and compare the position with that sum. The host is an instance
 * field, and xUnit builds a new instance for each test case, so no tween carries over from one
 * case to another.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Tweens;

public class Tween_Jumps
{
    // Quarter-second frames are exact in binary, so progress lands on hop peaks and ends exactly.
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDelta = 0.25f });

    private World World => _host.World;

    [Theory]
    [InlineData(1, 10f)]
    [InlineData(2, 5f)]
    [InlineData(3, 1.5f)]
    public void Local_jump_peaks_at_its_height_on_each_hop_and_lands_exactly_on_its_target(int jumps, float height)
    {
        var tray = new SceneObject(World, "tray");
        // The parent is moved and turned so that local and world coordinates differ; a jump worked
        // out in world space would not follow the expected local line.
        tray.Transform.Position = new Vector3(3f, 1f, 2f);
        tray.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var soldier = new SceneObject(World, "soldier", tray.Transform);
        var start = new Vector3(0.3f, 0f, -20f);
        var end = new Vector3(0.7f, 0.1f, 0.37f);
        soldier.Transform.LocalPosition = start;

        // Each hop lasts half a second, so every other quarter-second frame is the top of a hop.
        var duration = jumps * 0.5f;
        World.Tweens.LocalJump(soldier.Transform, end, height, jumps, duration);
        // With 2 jumps of height 5 the duration is 1 s and frames 1 to 3 are checked: Y is 0.025 +
        // 5, then 0.05 on landing between hops, then 0.075 + 5. The last frame is left to the
        // exact comparison below.
        for (var frame = 1; frame < 2 * jumps; frame++)
        {
            _host.Step();
            var p = frame * 0.25f / duration;
            var onLine = start.Y + ((end.Y - start.Y) * p);
            var expectedOffset = frame % 2 == 1 ? height : 0f;
            Assert.Equal(onLine + expectedOffset, soldier.Transform.LocalPosition.Y, 4);
        }

        _host.Step();
        Assert.Equal(end, soldier.Transform.LocalPosition);
        Assert.Equal(0, World.Tweens.Count);
    }

    [Fact]
    public void Completing_a_jump_midway_puts_it_on_its_target_at_once()
    {
        var soldier = new SceneObject(World, "soldier");
        var slot = new Vector3(1f, 0f, 2f);
        soldier.Transform.LocalPosition = slot - new Vector3(0f, 0f, 20f);
        var jump = World.Tweens.LocalJump(soldier.Transform, slot, 10f, 1, 0.5f);
        _host.Step();
        Assert.NotEqual(slot, soldier.Transform.LocalPosition);

        // Complete returns how many tweens it finished for this transform, here the one jump.
        Assert.Equal(1, World.Tweens.Complete(soldier.Transform));
        Assert.Equal(slot, soldier.Transform.LocalPosition);
        Assert.False(jump.IsActive);

        // Lifted after completing, as a selected soldier is; nothing pulls it back.
        soldier.Transform.Position += Vector3.UnitY;
        _host.Step(4);
        Assert.Equal(slot + Vector3.UnitY, soldier.Transform.Position);
    }

    [Fact]
    public void World_jump_hops_along_world_up_under_a_rotated_scaled_parent()
    {
        var holder = new SceneObject(World, "holder");
        // Turned and unevenly scaled, the parent has an up direction and a unit length of its own,
        // so a hop made in its space would miss the expected midpoint.
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f);
        holder.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        var unit = new SceneObject(World, "unit", holder.Transform);
        unit.Transform.Position = new Vector3(-2f, 0f, 0f);
        var end = new Vector3(2f, 0f, 4f);

        World.Tweens.Jump(unit.Transform, end, 3f, 1, 1f);
        // Two of four frames is the top of the only hop: X is halfway from -2 to 2, Z halfway from
        // 0 to 4, and Y is the full height of 3.
        _host.Step(2);
        var mid = unit.Transform.Position;
        Assert.Equal(0f, mid.X, 4);
        Assert.Equal(3f, mid.Y, 4);
        Assert.Equal(2f, mid.Z, 4);

        _host.Step(2);
        // A tolerance is used because the world position is worked out through the parent's
        // rotation and scale, which leaves rounding.
        Assert.True(Vector3.Distance(end, unit.Transform.Position) < 1e-4f);
    }
}
