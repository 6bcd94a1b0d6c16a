/*
 * Builds shipped levels through the same route the game uses, a registered template instantiated
 * in a world, and compares the resulting tree with the level's definition. The constructor
 * registers the content, and the Instantiate helper turns a bare level name into a tree at the
 * origin. The tests then cover the general shape, the spacing of places, ray hits on trays, the
 * wall with its health bar, and the independence of two copies. Tray parts are found by child
 * index, so the order of children is part of what is checked.
 */
using System.Numerics;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Hosting;
using Sortie.Engine.Physics;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Content;

public class LevelBuilder_Tree
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so each one has its
    /// own world and its own loaded content.
    /// </summary>
    private readonly GameContent _content = GameContent.Load(ContentFolder.Shipped);

    public LevelBuilder_Tree() => _content.Register(_host.World);

    private World World => _host.World;

    [Theory]
    [InlineData("L1_1")]
    [InlineData("L2_1")]
    [InlineData("L3_2")]
    public void A_shipped_level_builds_the_tree_the_level_expects(string name)
    {
        var definition = _content.FindLevel(name)!;
        var root = Instantiate(name);

        var level = root.GetComponent<Level>();
        Assert.NotNull(level);
        // A level file may leave the soldier type count out, and the built level then has 3.
        Assert.Equal(definition.SoldierTypeCount ?? 3, level.soldierTypeCount);
        Assert.Equal(definition.StartDealCount, level.startDealCount);
        Assert.False(level.completed);
        // The definition holds bare wave names while templates carry their folder, so "W_Intro"
        // has to come back as "Waves/W_Intro".
        Assert.Equal(definition.LevelWaves.Select(w => "Waves/" + w.WavePrefab), level.levelWaves.Select(w => w.wavePrefab?.Name));
        Assert.Equal(definition.LevelWaves.Select(w => w.Time), level.levelWaves.Select(w => w.time));
        // The soldiers are joined into text because tuples would compare two collections by
        // reference and differ even with equal contents.
        Assert.Equal(definition.TutorialTrays.Select(t => (t.Index, string.Join(",", t.Soldiers))), level.tutorialTrays.Select(t => (t.index, string.Join(",", t.soldiers))));
        Assert.Equal(definition.ForcedMoves.Select(m => (m.FromTray, m.ToTray)), level.forcedMoves.Select(m => (m.fromTray, m.toTray)));

        Assert.NotNull(root.GetComponentInChildren<Environments>());
        var elements = root.GetComponentInChildren<Elements>()!;
        Assert.NotNull(elements.traysHolder);
        Assert.NotNull(elements.wavesHolder);
        Assert.NotNull(elements.soldiersInBattleFieldHolder);

        var trays = elements.traysHolder.Children;
        Assert.Equal(definition.Trays.Count, trays.Count);
        for (var i = 0; i < trays.Count; i++)
        {
            var tray = trays[i];
            Assert.NotNull(tray.SceneObject.GetComponent<Tray>());
            Assert.Equal(_content.TrayLayer, tray.SceneObject.Layer);
            Assert.NotNull(tray.SceneObject.GetComponent<BoxCollider>());
            Assert.Equal(definition.Trays[i].Position, tray.Position);

            // The four children have fixed places: 0 is the visible mesh, 1 holds the places, 2 is
            // an empty holder and 3 is the flag, which starts inactive. Reordering them in the
            // builder breaks every lookup by index here.
            Assert.Equal(4, tray.ChildCount);
            Assert.NotNull(tray.GetChild(0).SceneObject.GetComponent<MeshRenderer>());
            var places = tray.GetChild(1);
            // Places are compared in the tray's own space, whereas the tray itself is compared by
            // its world position above.
            Assert.Equal(definition.Trays[i].Places, places.Children.Select(p => p.LocalPosition));
            // A freshly built level has nothing standing on its places yet.
            Assert.All(places.Children, p => Assert.Equal(0, p.ChildCount));
            Assert.Equal(0, tray.GetChild(2).ChildCount);
            var flag = tray.GetChild(3).SceneObject;
            Assert.NotNull(flag.GetComponent<MeshRenderer>());
            Assert.False(flag.ActiveSelf);
        }
    }

    [Fact]
    public void Places_given_as_a_count_run_along_the_tray_bottom_first()
    {
        var tray = Instantiate("L2_1").GetComponentInChildren<Elements>()!.traysHolder.GetChild(0);

        var z = tray.GetChild(1).Children.Select(p => p.LocalPosition.Z).ToArray();

        Assert.Equal(4, z.Length);
        // Equality with the sorted copy means z never falls from one place to the next, so index 0
        // is the bottom.
        Assert.Equal(z.Order(), z);
        // A sum of zero, to three decimals, means the row is centred on the tray. Offsets of -1.5,
        // -0.5, 0.5 and 1.5 would pass, while 0, 1, 2 and 3 sum to 6 and fail.
        Assert.Equal(0f, z.Sum(), 3);
    }

    [Fact]
    public void A_tap_ray_against_the_tray_layer_hits_the_tray_under_it()
    {
        var root = Instantiate("L2_1");
        var trays = root.GetComponentInChildren<Elements>()!.traysHolder;
        var mask = _content.Properties.trayLayerMask;

        for (var i = 0; i < trays.ChildCount; i++)
        {
            var tray = trays.GetChild(i);
            // Aims at the last place, the far end of the row, so a collider too short to cover its
            // places is caught.
            var top = tray.GetChild(1).GetChild(tray.GetChild(1).ChildCount - 1).Position;
            // The ray starts 10 above the place and points straight down. No step runs after
            // building, so the colliders must answer queries at once.
            var hit = World.Physics.Raycast(new Ray(top + new Vector3(0f, 10f, 0f), -Vector3.UnitY), out var found, 100f, mask);

            Assert.True(hit, $"the ray missed tray {i}");
            // Comparing Tray components also catches a ray that lands on a neighbouring tray's
            // collider.
            Assert.Same(tray.SceneObject.GetComponent<Tray>(), found.SceneObject.GetComponent<Tray>());
        }
    }

    [Fact]
    public void The_wall_carries_its_tag_a_trigger_and_a_world_space_health_bar()
    {
        var definition = _content.FindLevel("L1_2")!.Mechanics;
        var mechanics = Instantiate("L1_2").GetComponentInChildren<Mechanics>()!;

        var wall = mechanics.finalWall.SceneObject;
        Assert.Equal("FinalWall", wall.Tag);
        Assert.True(wall.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(definition.WallPosition, mechanics.finalWall.Position);
        Assert.Equal(definition.BattleFieldStartZ, mechanics.battleFieldStartPosition.Position.Z);
        Assert.Equal(CanvasRenderMode.WorldSpace, mechanics.healthSliderImage.Canvas!.RenderMode);
        // Image and text must share one canvas, so the world-space mode checked on the image holds
        // for the text as well.
        Assert.Same(mechanics.healthSliderImage.Canvas, mechanics.healthText.Canvas);
    }

    [Fact]
    public void Every_instantiation_is_a_fresh_tree_with_its_own_wave_records()
    {
        var first = Instantiate("L2_2").GetComponent<Level>()!;
        var second = Instantiate("L2_2").GetComponent<Level>()!;

        // Changes one copy only; if the builder handed out the template's own record, the second
        // level would show 99 too.
        first.levelWaves[0].time = 99f;

        Assert.NotSame(first.levelWaves[0], second.levelWaves[0]);
        Assert.NotEqual(99f, second.levelWaves[0].time);
        Assert.NotSame(first.SceneObject.GetComponentInChildren<Tray>(), second.SceneObject.GetComponentInChildren<Tray>());
    }

    /// <summary>
    /// Placing the root at the origin without rotation is what lets the tests compare world
    /// positions directly with those in the level file. The template is asserted first so a wrong
    /// name fails here and not inside the instantiation.
    /// </summary>
    private SceneObject Instantiate(string name)
    {
        var template = World.Resources.Load<Template>("_Levels/" + name);
        Assert.NotNull(template);
        return World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
    }
}
