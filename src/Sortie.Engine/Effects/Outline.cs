using Sortie.Engine.Core;

namespace Sortie.Engine.Effects;

/// <summary>
/// Asks the desktop renderer to draw an outline around the renderers of this object and those below it,
/// for as long as the component is enabled and its object active.
/// </summary>
public sealed class Outline : Component
{
    private float _width = 2f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Width of the outline in screen pixels.</summary>
    public float Width
    {
        get => _width;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "An outline's width must be a finite number of pixels, at least 0.");
            }

            _width = value;
        }
    }

    protected internal override bool CanBeRenewed => true;

    protected internal override void OnRenewed()
    {
        _width = 2f;
        Color = Color.White;
    }

    /// <summary>Whether the outline shows now.</summary>
    public bool Visible => IsActiveAndEnabled;
}
