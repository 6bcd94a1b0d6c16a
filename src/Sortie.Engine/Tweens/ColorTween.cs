/*
 * Moves a colour from what the getter returns at the start to a given colour or offset. Tween
 * calls OnBegin after the delay, Apply with eased progress while running, and ApplyEnd on
 * finishing.
 */
using Sortie.Engine.Core;

namespace Sortie.Engine.Tweens;

/// <summary>A colour reached through caller-supplied accessors.</summary>
internal sealed class ColorTween : Tween
{
    private readonly Func<Color> _get;
    private readonly Action<Color> _set;
    private readonly Color _given;
    private Color _start;
    private Color _end;

    public ColorTween(TweenScheduler scheduler, object target, SceneObject? boundTo, Func<Color> get, Action<Color> set, Color end, float duration)
        : base(scheduler, "Color", target, boundTo, duration, Ease.OutQuad)
    {
        _get = get;
        _set = set;
        _given = end;
    }

    private protected override void OnBegin()
    {
        _start = _get();
        // The offset stays in _given, so a restarted tween works out its end from a freshly read
        // start.
        _end = IsRelative
            ? new Color(_start.R + _given.R, _start.G + _given.G, _start.B + _given.B, _start.A + _given.A)
            : _given;
    }

    private protected override void Apply(float progress) => _set(Color.LerpUnclamped(_start, _end, progress));

    private protected override void ApplyEnd(bool atEnd) => _set(atEnd ? _end : _start);
}
