/*
 * Checks that a canvas such as a health bar keeps a fixed facing in world space. Each test puts
 * the component on a child object, turns or moves the parent or sets a look direction, steps one
 * frame and reads the resulting world axes. The forward axis must be the opposite of the look
 * direction, with the canvas upright.
 */
using System.Numerics;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Battle;

public class CanvasRotater_Facing
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case steps its own
    /// world.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The last direction is tilted and longer than 1, so it also needs normalising: (0, 1, -1)
    /// should give a forward of about (0, -0.707, 0.707).
    /// </summary>
    public static TheoryData<Vector3> Directions => new()
    {
        -Vector3.UnitZ,
        Vector3.UnitX,
        new Vector3(0f, 1f, -1f),
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void It_looks_against_its_direction_with_world_up_whatever_the_parent_does(Vector3 lookDirection)
    {
        var (parent, rotater) = MakeHealthBar();
        rotater.lookDirection = lookDirection;
        _host.Step();
        var expected = Vector3.Normalize(-lookDirection);
        AssertNear(expected, rotater.Transform.Forward);

        // Turning the parent on all three axes after the first frame shows that the facing is
        // worked out again and not inherited.
        parent.Rotation = Quaternion.CreateFromYawPitchRoll(1.2f, 0.4f, -0.3f);
        parent.Position = new Vector3(4f, 0f, 9f);
        _host.Step();

        AssertNear(expected, rotater.Transform.Forward);
        // Forward alone leaves the roll about that axis open; a level right axis and an upward up
        // axis settle it.
        Assert.True(MathF.Abs(rotater.Transform.Right.Y) < 1e-5f, "The canvas's right axis should stay level.");
        Assert.True(rotater.Transform.Up.Y > 0f, "The canvas should stay upright.");
    }

    [Fact]
    public void By_default_it_faces_the_camera_unturned()
    {
        var (parent, rotater) = MakeHealthBar();
        // If the child inherited this quarter turn, its forward would point along X instead of Z.
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        _host.Step();

        AssertNear(Vector3.UnitZ, rotater.Transform.Forward);
        AssertNear(Vector3.UnitY, rotater.Transform.Up);
    }

    [Fact]
    public void A_direction_with_no_length_is_reported()
    {
        var (_, rotater) = MakeHealthBar();
        rotater.lookDirection = Vector3.Zero;

        // A zero vector cannot be normalised into a facing, and the error has to come out of the
        // step itself.
        var error = Assert.Throws<InvalidOperationException>(() => _host.Step());

        Assert.Contains("look direction", error.Message);
    }

    /// <summary>
    /// Returns the parent's transform because the tests turn the parent, never the bar itself.
    /// </summary>
    private (Transform Parent, CanvasRotater Rotater) MakeHealthBar()
    {
        var enemy = new SceneObject(_host.World, "enemy");
        var bar = new SceneObject(_host.World, "bar", enemy.Transform);
        return (enemy.Transform, bar.AddComponent<CanvasRotater>());
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");
}
