using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Tweens;

/// <summary>Moves, jumps, scales, punches and caller-supplied vectors: one class, so a frame step is a switch, not a delegate.</summary>
internal sealed class Vector3Tween : Tween
{
    private Transform? _transform;
    private Func<Vector3>? _get;
    private Action<Vector3>? _set;
    private Vector3Channel _channel;
    private Vector3Shape _shape;
    private Vector3 _given;
    private float _height;
    private int _count;
    private Vector3 _start;
    private Vector3 _end;

    public Vector3Tween(TweenScheduler scheduler, string kind, Transform transform, Vector3Channel channel, Vector3Shape shape, Vector3 end, float height, int count, float duration, Ease ease)
        : base(scheduler, kind, transform, transform.SceneObject, duration, ease)
    {
        _transform = transform;
        _channel = channel;
        _shape = shape;
        _given = end;
        _height = height;
        _count = count;
    }

    /// <summary>A spare made ahead, for <see cref="Reuse"/> to set up.</summary>
    internal Vector3Tween(TweenScheduler scheduler)
        : base(scheduler, "Move", null, null, 0f, Ease.OutQuad)
    {
    }

    public Vector3Tween(TweenScheduler scheduler, object target, SceneObject? boundTo, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
        : base(scheduler, "Vector3", target, boundTo, duration, Ease.OutQuad)
    {
        _get = get;
        _set = set;
        _channel = Vector3Channel.Custom;
        _shape = Vector3Shape.Line;
        _given = end;
    }

    /// <summary>Driven through a getter and setter rather than a transform's own channel.</summary>
    public bool IsCustom => _channel == Vector3Channel.Custom;

    /// <summary>Lets go of what an ended tween drove, so a spare keeps no dead object alive.</summary>
    public void Release()
    {
        ReleaseTargets();
        _transform = null;
    }

    /// <summary>A recycled tween of a transform, set up as the constructor of the same arguments would.</summary>
    public Vector3Tween Reuse(string kind, Transform transform, Vector3Channel channel, Vector3Shape shape, Vector3 end, float height, int count, float duration, Ease ease)
    {
        Reuse(kind, transform, transform.SceneObject, duration, ease);
        _transform = transform;
        _get = null;
        _set = null;
        _channel = channel;
        _shape = shape;
        _given = end;
        _height = height;
        _count = count;
        _start = default;
        _end = default;
        return this;
    }

    private protected override bool SupportsRelative => _shape != Vector3Shape.Punch;

    private protected override void OnBegin()
    {
        _start = Read();
        _end = _shape == Vector3Shape.Punch ? _start : IsRelative ? _start + _given : _given;
    }

    private protected override void Apply(float progress)
    {
        switch (_shape)
        {
            case Vector3Shape.Jump:
                {
                    var v = _start + ((_end - _start) * progress);
                    v.Y += Hop(progress);
                    Write(v);
                    break;
                }

            case Vector3Shape.Punch:
                {
                    // Swings about the start with a shrinking reach, so it is back at rest at the end.
                    var swing = MathF.Sin(MathF.PI * _count * progress) * (1f - progress);
                    Write(_start + (_given * swing));
                    break;
                }

            default:
                Write(_start + ((_end - _start) * progress));
                break;
        }
    }

    private protected override void ApplyEnd(bool atEnd) => Write(atEnd ? _end : _start);

    /// <summary>Height above the straight line: one parabola per hop, each peaking at the jump height.</summary>
    private float Hop(float progress)
    {
        if (!(progress > 0f) || progress >= 1f)
        {
            return 0f;
        }

        var x = progress * _count;
        var u = x - MathF.Floor(x);
        return 4f * _height * u * (1f - u);
    }

    private Vector3 Read() => _channel switch
    {
        Vector3Channel.Position => _transform!.Position,
        Vector3Channel.LocalPosition => _transform!.LocalPosition,
        Vector3Channel.LocalScale => _transform!.LocalScale,
        _ => _get!(),
    };

    private void Write(Vector3 v)
    {
        switch (_channel)
        {
            case Vector3Channel.Position:
                _transform!.Position = v;
                break;
            case Vector3Channel.LocalPosition:
                _transform!.LocalPosition = v;
                break;
            case Vector3Channel.LocalScale:
                _transform!.LocalScale = v;
                break;
            default:
                _set!(v);
                break;
        }
    }
}

/// <summary>Which value of a transform a vector tween drives.</summary>
internal enum Vector3Channel
{
    Custom,
    Position,
    LocalPosition,
    LocalScale,
}

/// <summary>The path a vector tween takes from start to end.</summary>
internal enum Vector3Shape
{
    Line,
    Jump,
    Punch,
}
