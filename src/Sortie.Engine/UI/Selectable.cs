using Sortie.Engine.Core;

namespace Sortie.Engine.UI;

/// <summary>
/// A widget the player acts on: an interactable flag, a target graphic tinted by that flag, and the
/// canvas groups above it that can lock it.
/// </summary>
public abstract class Selectable : Component
{
    private Graphic? _targetGraphic;

    /// <summary>When false the widget ignores presses; its graphic still blocks what lies beneath.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted with the state colours; by default the graphic on this object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic is { IsDestroyed: false } ? _targetGraphic : SceneObjectOrNull?.GetComponent<Graphic>();
        set
        {
            if (_targetGraphic is not null && _targetGraphic.TintedBy == this)
            {
                _targetGraphic.TintedBy = null;
            }

            _targetGraphic = value;
            if (value is not null)
            {
                value.TintedBy = this;
            }
        }
    }

    /// <summary>Tint of the target graphic while interactable.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint of the target graphic while not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public Color CurrentTint => IsInteractable() ? NormalColor : DisabledColor;

    /// <summary>Active, enabled, <see cref="Interactable"/>, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        for (var t = SceneObject.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { IsActiveAndEnabled: true, Interactable: false })
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Buttons and toggles act on a press; other selectables let it rise to their ancestors.</summary>
    internal virtual bool TakesPresses => false;

    internal virtual void Press()
    {
    }
}
