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
}
