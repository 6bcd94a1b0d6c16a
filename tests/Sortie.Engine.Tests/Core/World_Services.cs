/*
 * Exercises the services a world offers besides its objects: scene loading, named resources,
 * pointer input, seeded random numbers, resetting of statics and time. Requests that take effect
 * with a frame are made first, and the host is then stepped to carry them out. xUnit builds a new
 * instance for each test, so every test starts with its own host and world at time zero.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Core;

public class World_Services
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    [Fact]
    public void Scene_load_replaces_objects_but_keeps_survivors()
    {
        World.Scenes.Register(0, w => new SceneObject(w, "loading"));
        World.Scenes.Register(1, w => new SceneObject(w, "game"));
        World.Scenes.LoadNow(0);
        var keeper = new SceneObject(World, "manager");
        World.DontDestroyOnLoad(keeper);

        World.Scenes.Load(1);
        // Load only asks for the change; the old scene stays active until the next frame.
        Assert.Equal(0, World.Scenes.ActiveSceneIndex);
        _host.Step();

        Assert.Equal(1, World.Scenes.ActiveSceneIndex);
        // The survivor comes first because it was there before the new scene was built. The
        // "loading" object is gone.
        Assert.Equal(["manager", "game"], World.Roots.Select(r => r.Name));
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void Background_load_holds_at_ninety_percent_until_allowed()
    {
        World.Scenes.Register(0, w => new SceneObject(w, "loading"));
        World.Scenes.Register(1, w => new SceneObject(w, "game"));
        World.Scenes.LoadNow(0);
        var op = World.Scenes.LoadAsync(1);
        op.AllowSceneActivation = false;
        var completed = 0;
        op.Completed += _ => completed++;

        _host.Step(10);
        // With activation held back, progress stops at 0.9 however many frames pass, and the old
        // scene stays in place.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("loading", World.Roots[0].Name);

        op.AllowSceneActivation = true;
        // One frame is enough to finish, and the Completed handler has run once.
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, completed);
        Assert.Equal("game", World.Roots[0].Name);
    }

    [Fact]
    public void Unknown_scene_index_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Scenes.Load(7));

    [Fact]
    public void Resources_resolve_by_name_and_through_prefix_loaders()
    {
        World.Resources.Register("Properties", new List<int> { 1 });
        var asked = new List<string>();
        // The loader gets the name with the prefix cut off, "Level1" for "_Levels/Level1", and
        // answers null for what it does not know.
        World.Resources.RegisterLoader("_Levels/", name =>
        {
            asked.Add(name);
            return name == "Level1" ? new Template(name, w => new SceneObject(w, name)) : null;
        });

        Assert.NotNull(World.Resources.Load<List<int>>("Properties"));
        // The name exists but holds a list, so asking for another type gives null rather than a
        // failed cast.
        Assert.Null(World.Resources.Load<string>("Properties"));
        Assert.Null(World.Resources.Load<object>("Missing"));
        Assert.NotNull(World.Resources.Load<Template>("_Levels/Level1"));
        Assert.NotNull(World.Resources.Load<Template>("_Levels/Level1"));
        Assert.Null(World.Resources.Load<Template>("_Levels/Nope"));
        // Level1 was loaded twice but asked for once, so a found resource is kept and the loader
        // is not called again for it.
        Assert.Equal(["Level1", "Nope"], asked);
    }

    [Fact]
    public void Pointer_takes_one_queued_press_per_frame_in_order()
    {
        var p = World.Pointer;
        _host.Press(new Vector2(10, 10));
        _host.Press(new Vector2(20, 20));
        _host.Press(new Vector2(30, 30));

        var seen = new List<Vector2>();
        // Three presses were queued before any frame ran. Two frames more than that show that no
        // press is reported twice.
        for (var i = 0; i < 5; i++)
        {
            _host.Step();
            if (p.WentDown)
            {
                seen.Add(p.Position);
            }
        }

        Assert.Equal([new Vector2(10, 10), new Vector2(20, 20), new Vector2(30, 30)], seen);
        Assert.False(p.IsHeld);
    }

    [Fact]
    public void Random_ranges_are_half_open_for_ints_closed_for_floats_and_repeat_with_a_seed()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seenMax = false;
        for (var i = 0; i < 2000; i++)
        {
            var n = a.Range(0, 3);
            Assert.InRange(n, 0, 2);
            Assert.Equal(n, b.Range(0, 3));
            var f = a.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            // The value is thrown away; the draw keeps b level with a, or the integers would part
            // in the next pass.
            b.Range(-1f, 1f);
            // Notes that 2, the highest value allowed, does turn up, since the range check alone
            // would also pass if it never did.
            seenMax |= n == 2;
        }

        Assert.True(seenMax);
        // Equal bounds give that bound back, even for integers, where the upper end is otherwise
        // left out.
        Assert.Equal(5, a.Range(5, 5));
        Assert.Equal(1f, a.Range(1f, 1f));
    }

    [Fact]
    public void Game_statics_are_cleared_by_every_new_world()
    {
        StaticHolder.Value = "left over";
        _ = new World();
        Assert.Null(StaticHolder.Value);
    }

    [Fact]
    public void Real_time_advances_apart_from_frames()
    {
        var before = World.Time.RealTime;
        var wall = World.Time.WallClock.Now;
        _host.AdvanceRealTime(TimeSpan.FromMinutes(30));
        // Thirty minutes are 1800 seconds. Game time is checked below and stays at 0 because no
        // frame has run.
        Assert.Equal(before + 1800, World.Time.RealTime, 6);
        Assert.Equal(wall.AddMinutes(30), World.Time.WallClock.Now);
        Assert.Equal(0, World.Time.Time);
    }

    private static class StaticHolder
    {
        /// <summary>
        /// Runs on the first use of the class, which is the assignment in the test, so the reset is
        /// registered before the new world is made. A class that has not been touched yet has
        /// nothing registered.
        /// </summary>
        static StaticHolder() => WorldStatics.Register(() => Value = null);

        public static string? Value { get; set; }
    }
}
