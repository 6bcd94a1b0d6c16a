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

    public static FrameStats Measure(int frames, string parts = "all")
    {
        var host = Build(seed: 7, parts);
        return FrameStats.Measure(() => host.Step(), warmUp: 600, frames: Math.Max(1000, frames));
    }

    /// <summary>Builds the scene; <paramref name="parts"/> names a subset (updaters, tweens, routines, movers) to find a regression.</summary>
    public static HeadlessHost Build(int seed, string parts = "all")
    {
        bool Has(string part) => parts == "all" || parts.Contains(part, StringComparison.Ordinal);

        var host = new HeadlessHost(new HeadlessOptions { Seed = seed, ThrowOnComponentError = true });
        var world = host.World;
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
            o.Transform.Position = new Vector3(rng.Range(-20f, 20f), 0f, rng.Range(-20f, 20f));
            var c = o.AddComponent<SphereCollider>();
            c.Radius = 0.8f;
            c.IsTrigger = true;
            var body = o.AddComponent<Rigidbody>();
            body.UseGravity = false;
            var m = o.AddComponent<Wanderer>();
            m.Body = body;
            m.Phase = rng.Range(0f, MathF.Tau);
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

    /// <summary>Circles about the arena's middle so that colliders keep meeting and parting.</summary>
    private sealed class Wanderer : Component
    {
        public Rigidbody? Body { get; set; }

        public float Phase { get; set; }

        public int Contacts { get; private set; }

        protected internal override void Update()
        {
            var p = Transform.Position;
            var toCentre = -p;
            var tangent = new Vector3(-p.Z, 0f, p.X);
            var len = tangent.Length();
            var dir = len > 1e-3f ? tangent / len : Vector3.UnitX;
            var wobble = MathF.Sin((float)World.Time.Time + Phase);
            Body!.Velocity = (dir * 6f) + (toCentre * 0.05f) + new Vector3(wobble, 0f, -wobble);
        }

        protected internal override void OnTriggerEnter(Collider other) => Contacts++;
    }
}
