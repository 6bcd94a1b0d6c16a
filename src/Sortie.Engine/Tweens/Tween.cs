using Sortie.Engine.Core;

namespace Sortie.Engine.Tweens;

/// <summary>
/// A change of a value over time, made by the <see cref="TweenScheduler"/>. Chain its settings right
/// after making it (<c>Tweens.Move(t, p, 0.3f).SetEase(Ease.InQuad).SetDelay(0.1f)</c>): it first
/// advances in the next tween step of a frame, and reads its start value only when its delay is over.
/// Once it has completed or been killed the handle stays readable and does nothing more.
/// </summary>
public abstract class Tween
{
    // Both numbered from 0 without gaps. Counted once: the runtime's own check keeps what it reads about the enum only
    // while something else holds it, and after a collection reads it again, in whichever frame makes the next tween.
    private static readonly uint EaseCount = (uint)Enum.GetValues<Ease>().Length;
    private static readonly uint LoopTypeCount = (uint)Enum.GetValues<LoopType>().Length;

    private readonly TweenScheduler _scheduler;
    private string _kind;
    private Action? _onComplete;
    private float _delayElapsed;
    private float _loopTime;
    private long _completedLoops;
    private bool _started;
    private bool _ended;
    private bool _paused;

    private protected Tween(TweenScheduler scheduler, string kind, object? target, SceneObject? boundTo, float duration, Ease ease)
    {
        _scheduler = scheduler;
        _kind = kind;
        Target = target;
        Bind(boundTo);
        Duration = duration;
        Ease = ease;
    }

    /// <summary>Set by <see cref="SetRecyclable"/>: once ended and dropped, this object may be made into another tween.</summary>
    internal bool IsRecyclable { get; private set; }

    /// <summary>In the scheduler's list: from when it is made until the step after it ended drops it.</summary>
    internal bool Listed { get; set; }

    /// <summary>Its place in the scheduler's list: tweens made later are listed later, and the list keeps that order.</summary>
    internal long ListOrder { get; set; }

    // The running tweens of one target, in list order, for the scheduler's per-target calls: the first one's previous
    // is the last one. Set by the scheduler alone.
    internal Tween? NextOfTarget { get; set; }

    internal Tween? PreviousOfTarget { get; set; }

    internal bool InTargetChain { get; set; }

    /// <summary>What per-target calls (<see cref="TweenScheduler.Kill(object, bool)"/> and the like) find this tween by.</summary>
    public object? Target { get; private set; }

    /// <summary>The scene object this tween dies with, without callbacks; null for none.</summary>
    public SceneObject? BoundTo { get; private set; }

    /// <summary>Seconds of one loop, not counting the delay.</summary>
    public float Duration { get; private set; }

    /// <summary>Seconds waited before the first loop.</summary>
    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>Advances with real (unscaled) frame time, so it runs while the time scale is 0.</summary>
    public bool IsRealTime { get; private set; }

    /// <summary>The end given was an offset from the start value rather than a value.</summary>
    public bool IsRelative { get; private set; }

    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive => !_ended;

    /// <summary>Active and not paused (a tween still in its delay counts as playing).</summary>
    public bool IsPlaying => !_ended && !_paused;

    /// <summary>The delay is over and the start value has been read.</summary>
    public bool IsStarted => _started;

    /// <summary>Ended by reaching its end, rather than by being killed.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Seconds played of the current loop.</summary>
    public float Elapsed => _loopTime;

    /// <summary>Loops played to their end.</summary>
    public long CompletedLoops => _completedLoops;

    /// <summary>Sets the easing curve of every loop.</summary>
    public Tween SetEase(Ease ease)
    {
        if ((uint)ease >= EaseCount)
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Not a known easing curve.");
        }

        Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before starting; the start value is read when the wait is over.</summary>
    public Tween SetDelay(float seconds)
    {
        TweenScheduler.CheckSeconds(seconds, nameof(seconds), "A delay");
        ThrowIfStarted(nameof(SetDelay));
        Delay = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever). The delay is waited once, before the first loop.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "A tween plays at least once; use -1 to loop forever.");
        }

        if ((uint)type >= LoopTypeCount)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "Not a known loop type.");
        }

        if (loops == -1 && Duration <= 0f)
        {
            throw new ArgumentException($"A {_kind} tween that lasts 0 seconds cannot loop forever.", nameof(loops));
        }

        Loops = loops;
        LoopType = type;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when it is killed); replaces any earlier callback.</summary>
    public Tween OnComplete(Action? action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Advances with real frame time, whatever the time scale.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        IsRealTime = realTime;
        return this;
    }

    /// <summary>Treats the end given as an offset added to the start value, once that is read.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (!SupportsRelative)
        {
            throw new InvalidOperationException($"A {_kind} tween has no relative mode.");
        }

        ThrowIfStarted(nameof(SetRelative));
        IsRelative = relative;
        return this;
    }

    /// <summary>
    /// Lets the scheduler make a later tween out of this one's object once it has ended, so a tween started
    /// again and again (an idle animation of every unit in a battle) costs no new object each time. Only for
    /// a tween whose handle is not kept: after the end, the same handle may be driving another value.
    /// </summary>
    public Tween SetRecyclable()
    {
        IsRecyclable = true;
        return this;
    }

    /// <summary>Changes what per-target calls find this tween by (null: nothing finds it).</summary>
    public Tween SetTarget(object? target)
    {
        if (_ended || !Listed)
        {
            Target = target;
            return this;
        }

        _scheduler.ForgetTarget(this);
        Target = target;
        _scheduler.LearnTarget(this);
        return this;
    }

    /// <summary>Makes the tween die, without callbacks, when this object leaves the scene; null binds it to nothing.</summary>
    public Tween BindTo(SceneObject? obj)
    {
        if (obj is not null)
        {
            _scheduler.CheckBinding(obj, nameof(obj));
        }

        if (!_ended)
        {
            Bind(obj);
        }
        else
        {
            BoundTo = obj;
        }

        return this;
    }

    /// <summary>
    /// Jumps to where the tween would end (for a yoyo with an even loop count, that is the start) and
    /// ends it, running the completion callback only when <paramref name="withCallbacks"/>. A tween
    /// that loops forever has no end: it is left running (kill it instead).
    /// </summary>
    public void Complete(bool withCallbacks = true)
    {
        if (_ended || Loops < 0)
        {
            return;
        }

        if (!_started)
        {
            Begin();
        }

        Finish(withCallbacks);
    }

    /// <summary>Stops the tween where it is, or with <paramref name="complete"/> completes it first (with callbacks).</summary>
    public void Kill(bool complete = false)
    {
        if (_ended)
        {
            return;
        }

        if (complete)
        {
            Complete(withCallbacks: true);
            if (_ended)
            {
                return;
            }
        }

        End(completed: false);
    }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (!_ended)
        {
            _paused = true;
        }
    }

    /// <summary>Lets a paused tween go on.</summary>
    public void Play() => _paused = false;

    /// <summary>Puts the value back to where the tween started and plays it again from the beginning, delay included.</summary>
    public void Restart()
    {
        if (_ended)
        {
            throw new InvalidOperationException($"This {_kind} tween has already ended and cannot be restarted; make a new one.");
        }

        if (_started)
        {
            Apply(0f);
        }

        _started = false;
        _paused = false;
        _delayElapsed = 0f;
        _loopTime = 0f;
        _completedLoops = 0;
    }

    public override string ToString() => BoundTo is null ? $"{_kind} tween" : $"{_kind} tween on '{BoundTo.Name}'";

    private protected virtual bool SupportsRelative => true;

    internal bool Belongs(TweenScheduler scheduler) => ReferenceEquals(_scheduler, scheduler);

    /// <summary>An ended tween forgets its target and object (its bound count was given back when it ended).</summary>
    private protected void ReleaseTargets()
    {
        Target = null;
        BoundTo = null;
        _onComplete = null;
    }

    /// <summary>Marks a tween never added to the scheduler as ended, as a spare waiting to be made into another.</summary>
    internal void EndAsSpare()
    {
        _ended = true;
        ReleaseTargets();
    }

    /// <summary>Makes an ended, recyclable tween as good as new, as its constructor would.</summary>
    private protected void Reuse(string kind, object? target, SceneObject? boundTo, float duration, Ease ease)
    {
        _kind = kind;
        _onComplete = null;
        _delayElapsed = 0f;
        _loopTime = 0f;
        _completedLoops = 0;
        _started = false;
        _ended = false;
        _paused = false;
        Target = target;
        BoundTo = null;
        Bind(boundTo);
        Duration = duration;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = ease;
        IsRealTime = false;
        IsRelative = false;
        IsComplete = false;
        IsRecyclable = false;
    }

    /// <summary>Reads the start value and works out the end.</summary>
    private protected abstract void OnBegin();

    /// <summary>Writes the value at an eased progress (0 the start, 1 the end; may overshoot).</summary>
    private protected abstract void Apply(float progress);

    /// <summary>Writes the exact end value, or the exact start value when the tween ends where it began.</summary>
    private protected abstract void ApplyEnd(bool atEnd);

    /// <summary>One tween step of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (!_started)
        {
            if (_delayElapsed < Delay)
            {
                _delayElapsed += dt;
                if (_delayElapsed < Delay)
                {
                    return;
                }

                // What is left of this frame after the delay already counts towards the first loop.
                dt = _delayElapsed - Delay;
                _delayElapsed = Delay;
            }

            Begin();
        }

        if (Duration <= 0f)
        {
            Finish(withCallbacks: true);
            return;
        }

        _loopTime += dt;
        if (_loopTime >= Duration)
        {
            var whole = (long)(_loopTime / Duration);
            if (Loops >= 0 && _completedLoops + whole >= Loops)
            {
                Finish(withCallbacks: true);
                return;
            }

            _completedLoops += whole;
            _loopTime = Math.Clamp(_loopTime - (whole * Duration), 0f, Duration);
        }

        var u = _loopTime / Duration;
        var backwards = LoopType == LoopType.Yoyo && (_completedLoops & 1) == 1;
        Apply(Easing.Evaluate(Ease, backwards ? 1f - u : u));
    }

    private void Begin()
    {
        _started = true;
        OnBegin();
    }

    private void Finish(bool withCallbacks)
    {
        _completedLoops = Loops;
        _loopTime = Duration;
        End(completed: true);
        ApplyEnd(LoopType == LoopType.Restart || (Loops & 1) == 1);
        if (withCallbacks && _onComplete is not null)
        {
            _scheduler.RunCallback(this, _onComplete);
        }
    }

    private void Bind(SceneObject? obj)
    {
        if (BoundTo is not null)
        {
            BoundTo.BoundTweenCount--;
        }

        BoundTo = obj;
        if (obj is not null)
        {
            obj.BoundTweenCount++;
        }
    }

    private void End(bool completed)
    {
        if (!_ended && BoundTo is not null)
        {
            BoundTo.BoundTweenCount--;
        }

        _ended = true;
        IsComplete = completed;
        _scheduler.OnEnded(this);
    }

    private void ThrowIfStarted(string what)
    {
        if (_started || _ended)
        {
            throw new InvalidOperationException($"{what} must be called before the {_kind} tween starts, right after making it.");
        }
    }
}
