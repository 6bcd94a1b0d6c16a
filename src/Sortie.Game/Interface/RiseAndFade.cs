using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Tweens;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// The floating message's own animation: it pops in, drifts up, fades out and then asks its
/// <see cref="Message"/> to go. It runs on real time so that a message shown while the game is held
/// in pause still leaves.
/// </summary>
public sealed class RiseAndFade : Component
{
    /// <summary>Canvas units above the spawn point (a button's middle) where the message first shows.</summary>
    public float startOffset = 150f;
    public float rise = 150f;
    public float riseSeconds = 0.9f;
    public float holdSeconds = 0.45f;
    public float fadeSeconds = 0.45f;

    protected override void Start()
    {
        var t = Transform;
        t.LocalPosition = new Vector3(KeptOnScreen(t.LocalPosition.X), t.LocalPosition.Y + startOffset, t.LocalPosition.Z);
        t.LocalScale = new Vector3(0.6f);
        World.Tweens.Scale(t, 1f, 0.18f).SetEase(Ease.OutBack).SetRealTime();
        World.Tweens.LocalMove(t, t.LocalPosition + new Vector3(0f, rise, 0f), riseSeconds).SetEase(Ease.OutCubic).SetRealTime();

        var group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        World.Tweens.Float(group, () => group.Alpha, a => group.Alpha = a, 0f, fadeSeconds)
            .SetDelay(holdSeconds)
            .SetRealTime()
            .OnComplete(Finish);
    }

    /// <summary>A message spawned at a button near the edge is pulled in far enough to be read whole.</summary>
    private float KeptOnScreen(float x)
    {
        if (GetComponent<RectTransform>() is not { } own || Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } parent)
        {
            return x;
        }

        var half = own.LocalRect.Width / 2f;
        var room = parent.LocalRect;
        return room.Width <= 2f * half ? room.Center.X : Math.Clamp(x, room.X + half, room.XMax - half);
    }

    private void Finish()
    {
        if (GetComponent<Message>() is { } message)
        {
            message.DestroyMessage(0f);
        }
        else
        {
            World.Destroy(SceneObject);
        }
    }
}
