/*
 * Hands out-of-range and non-finite values to colliders, bodies, physics queries and layer masks,
 * and checks that they are refused with an argument exception. Each case pairs a word with an
 * action. The theory runs the action on a fresh world and looks for the word in the exception's
 * message.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

public class PhysicsArguments_Rejected
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    public static TheoryData<string, Action<World>> Cases => new()
    {
        { "radius", w => new SceneObject(w).AddComponent<SphereCollider>().Radius = -1f },
        { "size", w => new SceneObject(w).AddComponent<BoxCollider>().Size = new Vector3(1, float.NaN, 1) },
        { "centre", w => new SceneObject(w).AddComponent<BoxCollider>().Center = new Vector3(float.PositiveInfinity, 0, 0) },
        { "mass", w => new SceneObject(w).AddComponent<Rigidbody>().Mass = 0f },
        { "mass", w => new SceneObject(w).AddComponent<Rigidbody>().Mass = -3f },
        { "drag", w => new SceneObject(w).AddComponent<Rigidbody>().Drag = -1f },
        { "force", w => new SceneObject(w).AddComponent<Rigidbody>().AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Impulse) },
        { "length", w => w.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, -1f, LayerMask.AllLayers) },
        { "direction", w => w.Physics.Raycast(default, out _, 10f, LayerMask.AllLayers) },
        { "radius", w => w.Physics.OverlapSphere(Vector3.Zero, -0.5f, []) },
        { "cell size", w => w.Physics.CellSize = 0f },
        { "layer", w => LayerMask.GetMask(3, 32) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_values_throw_an_argument_exception_naming_them(string what, Action<World> act)
    {
        // ThrowsAny accepts derived types such as ArgumentOutOfRangeException as well, which
        // Throws would not.
        var ex = Assert.ThrowsAny<ArgumentException>(() => act(World));
        // Only the first word is looked for, whatever its case, so "cell size" searches for "cell"
        // and is found in a message that says CellSize.
        Assert.Contains(what.Split(' ')[0], ex.Message, StringComparison.OrdinalIgnoreCase);
    }
}
