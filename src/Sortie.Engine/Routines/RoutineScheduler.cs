/*
 * Runs iterator bodies as cooperative routines, one step at a time on the caller's thread. Start
 * runs the first step at once, then files an unfinished handle in the waiting or the end-of-frame
 * list according to what it yielded. ResumeWaiting and later ResumeEndOfFrame are called once per
 * frame to take the further steps, and both go through Advance and Step. Stopping only sets
 * Finished, and the two lists drop such handles at their next sweep. A separate index by owner
 * lets a component's or object's routines be stopped together.
 */
using System.Collections;
using Sortie.Engine.Core;

namespace Sortie.Engine.Routines;

/// <summary>Runs the routines of one World: resumed after Update, or at the end of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    /// <summary>
    /// Holds null slots while ResumeWaiting runs, where a routine has moved to the end-of-frame
    /// list; Compact takes them out.
    /// </summary>
    private readonly List<RoutineHandle> _waiting = [];
    private readonly List<RoutineHandle> _endOfFrame = [];
    /// <summary>
    /// The batch being resumed, kept apart so that routines filed during the pass land in
    /// _endOfFrame and do not change the list being walked.
    /// </summary>
    private readonly List<RoutineHandle> _endOfFrameNow = [];
    /// <summary>
    /// Keyed by reference, so a component's own Equals plays no part. An emptied list stays for the
    /// owner's next routine until the component is destroyed.
    /// </summary>
    private readonly Dictionary<Component, List<RoutineHandle>> _byOwner = new(ReferenceEqualityComparer.Instance);

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Routines that have not finished.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var h in _waiting)
            {
                // The pattern also skips null slots, so Count can be read from inside a routine's
                // step.
                n += h is { Finished: false } ? 1 : 0;
            }

            foreach (var h in _endOfFrame)
            {
                n += h.Finished ? 0 : 1;
            }

            return n;
        }
    }

    internal RoutineHandle Start(Component owner, IEnumerator body, RoutineHandle? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var obj = owner.SceneObjectOrNull ?? throw new InvalidOperationException($"Cannot start a routine on {owner.GetType().Name}: it is not attached to a scene object.");
        if (owner.IsDestroyed || obj.IsDestroyed || obj.IsDestroying)
        {
            throw new InvalidOperationException($"Cannot start a routine on '{obj.Name}': the object has been destroyed.");
        }

        if (!obj.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a routine on '{obj.Name}': the object is inactive.");
        }

        // A handle given back is made anew only once nothing of the scheduler's still reaches it: not running a step,
        // out of every list. Otherwise it keeps saying that it has finished, and the routine gets a handle of its own.
        var handle = reuse is { Finished: true, Listed: false, Advancing: false } && ReferenceEquals(reuse.Owner, owner)
            ? reuse.Renew(body)
            : new RoutineHandle(owner, body);
        if (!_byOwner.TryGetValue(owner, out var list))
        {
            list = new List<RoutineHandle>(2);
            _byOwner[owner] = list;
        }

        // Indexed before the first step, so a body that stops its owner's routines also stops
        // itself.
        list.Add(handle);
        Advance(handle);
        if (!handle.Finished)
        {
            Enlist(handle);
        }
        else
        {
            Forget(handle);
        }

        return handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        if (handle.Finished)
        {
            return;
        }

        // The lists are left alone because one of them may be being walked right now; the flag is
        // enough to keep the routine from being resumed.
        handle.Finished = true;
        Forget(handle);
    }

    internal void StopAllOf(Component owner)
    {
        if (!_byOwner.TryGetValue(owner, out var list))
        {
            return;
        }

        foreach (var h in list)
        {
            h.Finished = true;
        }

        list.Clear();
    }

    internal void StopAllOf(SceneObject obj)
    {
        // By index: through the read-only list, a foreach would box its enumerator for every object that goes out.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            StopAllOf(components[i]);
        }
    }

    internal void OnComponentDestroyed(Component c)
    {
        StopAllOf(c);
        _byOwner.Remove(c);
    }

    /// <summary>Step 6 of the frame: resume routines whose wait is over.</summary>
    internal void ResumeWaiting()
    {
        var clock = _world.Time;
        var frame = clock.FrameCount;
        // Routines started by a step are appended beyond this count and wait for a later pass. The
        // index loop tolerates that growth, where a foreach would throw.
        var count = _waiting.Count;
        for (var i = 0; i < count; i++)
        {
            var h = _waiting[i];
            // IsDue comes last because it may run the game's own condition, which must not be
            // called for a stopped routine or before its frame.
            if (h.Finished || frame < h.NotBeforeFrame || StoppedWithOwner(h) || !IsDue(h, clock))
            {
                continue;
            }

            Advance(h);
            if (h.Finished)
            {
                Forget(h);
            }
            else if (h.WaitKind == WaitKind.EndOfFrame)
            {
                _endOfFrame.Add(h);
                // Without the null, Compact would keep the unfinished handle here too, and it
                // would sit in both lists. Listed stays true, since the handle is still in one.
                _waiting[i] = null!;
            }
        }

        Compact(_waiting);
    }

    /// <summary>Step 8 of the frame: resume routines that wait for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0)
        {
            return;
        }

        _endOfFrameNow.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (var h in _endOfFrameNow)
        {
            // The handle is in neither lasting list now; Enlist sets the flag again if the routine
            // goes on.
            h.Listed = false;
            if (h.Finished || StoppedWithOwner(h))
            {
                continue;
            }

            Advance(h);
            if (h.Finished)
            {
                Forget(h);
            }
            else
            {
                // A routine that yields the end of the frame again goes into the list emptied
                // above, so it runs at the next call and cannot loop within this one.
                Enlist(h);
            }
        }

        _endOfFrameNow.Clear();
    }

    /// <summary>
    /// An object marked for destruction is gone as far as its routines go: one more step could reach the
    /// scene that replaces it (a level restarted mid-attack would hand a soldier to the new attempt).
    /// </summary>
    private bool StoppedWithOwner(RoutineHandle h)
    {
        if (h.Owner.SceneObjectOrNull is not { IsDestroying: true })
        {
            return false;
        }

        h.Finished = true;
        Forget(h);
        return true;
    }

    /// <summary>
    /// The 1e-9 absorbs rounding in summed times: ten steps of 0.1 add up to 0.9999999999999999,
    /// which still ends a wait until 1.0. An awaited routine that was stopped counts as ended.
    /// EndOfFrame falls to false, because ResumeEndOfFrame handles it.
    /// </summary>
    private static bool IsDue(RoutineHandle h, Time.Clock clock) => h.WaitKind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.Seconds => clock.Time + 1e-9 >= h.WaitUntilTime,
        WaitKind.RealSeconds => clock.RealTime + 1e-9 >= h.WaitUntilTime,
        WaitKind.Until => SafeCondition(h),
        WaitKind.Routine => h.Awaited is null || h.Awaited.Finished,
        _ => false,
    };

    private static bool SafeCondition(RoutineHandle h)
    {
        try
        {
            return h.Condition!();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            h.Owner.World.Log.Error($"Routine on '{h.Owner.SceneObject.Name}' stopped: its wait condition threw {ex.GetType().Name}: {ex.Message}");
            h.Finished = true;
            // False keeps ResumeWaiting from stepping the routine, and Compact then drops it as
            // finished.
            return false;
        }
    }

    private void Enlist(RoutineHandle h)
    {
        h.Listed = true;
        if (h.WaitKind == WaitKind.EndOfFrame)
        {
            _endOfFrame.Add(h);
        }
        else
        {
            _waiting.Add(h);
        }
    }

    private void Forget(RoutineHandle h)
    {
        if (_byOwner.TryGetValue(h.Owner, out var list))
        {
            list.Remove(h);
        }
    }

    /// <summary>Runs the routine until it yields a wait or ends. A throwing routine is logged and stopped, never the frame.</summary>
    private void Advance(RoutineHandle h)
    {
        // Keeps Start from renewing this handle while its step is on the call stack, as when a
        // routine stops itself and starts another with its own handle; Renew would replace the
        // Stack that Step is still using.
        h.Advancing = true;
        try
        {
            Step(h);
        }
        finally
        {
            h.Advancing = false;
        }
    }

    private void Step(RoutineHandle h)
    {
        var clock = _world.Time;
        while (!h.Finished)
        {
            // The innermost nested iterator runs; those below it wait for it to end.
            var top = h.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                var where = h.Owner.SceneObjectOrNull?.Name ?? "?";
                _world.Log.Error($"Routine on '{where}' ({h.Owner.GetType().Name}) stopped by {ex.GetType().Name}: {ex.Message}");
                h.Finished = true;
                return;
            }

            if (h.Finished)
            {
                // The routine stopped itself (or its object went away) during the step.
                return;
            }

            if (!moved)
            {
                // The parent resumes in the same pass: if a nested body ends in frame 10, the code
                // after its yield also runs in frame 10.
                h.Stack.RemoveAt(h.Stack.Count - 1);
                if (h.Stack.Count == 0)
                {
                    h.Finished = true;
                    return;
                }

                continue;
            }

            // A wait yielded in frame 5 is not looked at before frame 6, even with a duration of
            // zero.
            h.NotBeforeFrame = clock.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    h.WaitKind = WaitKind.NextFrame;
                    return;
                case Wait w:
                    h.WaitKind = w.Kind;
                    h.Condition = w.Condition;
                    if (w.Kind == WaitKind.Seconds)
                    {
                        h.WaitUntilTime = clock.Time + w.Duration;
                    }
                    else if (w.Kind == WaitKind.RealSeconds)
                    {
                        h.WaitUntilTime = clock.RealTime + w.Duration;
                    }
                    else if (w.Kind == WaitKind.EndOfFrame)
                    {
                        // Lets a routine that yields before the end-of-frame pass resume in that
                        // same frame.
                        h.NotBeforeFrame = clock.FrameCount;
                    }

                    return;
                case IEnumerator nested:
                    h.Stack.Add(nested);
                    continue;
                case RoutineHandle other:
                    h.WaitKind = WaitKind.Routine;
                    h.Awaited = other;
                    if (other.Finished)
                    {
                        // Nothing to wait for, so the body goes on at once.
                        continue;
                    }

                    return;
                default:
                    h.WaitKind = WaitKind.NextFrame;
                    return;
            }
        }
    }

    private static void Compact(List<RoutineHandle> list)
    {
        // Packs the kept handles forward in order, so routines resume in the order they were
        // filed. With A, null, a finished B and C, w ends at 2, the list becomes A, C and the last
        // two slots are cut.
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var h = list[r];
            if (h is not null && !h.Finished)
            {
                list[w++] = h;
            }
            else if (h is not null)
            {
                h.Listed = false;
            }
        }

        if (w < list.Count)
        {
            list.RemoveRange(w, list.Count - w);
        }
    }
}
