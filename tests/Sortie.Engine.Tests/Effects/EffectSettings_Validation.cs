/*
 * Invalid effect settings are checked to fail at the moment they are assigned, and a mesh
 * renderer's two ways of setting materials are checked to agree. The rejection test is driven by a
 * table whose rows pair a label with one bad assignment, run against a fresh object in a fresh
 * world. The material test needs no stepping, since it only reads properties back.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Effects;

public class EffectSettings_Validation
{
    /// <summary>
    /// To cover another rule, add a row that makes a single bad assignment, so a failure points to
    /// one cause. The "zero lifetime" row shows that a range is refused for its lower end alone,
    /// here 0 to 1. The last row ignores its object, as the constructor itself must throw.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> BadSettings => new()
    {
        { "negative lifetime", o => o.AddComponent<ParticleEmitter>().StartLifetime = -1f },
        { "zero lifetime", o => o.AddComponent<ParticleEmitter>().StartLifetime = new FloatRange(0f, 1f) },
        { "reversed range", o => o.AddComponent<ParticleEmitter>().StartSpeed = new FloatRange(2f, 1f) },
        { "negative size", o => o.AddComponent<UiParticleEmitter>().StartSize = -3f },
        { "zero duration", o => o.AddComponent<ParticleEmitter>().Duration = 0f },
        { "no particles", o => o.AddComponent<ParticleEmitter>().MaxParticles = 0 },
        { "negative rate", o => o.AddComponent<ParticleEmitter>().EmissionRate = -1f },
        { "negative burst", o => o.AddComponent<ParticleEmitter>().AddBurst(0f, -1) },
        { "burst before the cycle", o => o.AddComponent<ParticleEmitter>().AddBurst(-0.5f, 3) },
        { "infinite gravity", o => o.AddComponent<ParticleEmitter>().Gravity = float.PositiveInfinity },
        { "attraction at the end", o => o.AddComponent<UiParticleEmitter>().AttractionStart = 1f },
        { "zero direction", o => o.AddComponent<UiParticleEmitter>().Direction = default },
        { "zero trail time", o => o.AddComponent<TrailRenderer>().Time = 0f },
        { "negative trail width", o => o.AddComponent<TrailRenderer>().EndWidth = -0.1f },
        { "one-point trail", o => o.AddComponent<TrailRenderer>().Capacity = 1 },
        { "negative outline", o => o.AddComponent<Outline>().Width = -1f },
        { "null material entry", o => o.AddComponent<MeshRenderer>().Materials = [new Material("a"), null!] },
        { "unnamed material", o => _ = new Material(" ") },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Bad_settings_throw_an_argument_exception(string what, Action<SceneObject> apply)
    {
        // The object is made outside the assertion, so only the row's action can satisfy it.
        var obj = new SceneObject(new HeadlessHost().World, what);
        // ThrowsAny also accepts derived types, such as ArgumentNullException and
        // ArgumentOutOfRangeException.
        Assert.ThrowsAny<ArgumentException>(() => apply(obj));
    }

    [Fact]
    public void Materials_and_material_share_the_first_entry()
    {
        var renderer = new SceneObject(new HeadlessHost().World, "soldier").AddComponent<MeshRenderer>();
        Assert.Null(renderer.Material);

        var red = new Material("Soldier", Color.Red);
        var trim = new Material("Trim");
        var given = new[] { trim, trim };
        renderer.Materials = given;
        // Only slot 0 changes: the renderer goes from trim, trim to red, trim, while the caller's
        // array still holds trim in slot 0.
        renderer.Material = red;

        Assert.Same(red, renderer.Materials[0]);
        Assert.Same(trim, renderer.Materials[1]);
        Assert.Same(trim, given[0]);

        var own = red.Clone();
        own.Color = Color.Blue;
        Assert.Equal(Color.Red, red.Color);
    }
}
