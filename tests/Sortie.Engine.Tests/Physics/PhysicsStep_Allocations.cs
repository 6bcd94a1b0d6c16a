/*
 * Checks that navigation steps, physics steps and raycasts allocate no managed memory on the
 * calling thread once the world has warmed up. Positions depend only on an object's index and the
 * frame number, so the warm-up loop and the measured loop drive the crowd through the same places.
 * The measurement means something only after that warm-up.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

public class PhysicsStep_Allocations
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    [Fact]
    public void Steps_and_casts_allocate_nothing_with_300_colliders_in_a_jostling_crowd()
    {
        var objects = new List<SceneObject>();
        for (var i = 0; i < 300; i++)
        {
            var obj = new SceneObject(World, $"c{i}") { Layer = i % 4 };
            obj.Transform.Position = Place(i, 0);
            if (i % 2 == 0)
            {
                obj.AddComponent<SphereCollider>().IsTrigger = true;
            }
            else
            {
                obj.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
                var body = obj.AddComponent<Rigidbody>();
                body.UseGravity = false;
            }

            objects.Add(obj);
        }

        var ray = new Ray(new Vector3(0, 20, 0), -Vector3.UnitY);
        int mask = LayerMask.GetMask(1, 2);
        void Frame(int frame)
        {
            for (var i = 0; i < objects.Count; i++)
            {
                objects[i].Transform.Position = Place(i, frame);
            }

            World.Navigation.Step(1f / 60f);
            World.Physics.Step(1f / 60f);
            World.Physics.Raycast(ray, out _, 1000f, mask);
        }

        // One whole wobble loop as warm-up lets buffers grow to what the crowd needs before the
        // counter is read.
        for (var f = 0; f < 240; f++)
        {
            Frame(f);
        }

        // Without a crowd in contact, a count of zero bytes would prove little.
        Assert.True(World.Physics.ContactCount > 300);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 240; f++)
        {
            Frame(f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // A 10 x 3 x 10 block of places, each wobbling on a 4-second loop, so contacts come and go.
    private static Vector3 Place(int i, int frame)
    {
        var phase = (frame % 240) / 240f * MathF.Tau;
        var wobble = 0.6f * new Vector3(MathF.Sin(phase + i), MathF.Cos((2 * phase) + i), MathF.Sin(phase + (3 * i)));
        // For example, i = 47 gives column 7, height (47 / 10) % 3 = 1 and row 47 / 30 = 1, so (7,
        // 1, 1) before the wobble.
        return new Vector3(i % 10, (i / 10) % 3, i / 30) + wobble;
    }
}
