/*
 * Builds a world of four independent groups of objects, each under its own holder, and times
 * stepping it. Measure calls Build once and passes the host's step to FrameStats, so all the
 * frames run on the same ageing scene. Build creates the objects and draws their settings from the
 * world's random numbers; after that the private components keep the load going by themselves.
 * Spinner and Wanderer work in Update, while Pulse works in a routine that never ends.
 */
using System.Collections;
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Physics;
using Sortie.Engine.Routines;
using Sortie.Engine.Tweens;

namespace Sortie.Bench;

/// <summary>
/// A busy synthetic scene: 1,000 updating components, 500 looping tweens, 200 routines and 300 moving
/// trigger colliders that keep running into each other.
/// </summary>
public static class EngineScene
{
    public const int Updaters = 1000;
    public const int Tweens = 500;
    public const int Routines = 200;
    public const int Movers = 300;

    /// <summary>
    /// The first 1200 frames go untimed, and at least 1000 are timed however few are asked for.
    /// </summary>
    public static FrameStats Measure(int frames, string parts = "all")
    {
        var host = Build(seed: 7, parts);
        return FrameStats.Measure(() => host.Step(), warmUp: 1200, frames: Math.Max(1000, frames));
    }

    /// <summary>Builds the scene; <paramref name="parts"/> names a subset (updaters, tweens, routines, movers) to find a regression.</summary>
    public static HeadlessHost Build(int seed, string parts = "all")
    {
        // Looks for the part's name inside the text, so "tweens,movers" builds both of those and
        // leaves the other holders empty.
        bool Has(string part) => parts == "all" || parts.Contains(part, StringComparison.Ordinal);

        var host = new HeadlessHost(new HeadlessOptions { Seed = seed, ThrowOnComponentError = true });
        var world = host.World;
        // All groups draw from this one sequence in turn, so leaving a group out, or adding a
        // draw, changes the values the later groups get.
        var rng = world.Random;

        var updaters = new SceneObject(world, "updaters");
        for (var i = 0; i < (Has("updaters") ? Updaters : 0); i++)
        {
            var o = new SceneObject(world, "u", updaters.Transform);
            o.AddComponent<Spinner>().Speed = rng.Range(0.5f, 2f);
        }

        var tweened = new SceneObject(world, "tweened");
        for (var i = 0; i < (Has("tweens") ? Tweens : 0); i++)
        {
            var o = new SceneObject(world, "t", tweened.Transform);
            var d = rng.Range(0.3f, 1.5f);
            // The three kinds take turns: of 500 tweens, 167 move, 167 scale and 166 jump.
            var tween = (i % 3) switch
            {
                0 => world.Tweens.LocalMove(o.Transform, new Vector3(rng.Range(-5f, 5f), 1f, rng.Range(-5f, 5f)), d),
                1 => world.Tweens.Scale(o.Transform, 1.3f, d),
                _ => world.Tweens.LocalJump(o.Transform, new Vector3(rng.Range(-5f, 5f), 0f, 0f), 2f, 1, d),
            };
            tween.SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
        }

        var routines = new SceneObject(world, "routines");
        for (var i = 0; i < (Has("routines") ? Routines : 0); i++)
        {
            var r = new SceneObject(world, "r", routines.Transform).AddComponent<Pulse>();
            r.Begin(rng.Range(0.05f, 0.5f));
        }

        var arena = new SceneObject(world, "arena");
        for (var i = 0; i < (Has("movers") ? Movers : 0); i++)
        {
            var o = new SceneObject(world, "m", arena.Transform) { Layer = 3 };
            var radius = rng.Range(3f, 14f);
            var angle = rng.Range(0f, MathF.Tau);
            // Starts each mover on its own ring, so the pull in Wanderer.Update is close to zero
            // at first.
            o.Transform.Position = new Vector3(radius * MathF.Cos(angle), 0f, radius * MathF.Sin(angle));
            var c = o.AddComponent<SphereCollider>();
            c.Radius = 0.8f;
            c.IsTrigger = true;
            var body = o.AddComponent<Rigidbody>();
            body.UseGravity = false;
            var m = o.AddComponent<Wanderer>();
            m.Body = body;
            m.Radius = radius;
            // Even movers circle one way and odd ones the other, which makes neighbouring rings
            // meet head on.
            m.Speed = (i % 2 == 0 ? 1f : -1f) * rng.Range(3f, 7f);
        }

        return host;
    }

    private sealed class Spinner : Component
    {
        public float Speed { get; set; }

        protected internal override void Update()
        {
            var t = Transform;
            t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * World.Time.DeltaTime);
        }
    }

    private sealed class Pulse : Component
    {
        private Wait? _wait;

        public int Beats { get; private set; }

        public void Begin(float period)
        {
            // The wait has to be set before the routine starts, because Beat yields this same
            // object on every turn instead of making a new one.
            _wait = Wait.Seconds(period);
            StartRoutine(Beat());
        }

        private IEnumerator Beat()
        {
            while (true)
            {
                Beats++;
                yield return _wait;
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>
    /// Circles the arena's middle on a ring of its own, half of them each way round, so colliders keep
    /// meeting and parting while the number of contacts stays about the same from frame to frame.
    /// </summary>
    private sealed class Wanderer : Component
    {
        public Rigidbody? Body { get; set; }

        public float Radius { get; set; }

        public float Speed { get; set; }

        public int Contacts { get; private set; }

        protected internal override void Update()
        {
            var p = Transform.Position;
            var flat = new Vector2(p.X, p.Z);
            var r = flat.Length();
            // At the very middle there is no direction to divide out, so the X axis stands in and
            // keeps NaN out of the velocity.
            var radial = r > 1e-3f ? flat / r : Vector2.UnitX;
            // The radial direction turned by a quarter: at (1, 0) it is (0, 1), so a positive
            // speed heads from +X towards +Z.
            var tangent = new Vector2(-radial.Y, radial.X) * Speed;
            // Straight steps along the tangent drift outwards, so a pull of twice the distance off
            // the ring corrects them. With Radius 10, a mover at 11 gets 2 units a second inwards,
            // and one at 9 gets 2 outwards.
            var pull = radial * ((Radius - r) * 2f);
            Body!.Velocity = new Vector3(tangent.X + pull.X, 0f, tangent.Y + pull.Y);
        }

        protected internal override void OnTriggerEnter(Collider other) => Contacts++;
    }
}
