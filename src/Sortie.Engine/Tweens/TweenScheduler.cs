using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Tweens;

/// <summary>
/// Makes and runs the tweens of one World. Tweens advance in the frame's tween step, after routines;
/// one made during that step (from a completion callback, say) first advances in the next frame.
/// Tweens of a transform are bound to its object and die with it; per-target calls find tweens by
/// the target they were made for (the transform, or the target passed to the generic factories).
/// </summary>
public sealed class TweenScheduler
{
    private readonly World _world;
    private readonly List<Tween> _tweens = [];

    // Ended recyclable tweens of transforms, for the next ones made.
    private readonly Stack<Vector3Tween> _spareVectors = new();
    private readonly Stack<CallTween> _spareCalls = new();
    private readonly bool _throwOnError;

    // The first running tween of each target, the rest chained from it in list order: a battle runs a tween on every
    // unit, and a per-target call (a unit falling kills its own) went through all of them, reading each one.
    private readonly Dictionary<object, Tween> _firstOfTarget = new(ReferenceEqualityComparer.Instance);
    private long _listed;
    private int _live;
    private bool _hasEnded;

    internal TweenScheduler(World world)
    {
        _world = world;
        _throwOnError = world.Options.ThrowOnComponentError;
    }

    /// <summary>Tweens that have neither completed nor been killed.</summary>
    public int Count => _live;

    /// <summary>Moves a transform to a world position.</summary>
    public Tween Move(Transform transform, Vector3 worldEnd, float duration) =>
        Add(MakeVector3("Move", CheckTransform(transform), Vector3Channel.Position, Vector3Shape.Line, CheckFinite(worldEnd, nameof(worldEnd)), 0f, 0, CheckDuration(duration), Ease.OutQuad));

    /// <summary>Moves a transform to a position relative to its parent.</summary>
    public Tween LocalMove(Transform transform, Vector3 localEnd, float duration) =>
        Add(MakeVector3("LocalMove", CheckTransform(transform), Vector3Channel.LocalPosition, Vector3Shape.Line, CheckFinite(localEnd, nameof(localEnd)), 0f, 0, CheckDuration(duration), Ease.OutQuad));

    /// <summary>
    /// Jumps a transform to a world position: a straight line there plus <paramref name="jumpCount"/>
    /// hops along world up, each <paramref name="jumpHeight"/> high. Linear ease unless set.
    /// </summary>
    public Tween Jump(Transform transform, Vector3 worldEnd, float jumpHeight, int jumpCount, float duration) =>
        MakeJump("Jump", transform, Vector3Channel.Position, worldEnd, jumpHeight, jumpCount, duration);

    /// <summary>
    /// Jumps a transform to a position relative to its parent, hopping along the parent's up axis;
    /// it lands exactly on <paramref name="localEnd"/>. Linear ease unless set.
    /// </summary>
    public Tween LocalJump(Transform transform, Vector3 localEnd, float jumpHeight, int jumpCount, float duration) =>
        MakeJump("LocalJump", transform, Vector3Channel.LocalPosition, localEnd, jumpHeight, jumpCount, duration);

    /// <summary>Scales a transform to a local scale.</summary>
    public Tween Scale(Transform transform, Vector3 end, float duration) =>
        Add(MakeVector3("Scale", CheckTransform(transform), Vector3Channel.LocalScale, Vector3Shape.Line, CheckFinite(end, nameof(end)), 0f, 0, CheckDuration(duration), Ease.OutQuad));

    /// <summary>Scales a transform to the same local scale on all three axes.</summary>
    public Tween Scale(Transform transform, float end, float duration) => Scale(transform, new Vector3(end), duration);

    /// <summary>Scales a transform by adding <paramref name="delta"/> to its local scale as it is when the tween starts.</summary>
    public Tween ScaleBy(Transform transform, Vector3 delta, float duration) =>
        Add(MakeVector3("ScaleBy", CheckTransform(transform), Vector3Channel.LocalScale, Vector3Shape.Line, CheckFinite(delta, nameof(delta)), 0f, 0, CheckDuration(duration), Ease.OutQuad)).SetRelative();

    /// <summary>
    /// Swings a transform's local scale out by up to <paramref name="punch"/> and back, <paramref name="swings"/>
    /// half swings with a shrinking reach; it ends at the scale it started from. Linear ease unless set.
    /// </summary>
    public Tween PunchScale(Transform transform, Vector3 punch, float duration, int swings = 3)
    {
        if (swings < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(swings), swings, "A punch swings at least once.");
        }

        return Add(MakeVector3("PunchScale", CheckTransform(transform), Vector3Channel.LocalScale, Vector3Shape.Punch,
            CheckFinite(punch, nameof(punch)), 0f, swings, CheckDuration(duration), Ease.Linear));
    }

    /// <summary>Drives any float (a fill amount, a volume) from its value at the start to <paramref name="end"/>.</summary>
    public Tween Float(object target, Func<float> get, Action<float> set, float end, float duration)
    {
        CheckFloat(target, get, set, end);
        return Add(new FloatTween(this, target, DefaultBinding(target), get, set, end, CheckDuration(duration)));
    }

    /// <summary>
    /// As <see cref="Float(object, Func{float}, Action{float}, float, float)"/>, made out of <paramref name="reuse"/>, a float
    /// tween of this scheduler that has ended and been dropped, else new: for a bar refilled again and again by the one
    /// holder of its tween, which then costs no allocation.
    /// </summary>
    public Tween Float(Tween? reuse, object target, Func<float> get, Action<float> set, float end, float duration)
    {
        if (reuse is not FloatTween { IsActive: false, Listed: false } old || !old.Belongs(this))
        {
            return Float(target, get, set, end, duration);
        }

        CheckFloat(target, get, set, end);
        return Add(old.Reuse(target, DefaultBinding(target), get, set, end, CheckDuration(duration)));
    }

    /// <summary>
    /// A float tween made ahead, ended and in no list, for the holder of a bar that later passes it to
    /// <see cref="Float(Tween?, object, Func{float}, Action{float}, float, float)"/>: its first fill then makes nothing.
    /// </summary>
    public Tween SpareFloat()
    {
        var spare = new FloatTween(this, this, null, static () => 0f, static _ => { }, 0f, 0f);
        spare.EndAsSpare();
        return spare;
    }

    /// <summary>Drives any colour from its value at the start to <paramref name="end"/>.</summary>
    public Tween ColorTo(object target, Func<Color> get, Action<Color> set, Color end, float duration)
    {
        CheckAccessors(target, get, set);
        if (!float.IsFinite(end.R) || !float.IsFinite(end.G) || !float.IsFinite(end.B) || !float.IsFinite(end.A))
        {
            throw new ArgumentOutOfRangeException(nameof(end), end, "The end colour of a tween must have finite components.");
        }

        return Add(new ColorTween(this, target, DefaultBinding(target), get, set, end, CheckDuration(duration)));
    }

    /// <summary>Drives any vector (a rectangle's position, say) from its value at the start to <paramref name="end"/>.</summary>
    public Tween Vector3To(object target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
    {
        CheckAccessors(target, get, set);
        return Add(new Vector3Tween(this, target, DefaultBinding(target), get, set, CheckFinite(end, nameof(end)), CheckDuration(duration)));
    }

    /// <summary>
    /// Counts whole numbers from <paramref name="from"/> to <paramref name="to"/>, ending exactly on
    /// <paramref name="to"/>; <paramref name="set"/> hears each new number once.
    /// </summary>
    public Tween Int(object target, int from, int to, Action<int> set, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(set);
        return Add(new IntTween(this, target, DefaultBinding(target), from, to, set, CheckDuration(duration)));
    }

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="seconds"/> (real seconds with
    /// <paramref name="realTime"/>). It belongs to no object unless given <paramref name="owner"/>,
    /// with which it dies uncalled; the owner is also its target. The action is its completion callback.
    /// </summary>
    public Tween DelayedCall(float seconds, Action action, bool realTime = false, SceneObject? owner = null)
    {
        CheckSeconds(seconds, nameof(seconds), "A delayed call's wait");
        ArgumentNullException.ThrowIfNull(action);
        if (owner is not null)
        {
            CheckBinding(owner, nameof(owner));
        }

        var call = _spareCalls.TryPop(out var spare) ? spare.Reuse(owner, seconds) : new CallTween(this, owner, seconds);
        return Add(call).OnComplete(action).SetRealTime(realTime);
    }

    /// <summary>
    /// Makes spare tweens ahead, so that many transform tweens and delayed calls running at once (marked recyclable)
    /// allocate nothing when they are made; a tween has no number of its own, so which object it is changes nothing.
    /// </summary>
    public void Reserve(int transformTweens, int delayedCalls)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(transformTweens);
        ArgumentOutOfRangeException.ThrowIfNegative(delayedCalls);
        while (_spareVectors.Count < transformTweens)
        {
            _spareVectors.Push(new Vector3Tween(this));
        }

        while (_spareCalls.Count < delayedCalls)
        {
            var call = new CallTween(this, null, 0f);
            call.Release();
            _spareCalls.Push(call);
        }

        _tweens.EnsureCapacity(_live + transformTweens + delayedCalls);
        _firstOfTarget.EnsureCapacity(_firstOfTarget.Count + transformTweens + delayedCalls);
    }

    /// <summary>Completes every tween made for <paramref name="target"/> (those looping forever go on); returns how many.</summary>
    public int Complete(object target, bool withCallbacks = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!_firstOfTarget.ContainsKey(target))
        {
            return 0;
        }

        // Only the tweens there now: a callback that starts a new tween on the same target must not be completed in turn.
        // Completing runs callbacks and reads start values, which may make, end or retarget any tween: the whole list.
        var count = _tweens.Count;
        var done = 0;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Loops >= 0 && ReferenceEquals(t.Target, target))
            {
                t.Complete(withCallbacks);
                done++;
            }
        }

        return done;
    }

    /// <summary>Stops every tween made for <paramref name="target"/> where it is (or completes it first); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!_firstOfTarget.TryGetValue(target, out var first))
        {
            return 0;
        }

        if (!complete)
        {
            // Stopping runs nothing of the game's, so the target's own chain is the list's tweens of it, in the list's order.
            var stopped = 0;
            for (var t = first; t is not null;)
            {
                var next = t.NextOfTarget;
                t.Kill();
                stopped++;
                t = next;
            }

            return stopped;
        }

        var count = _tweens.Count;
        var killed = 0;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Whether a tween made for <paramref name="target"/> is running (or waiting out its delay) and not paused.</summary>
    public bool IsPlaying(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_firstOfTarget.TryGetValue(target, out var first))
        {
            for (var t = first; t is not null; t = t.NextOfTarget)
            {
                if (t.IsPlaying)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Stops every tween where it is, without callbacks.</summary>
    public void KillAll()
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            _tweens[i].Kill();
        }
    }

    /// <summary>The frame's tween step.</summary>
    internal void Advance()
    {
        if (_tweens.Count == 0)
        {
            return;
        }

        var clock = _world.Time;
        var scaled = clock.DeltaTime;
        var real = clock.UnscaledDeltaTime;
        var count = _tweens.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                // A battle steps a tween for every unit, each its own object driving its own transform, all of them far
                // apart in memory: fetched ahead in two stages, the tween, then its object and what it drives.
                if (i + 8 < count)
                {
                    Prefetch.Object(_tweens[i + 8], 2);
                }

                if (i + 4 < count)
                {
                    var ahead = _tweens[i + 4];
                    Prefetch.Object(ahead.BoundTo, 2);
                    Prefetch.Object(ahead.Target, 3);
                }

                var t = _tweens[i];
                if (!t.IsPlaying)
                {
                    continue;
                }

                if (t.BoundTo is { IsDestroyed: true })
                {
                    t.Kill();
                    continue;
                }

                try
                {
                    t.Step(t.IsRealTime ? real : scaled);
                }
                catch (Exception ex) when (!_throwOnError && ex is not OutOfMemoryException)
                {
                    // A setter or getter that threw once will throw every frame: stop the tween rather than flood the log.
                    _world.Log.Error($"Error in {t}: {ex.GetType().Name}: {ex.Message}. The tween was stopped.");
                    t.Kill();
                }
            }
        }
        finally
        {
            if (_hasEnded)
            {
                Compact();
            }
        }
    }

    internal void OnObjectDestroyed(SceneObject obj)
    {
        // Every object of a dying unit comes here; a look through every tween is only worth it for one that has some.
        if (_live == 0 || obj.BoundTweenCount == 0)
        {
            return;
        }

        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.BoundTo, obj))
            {
                t.Kill();
            }
        }
    }

    internal void OnEnded(Tween tween)
    {
        ForgetTarget(tween);
        _live--;
        _hasEnded = true;
    }

    /// <summary>Puts a running, listed tween in its target's chain, at its place in list order.</summary>
    internal void LearnTarget(Tween tween)
    {
        if (tween.Target is not { } target)
        {
            return;
        }

        tween.InTargetChain = true;
        if (!_firstOfTarget.TryGetValue(target, out var first))
        {
            tween.PreviousOfTarget = tween;
            tween.NextOfTarget = null;
            _firstOfTarget[target] = tween;
            return;
        }

        // Nearly always the last: only a tween given a new target can belong before others.
        var after = first.PreviousOfTarget!;
        while (after.ListOrder > tween.ListOrder && after != first)
        {
            after = after.PreviousOfTarget!;
        }

        if (after.ListOrder > tween.ListOrder)
        {
            // Before the first.
            tween.PreviousOfTarget = first.PreviousOfTarget;
            tween.NextOfTarget = first;
            first.PreviousOfTarget = tween;
            _firstOfTarget[target] = tween;
            return;
        }

        tween.PreviousOfTarget = after;
        tween.NextOfTarget = after.NextOfTarget;
        if (after.NextOfTarget is { } next)
        {
            next.PreviousOfTarget = tween;
        }
        else
        {
            first.PreviousOfTarget = tween;
        }

        after.NextOfTarget = tween;
    }

    /// <summary>Takes a tween out of its target's chain, if it is in one.</summary>
    internal void ForgetTarget(Tween tween)
    {
        if (!tween.InTargetChain)
        {
            return;
        }

        var target = tween.Target!;
        var first = _firstOfTarget[target];
        var next = tween.NextOfTarget;
        if (tween == first)
        {
            if (next is null)
            {
                _firstOfTarget.Remove(target);
            }
            else
            {
                next.PreviousOfTarget = tween.PreviousOfTarget;
                _firstOfTarget[target] = next;
            }
        }
        else
        {
            tween.PreviousOfTarget!.NextOfTarget = next;
            if (next is not null)
            {
                next.PreviousOfTarget = tween.PreviousOfTarget;
            }
            else
            {
                first.PreviousOfTarget = tween.PreviousOfTarget;
            }
        }

        tween.NextOfTarget = null;
        tween.PreviousOfTarget = null;
        tween.InTargetChain = false;
    }

    internal void RunCallback(Tween tween, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex) when (!_throwOnError && ex is not OutOfMemoryException)
        {
            _world.Log.Error($"Error in the completion callback of {tween}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    internal void CheckBinding(SceneObject obj, string paramName)
    {
        if (obj.World != _world)
        {
            throw new ArgumentException($"'{obj.Name}' belongs to another World than this tween scheduler.", paramName);
        }

        if (obj.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot bind a tween to '{obj.Name}': the object has been destroyed.");
        }
    }

    internal static float CheckSeconds(float seconds, string paramName, string what)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(paramName, seconds, $"{what} must be a finite number of seconds, at least 0.");
        }

        return seconds;
    }

    private static float CheckDuration(float duration) => CheckSeconds(duration, nameof(duration), "A tween's duration");

    private static Vector3 CheckFinite(Vector3 v, string paramName)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentOutOfRangeException(paramName, v, "The end of a tween must be a finite vector.");
        }

        return v;
    }

    private static void CheckFloat(object target, object get, object set, float end)
    {
        CheckAccessors(target, get, set);
        if (!float.IsFinite(end))
        {
            throw new ArgumentOutOfRangeException(nameof(end), end, "The end of a tween must be a finite number.");
        }
    }

    private static void CheckAccessors(object target, object get, object set)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
    }

    /// <summary>What a tween of <paramref name="target"/> dies with unless told otherwise.</summary>
    private SceneObject? DefaultBinding(object target)
    {
        var obj = target switch
        {
            SceneObject o => o,
            Transform t => t.SceneObject,
            Component c => c.SceneObjectOrNull,
            _ => null,
        };
        if (obj is not null)
        {
            CheckBinding(obj, nameof(target));
        }

        return obj;
    }

    private Transform CheckTransform(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        CheckBinding(transform.SceneObject, nameof(transform));
        return transform;
    }

    private Tween MakeJump(string kind, Transform transform, Vector3Channel channel, Vector3 end, float jumpHeight, int jumpCount, float duration)
    {
        CheckTransform(transform);
        CheckFinite(end, nameof(end));
        if (!float.IsFinite(jumpHeight))
        {
            throw new ArgumentOutOfRangeException(nameof(jumpHeight), jumpHeight, "A jump's height must be a finite number.");
        }

        if (jumpCount < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(jumpCount), jumpCount, "A jump makes at least one hop.");
        }

        return Add(MakeVector3(kind, transform, channel, Vector3Shape.Jump, end, jumpHeight, jumpCount, CheckDuration(duration), Ease.Linear));
    }

    /// <summary>A tween of a transform: a recycled one when there is one spare, else a new one.</summary>
    private Vector3Tween MakeVector3(string kind, Transform transform, Vector3Channel channel, Vector3Shape shape, Vector3 end, float height, int count, float duration, Ease ease) =>
        _spareVectors.TryPop(out var spare)
            ? spare.Reuse(kind, transform, channel, shape, end, height, count, duration, ease)
            : new Vector3Tween(this, kind, transform, channel, shape, end, height, count, duration, ease);

    private Tween Add(Tween tween)
    {
        tween.Listed = true;
        tween.ListOrder = _listed++;
        _tweens.Add(tween);
        LearnTarget(tween);
        _live++;
        return tween;
    }

    /// <summary>Drops ended tweens in place, keeping the others in creation order.</summary>
    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsActive)
            {
                _tweens[w++] = t;
                continue;
            }

            t.Listed = false;
            if (t.IsRecyclable && t is Vector3Tween { IsCustom: false } spare)
            {
                // Out of the list now, so nothing of the scheduler's reaches it before it is made anew.
                spare.Release();
                _spareVectors.Push(spare);
            }
            else if (t.IsRecyclable && t is CallTween call)
            {
                call.Release();
                _spareCalls.Push(call);
            }
        }

        _tweens.RemoveRange(w, _tweens.Count - w);
        _hasEnded = false;
    }
}
