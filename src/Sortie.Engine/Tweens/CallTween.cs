using Sortie.Engine.Core;

namespace Sortie.Engine.Tweens;

/// <summary>A wait with nothing to change; its action is the completion callback.</summary>
internal sealed class CallTween : Tween
{
    public CallTween(TweenScheduler scheduler, SceneObject? owner, float seconds)
        : base(scheduler, "DelayedCall", owner, owner, seconds, Ease.Linear)
    {
    }

    private protected override bool SupportsRelative => false;

    public void Release() => ReleaseTargets();

    /// <summary>A recycled delayed call, set up as the constructor of the same arguments would.</summary>
    public CallTween Reuse(SceneObject? owner, float seconds)
    {
        Reuse("DelayedCall", owner, owner, seconds, Ease.Linear);
        return this;
    }

    private protected override void OnBegin()
    {
    }

    private protected override void Apply(float progress)
    {
    }

    private protected override void ApplyEnd(bool atEnd)
    {
    }
}
