/*
 * Checks which pairs of layers the physics world lets touch when triggers overlap. Ball places a
 * trigger sphere whose recorder writes to one shared journal, so after a host step the journal
 * holds the contacts of the whole scene in the order they were raised. The tests set ignored
 * pairs, step, and compare that list. xUnit builds a new instance for each case, so neither world
 * nor journal carries over.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

public class TriggerContact_IgnoredLayers
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    private SceneObject Ball(string name, Vector3 position, int layer, float radius = 0.5f)
    {
        var obj = new SceneObject(_host.World, name) { Layer = layer };
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        obj.AddComponent(new ContactRecorder { Journal = _journal });
        return obj;
    }

    [Fact]
    public void Ignored_pairs_of_layers_make_no_contact_and_every_other_pair_still_does()
    {
        _host.World.Physics.IgnoreLayerCollision(8, 8);
        _host.World.Physics.IgnoreLayerCollision(3, 9);
        // The small balls have radius 0.5 and lie at most 0.6 apart, under the 1.0 at which they
        // part, so s1 with s2, and e with wall, are missing only because their layers are ignored.
        Ball("s1", Vector3.Zero, 8);
        Ball("s2", new Vector3(0.3f, 0, 0), 8);
        Ball("e", new Vector3(0.6f, 0, 0), 9);

        // A wall wide enough to skip the grid goes through the other path of the contact step.
        Ball("wall", Vector3.Zero, 3, radius: 40f);
        _host.Step();

        Assert.Equal(["s1>e", "e>s1", "s1>wall", "wall>s1", "s2>e", "e>s2", "s2>wall", "wall>s2"], _journal);
        // Set as (3, 9) and asked as (9, 3): the order of the two layers does not matter.
        Assert.True(_host.World.Physics.GetIgnoreLayerCollision(9, 3));
        Assert.False(_host.World.Physics.GetIgnoreLayerCollision(8, 9));
    }

    [Fact]
    public void Pairing_the_layers_again_raises_the_contact_they_are_in()
    {
        var physics = _host.World.Physics;
        physics.IgnoreLayerCollision(8, 8);
        Ball("a", Vector3.Zero, 8);
        Ball("b", new Vector3(0.3f, 0, 0), 8);
        _host.Step();
        Assert.Empty(_journal);

        // Neither ball moves between the steps, so only the changed pairing can raise this
        // contact.
        physics.IgnoreLayerCollision(8, 8, ignore: false);
        _host.Step();
        Assert.Equal(["a>b", "b>a"], _journal);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void A_layer_outside_0_to_31_is_refused(int a, int b) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.World.Physics.IgnoreLayerCollision(a, b));
}
