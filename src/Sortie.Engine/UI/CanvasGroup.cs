using Sortie.Engine.Core;

namespace Sortie.Engine.UI;

/// <summary>Fades and locks a whole subtree of widgets at once.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below, 0 to 1 (clamped).</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            if (float.IsNaN(value))
            {
                throw new ArgumentException("A canvas group's alpha must be a number, got NaN.", nameof(value));
            }

            _alpha = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>When false, no button or toggle below takes a press; their graphics still block presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing below is hit by presses: they pass through to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
