/*
 * Checks how bodies gain velocity from pushes, forces and gravity, lose it to drag, and turn it
 * into movement. Body makes a body with a given mass, and the host then steps it at a fixed 0.1
 * seconds, so ten steps make one second and the expected values can be worked out by hand.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

public class Rigidbody_Motion
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDelta = 0.1f });

    private World World => _host.World;

    private Rigidbody Body(float mass = 1f, bool gravity = true)
    {
        var obj = new SceneObject(World, "body");
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        return body;
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    [InlineData(ForceMode.Impulse, 0.5f, 20f)]
    public void A_push_sets_the_velocity_and_the_body_carries_on_at_it(ForceMode mode, float mass, float expectedSpeed)
    {
        var body = Body(mass, gravity: false);
        body.AddForce(new Vector3(0, 0, -10), mode);
        // Both modes act at once, before a step runs. An impulse is divided by the mass (10 / 2 =
        // 5, 10 / 0.5 = 20), while a velocity change ignores it.
        Assert.Equal(new Vector3(0, 0, -expectedSpeed), body.Velocity);

        _host.Step(10);
        Assert.Equal(-expectedSpeed, body.Transform.Position.Z, 3);
        Assert.Equal(new Vector3(0, 0, -expectedSpeed), body.Velocity);
    }

    [Fact]
    public void Gravity_pulls_down_at_its_rate_and_can_be_changed()
    {
        var body = Body();
        _host.Step(10);
        Assert.Equal(-9.81f, body.Velocity.Y, 3);

        // Velocity first, then position: after n steps of dt the fall is g dt^2 n(n+1)/2.
        Assert.Equal(-9.81f * 0.01f * 55f, body.Transform.Position.Y, 3);

        World.Physics.Gravity = new Vector3(0, 0, 5);
        _host.Step(2);
        // Two steps of 0.1 at 5 give 1.
        Assert.Equal(1f, body.Velocity.Z, 3);
    }

    [Fact]
    public void A_force_acts_over_one_step_and_drag_slows()
    {
        var body = Body(mass: 2f, gravity: false);
        body.AddForce(new Vector3(20, 0, 0));
        _host.Step();
        // With no mode given the push is a force spread over the step: 20 / 2 * 0.1 = 1.
        Assert.Equal(1f, body.Velocity.X, 4);
        _host.Step();
        // The force is used up by the first step; if it stayed, the speed would now be 2.
        Assert.Equal(1f, body.Velocity.X, 4);

        body.Drag = 10f;
        _host.Step();
        // The speed is divided by 1 + drag * dt, here 1 + 10 * 0.1 = 2. Multiplying by 1 - drag *
        // dt would stop the body dead instead.
        Assert.Equal(0.5f, body.Velocity.X, 4);
    }

    [Fact]
    public void Kinematic_inactive_and_disabled_bodies_stay_put()
    {
        var kinematic = Body();
        kinematic.IsKinematic = true;
        var inactive = Body();
        inactive.SceneObject.SetActive(false);
        var disabled = Body();
        disabled.Enabled = false;

        _host.Step(5);
        Assert.Equal(Vector3.Zero, kinematic.Transform.Position);
        Assert.Equal(Vector3.Zero, inactive.Transform.Position);
        Assert.Equal(Vector3.Zero, disabled.Transform.Position);
        // Just one of the three bodies is still counted, although none of them moved.
        Assert.Equal(0, World.Physics.BodyCount - 1);
    }

    [Fact]
    public void A_body_moves_a_child_by_its_world_position()
    {
        var parent = new SceneObject(World, "parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new SceneObject(World, "child", parent.Transform);
        var body = child.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 1);

        _host.Step(10);
        // The velocity is in world space, so one second takes the child from (5, 0, 0) to (5, 0,
        // 1). Added to the local position, it would be turned by the parent and end at (6, 0, 0).
        var p = child.Transform.Position;
        Assert.Equal(5f, p.X, 4);
        Assert.Equal(1f, p.Z, 4);
    }
}
