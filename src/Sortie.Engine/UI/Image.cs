namespace Sortie.Engine.UI;

/// <summary>
/// A picture: a named sprite that the renderer resolves, or, without one, a plain <see cref="Shape"/>.
/// A fill amount below 1 shows only that part of it, cut as <see cref="FillMethod"/> says.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private float _cornerRadius = 24f;
    private ImageShape _shape;
    private FillMethod _fillMethod;

    /// <summary>The sprite's name, or null to draw <see cref="Shape"/>.</summary>
    public string? Sprite { get; set; }

    public ImageShape Shape
    {
        get => _shape;
        set => _shape = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown image shape.");
    }

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentException($"A corner radius must be zero or more, got {value}.", nameof(value));
    }

    /// <summary>How much of the image shows, 0 to 1; values outside are clamped (easings overshoot).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            if (float.IsNaN(value))
            {
                throw new ArgumentException("A fill amount must be a number, got NaN.", nameof(value));
            }

            _fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => _fillMethod = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown fill method.");
    }

    /// <summary>Where the fill starts: see <see cref="UI.FillMethod"/> for each method's origins.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value is >= 0 and <= 3
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A fill origin is 0 to 3.");
    }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Draw the sprite at its own aspect, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    protected internal override bool CanBeRenewed => true;
}
