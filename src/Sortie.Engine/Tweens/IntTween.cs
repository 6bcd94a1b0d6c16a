using Sortie.Engine.Core;

namespace Sortie.Engine.Tweens;

/// <summary>
/// A whole-number counter between two given numbers. The setter hears only changes of the number, so a
/// label is not rewritten (and its text not rebuilt) on frames where the shown number stays the same.
/// </summary>
internal sealed class IntTween : Tween
{
    private readonly Action<int> _set;
    private readonly int _from;
    private readonly int _to;
    private int _shown;
    private bool _hasShown;

    public IntTween(TweenScheduler scheduler, object target, SceneObject? boundTo, int from, int to, Action<int> set, float duration)
        : base(scheduler, "Int", target, boundTo, duration, Ease.OutQuad)
    {
        _from = from;
        _to = to;
        _set = set;
    }

    private protected override bool SupportsRelative => false;

    private protected override void OnBegin()
    {
    }

    private protected override void Apply(float progress)
    {
        var v = Math.Round(_from + (((double)_to - _from) * progress), MidpointRounding.AwayFromZero);
        Show((int)Math.Clamp(v, int.MinValue, int.MaxValue));
    }

    private protected override void ApplyEnd(bool atEnd) => Show(atEnd ? _to : _from);

    private void Show(int value)
    {
        if (_hasShown && value == _shown)
        {
            return;
        }

        _hasShown = true;
        _shown = value;
        _set(value);
    }
}
