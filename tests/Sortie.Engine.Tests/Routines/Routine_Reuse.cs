/*
 * Checks the optional reuse of a routine's handle when a new routine starts. The first test gives
 * back a finished handle, one just stopped and one whose routine is still running, and only the
 * first may be taken. The second test repeats start and finish with one handle and one enumerator
 * and measures the memory allocated.
 */
using System.Collections;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Routines;

namespace Sortie.Engine.Tests.Routines;

public class Routine_Reuse
{
    [Fact]
    public void A_finished_handle_given_back_runs_the_next_routine_and_one_still_in_use_is_left_alone()
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.1f });
        var runner = new SceneObject(host.World, "runner").AddComponent<Runner>();
        var steps = new List<string>();
        var first = runner.StartRoutine(Body("a", 1));
        host.Step(3);
        Assert.False(first.IsRunning);

        // Swept out of the scheduler's lists: the handle itself carries the next routine.
        var second = runner.StartRoutine(Body("b", 2), first);
        Assert.Same(first, second);
        Assert.True(second.IsRunning);

        // Stopped this frame, it is still listed: the next routine gets a handle of its own, and the stopped one stays stopped.
        runner.StopRoutine(second);
        var third = runner.StartRoutine(Body("c", 1), second);
        Assert.NotSame(second, third);

        // Given back from inside its own step, it is not taken either.
        RoutineHandle? fromInside = null;
        RoutineHandle? self = null;
        self = runner.StartRoutine(Restarting());
        host.Step(4);

        Assert.Equal(["a0", "b0", "c0", "c1"], steps);
        Assert.False(second.IsRunning);
        Assert.NotSame(self, fromInside);
        Assert.Equal(0, host.World.Routines.Count);

        IEnumerator Body(string name, int count)
        {
            for (var i = 0; i < count; i++)
            {
                steps.Add(name + i);
                yield return null;
            }

            // The loop adds only c0 for a count of 1, so this entry shows that the routine was
            // resumed after its last yield and ran to its end.
            if (name == "c")
            {
                steps.Add("c1");
            }
        }

        IEnumerator Restarting()
        {
            // The yield is needed: self is assigned only when StartRoutine returns, and the first
            // step runs before that. Body("d", 0) then ends without adding a step.
            yield return null;
            fromInside = runner.StartRoutine(Body("d", 0), self);
        }
    }

    [Fact]
    public void A_routine_restarted_in_its_handle_allocates_nothing()
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.1f });
        var runner = new SceneObject(host.World, "runner").AddComponent<Runner>();
        var body = new Once();
        // Two full runs come before the measurement, so that one-time costs, such as the first
        // handle and the first pass through the reuse path, are not counted.
        var handle = runner.StartRoutine(body.Begin());
        host.Step(2);
        handle = runner.StartRoutine(body.Begin(), handle);
        host.Step(2);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The ten frames pairs inside the loop must allocate nothing either.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            handle = runner.StartRoutine(body.Begin(), handle);
            host.Step(2);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two warm-up runs and ten measured ones each reached their end.
        Assert.Equal(12, body.Ends);
    }

    /// <summary>
    /// Written by hand because calling a C# iterator method creates a new object each time, which
    /// would spoil the count. Begin rewinds this one instance; MoveNext then returns true once and
    /// false on the next call.
    /// </summary>
    private sealed class Once : IEnumerator
    {
        private int _step;

        public int Ends { get; private set; }

        public object? Current => null;

        public Once Begin()
        {
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (_step++ == 0)
            {
                return true;
            }

            Ends++;
            return false;
        }

        public void Reset() => _step = 0;
    }

    private sealed class Runner : Component
    {
    }
}
