/*
 * Checks when entering a trigger contact is reported, to whom and in which order. Ball places
 * spheres whose recorders write to one journal, and each test moves, disables, destroys or
 * launches them, steps the host and compares the journal. Order matters in these comparisons: the
 * side registered first is told first. One test needs a host that logs component errors instead of
 * throwing them, so it builds its own host and journal.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

public class TriggerContact_Enter
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    private World World => _host.World;

    /// <summary>
    /// With the default radius of 0.5, two balls touch when their centres are at most 1 apart.
    /// </summary>
    private SceneObject Ball(string name, Vector3 position, bool trigger = true, float radius = 0.5f)
    {
        var obj = new SceneObject(World, name);
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        obj.AddComponent(new ContactRecorder { Journal = _journal });
        return obj;
    }

    [Fact]
    public void Raised_once_on_entering_to_both_sides_and_again_after_separating()
    {
        var a = Ball("a", Vector3.Zero);
        Ball("b", new Vector3(3, 0, 0), trigger: false);
        _host.Step();
        // The centres are 3 apart, so nothing is raised yet.
        Assert.Empty(_journal);

        a.Transform.Position = new Vector3(2.5f, 0, 0);
        _host.Step();
        Assert.Equal(["a>b", "b>a"], _journal);

        a.Transform.Position = new Vector3(2.6f, 0, 0);
        _host.Step(5);
        // Moving while still in touch, from 0.5 to 0.4 apart, must not raise the contact again
        // over five steps.
        Assert.Equal(2, _journal.Count);

        a.Transform.Position = new Vector3(0, 5, 0);
        // This step is needed: the pair must be seen apart once, or coming back would count as the
        // same contact carried on.
        _host.Step();
        a.Transform.Position = new Vector3(3, 0.2f, 0);
        _host.Step();
        Assert.Equal(["a>b", "b>a", "a>b", "b>a"], _journal);
    }

    [Fact]
    public void Two_solid_colliders_raise_nothing()
    {
        Ball("a", Vector3.Zero, trigger: false);
        Ball("b", new Vector3(0.5f, 0, 0), trigger: false);
        _host.Step(2);
        Assert.Empty(_journal);
    }

    [Fact]
    public void A_collider_enabled_again_raises_its_contact_again()
    {
        var a = Ball("a", Vector3.Zero);
        Ball("b", new Vector3(0.5f, 0, 0));
        _host.Step();
        _journal.Clear();

        var sphere = a.GetComponent<SphereCollider>()!;
        sphere.Enabled = false;
        _host.Step();
        Assert.Empty(_journal);
        // Disabling ends the contact at the next step without any entry in the journal.
        Assert.Equal(0, World.Physics.ContactCount);

        // Contacts come in order of registration, and the collider enabled again now counts as the newer.
        sphere.Enabled = true;
        _host.Step();
        Assert.Equal(["b>a", "a>b"], _journal);
    }

    [Fact]
    public void Destroying_objects_inside_a_contact_is_safe_and_ends_their_contacts()
    {
        // The bullet touches the wall and the target in one step; it destroys itself and the target at the first contact.
        var bullet = Ball("bullet", Vector3.Zero);
        var wall = Ball("wall", new Vector3(0.6f, 0, 0), trigger: false);
        var target = Ball("target", new Vector3(-0.6f, 0, 0), trigger: false);
        // The bullet's contact with the wall comes first, as the wall was made before the target.
        bullet.GetComponent<ContactRecorder>()!.OnContact = other =>
        {
            World.Destroy(bullet);
            World.Destroy(target);
        };

        _host.Step();
        // The wall still hears of the bullet, though the bullet was destroyed while being told.
        // The bullet's contact with the target, found in the same step, is dropped.
        Assert.Equal(["bullet>wall", "wall>bullet"], _journal);
        Assert.True(bullet.IsDestroyed);
        Assert.True(target.IsDestroyed);
        // Only the wall's collider is left.
        Assert.Equal(1, World.Physics.ColliderCount);

        // The new ball touches the wall, which shows that contacts still work after the
        // destruction.
        Ball("next", new Vector3(0.6f, 0.2f, 0));
        _host.Step();
        Assert.Equal(["bullet>wall", "wall>bullet", "wall>next", "next>wall"], _journal);
        Assert.False(wall.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fast_body_does_not_pass_through_a_thin_wall_unseen(bool continuous)
    {
        // With continuous contacts off, the same flight must go unnoticed, which proves the
        // setting is what catches it.
        World.Physics.ContinuousContacts = continuous;
        var wallObj = new SceneObject(World, "wall");
        wallObj.Transform.Position = new Vector3(0, 0, 15);
        var wall = wallObj.AddComponent<BoxCollider>();
        wall.Size = new Vector3(20, 5, 0.2f);
        wall.IsTrigger = true;
        wallObj.AddComponent(new ContactRecorder { Journal = _journal });

        // 600 units a second covers 10 units a frame: it is never inside the wall at the end of a step.
        var bullet = Ball("bullet", Vector3.Zero, trigger: false, radius: 0.1f);
        var body = bullet.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.AddForce(new Vector3(0, 0, 600), ForceMode.VelocityChange);

        _host.Step(3);
        // The steps end at z 10, 20 and 30, while the wall spans 14.9 to 15.1, so it is crossed
        // within the second step. The bullet flies on unslowed.
        Assert.Equal(30f, bullet.Transform.Position.Z, 3);
        string[] expected = continuous ? ["wall>bullet", "bullet>wall"] : [];
        Assert.Equal(expected, _journal);
    }

    [Fact]
    public void A_throwing_contact_is_logged_and_the_others_still_arrive()
    {
        // A host with default options would let the exception out of Step, and nothing could be
        // checked afterwards.
        var host = new HeadlessHost(new HeadlessOptions { ThrowOnComponentError = false });
        var journal = new List<string>();
        SceneObject Make(string name, float x)
        {
            var obj = new SceneObject(host.World, name);
            obj.Transform.Position = new Vector3(x, 0, 0);
            obj.AddComponent<SphereCollider>().IsTrigger = true;
            obj.AddComponent(new ContactRecorder { Journal = journal });
            return obj;
        }

        Make("a", 0).GetComponent<ContactRecorder>()!.OnContact = _ => throw new InvalidOperationException("bang");
        Make("b", 0.5f);

        host.Step();
        // The recorder writes its entry before it runs OnContact, so "a>b" is there despite the
        // throw; "b>a" shows that the other side was still told.
        Assert.Equal(["a>b", "b>a"], journal);
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("OnTriggerEnter on 'a'", StringComparison.Ordinal) && e.Message.Contains("bang", StringComparison.Ordinal));
    }

    [Fact]
    public void A_throwing_contact_surfaces_in_tests()
    {
        Ball("a", Vector3.Zero).GetComponent<ContactRecorder>()!.OnContact = _ => throw new InvalidOperationException("bang");
        Ball("b", new Vector3(0.5f, 0, 0));
        // With the default options the exception leaves Step with its own type, not wrapped, since
        // Throws accepts no other.
        Assert.Throws<InvalidOperationException>(() => _host.Step());
    }
}
