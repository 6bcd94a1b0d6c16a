using Sortie.Engine.Core;

namespace Sortie.Engine.Tweens;

/// <summary>A float reached through caller-supplied accessors (fill amounts, volumes, alphas).</summary>
internal sealed class FloatTween : Tween
{
    private Func<float> _get;
    private Action<float> _set;
    private float _given;
    private float _start;
    private float _end;

    public FloatTween(TweenScheduler scheduler, object target, SceneObject? boundTo, Func<float> get, Action<float> set, float end, float duration)
        : base(scheduler, "Float", target, boundTo, duration, Ease.OutQuad)
    {
        _get = get;
        _set = set;
        _given = end;
    }

    /// <summary>An ended float tween made into a new one, as the constructor of the same arguments would make it.</summary>
    public FloatTween Reuse(object target, SceneObject? boundTo, Func<float> get, Action<float> set, float end, float duration)
    {
        Reuse("Float", target, boundTo, duration, Ease.OutQuad);
        _get = get;
        _set = set;
        _given = end;
        return this;
    }

    private protected override void OnBegin()
    {
        _start = _get();
        _end = IsRelative ? _start + _given : _given;
    }

    private protected override void Apply(float progress) => _set(_start + ((_end - _start) * progress));

    private protected override void ApplyEnd(bool atEnd) => _set(atEnd ? _end : _start);
}
