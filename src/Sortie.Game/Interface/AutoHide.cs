using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Tweens;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// Hides its object a while after it was shown (the notification strip, the wave banner), popping a
/// widget in as it appears. Counts real time: a notice shown over a paused game still goes away.
/// </summary>
public sealed class AutoHide : Component
{
    public float seconds = 2f;

    /// <summary>Scaled in from small each time the object is shown; none for no pop.</summary>
    public Transform? pop;

    /// <summary>A new text here while shown starts the wait again, so a second notice gets its full time.</summary>
    public Text? rearmOn;

    private float _left;
    private string? _seenText;

    protected override void OnEnable()
    {
        Arm();
        if (pop is { } t && !t.SceneObject.IsDestroyed)
        {
            World.Tweens.Complete(t, withCallbacks: false);
            t.LocalScale = new Vector3(0.5f);
            World.Tweens.Scale(t, 1f, 0.3f).SetEase(Ease.OutBack).SetRealTime();
        }
    }

    protected override void Update()
    {
        if (rearmOn is not null && !ReferenceEquals(rearmOn.Value, _seenText))
        {
            Arm();
        }

        _left -= World.Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            SceneObject.SetActive(false);
        }
    }

    private void Arm()
    {
        _left = seconds;
        _seenText = rearmOn?.Value;
    }
}
