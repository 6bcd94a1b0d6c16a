using System.Collections;
using Sortie.Engine.Core;

namespace Sortie.Engine.Routines;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Add(body);
    }

    private RoutineHandle(Component owner)
    {
        Owner = owner;
        Finished = true;
    }

    public Component Owner { get; }

    /// <summary>False once the routine has finished, was stopped, or its object went away.</summary>
    public bool IsRunning => !Finished;

    internal bool Finished { get; set; }

    internal List<IEnumerator> Stack { get; } = new(2);

    internal WaitKind WaitKind { get; set; } = WaitKind.NextFrame;

    internal double WaitUntilTime { get; set; }

    internal long NotBeforeFrame { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal RoutineHandle? Awaited { get; set; }

    /// <summary>In the scheduler's waiting or end-of-frame lists (a stopped routine stays there until they are next swept).</summary>
    internal bool Listed { get; set; }

    /// <summary>A step of the routine is running now.</summary>
    internal bool Advancing { get; set; }

    /// <summary>A handle of <paramref name="owner"/> that has run nothing yet and counts as finished, for a routine started in it later.</summary>
    internal static RoutineHandle Spare(Component owner) => new(owner);

    /// <summary>Made into a new routine of the same owner, as the constructor would make it.</summary>
    internal RoutineHandle Renew(IEnumerator body)
    {
        Finished = false;
        Stack.Clear();
        Stack.Add(body);
        WaitKind = WaitKind.NextFrame;
        WaitUntilTime = 0;
        NotBeforeFrame = 0;
        Condition = null;
        Awaited = null;
        return this;
    }
}
