namespace Sortie.Engine.UI;

/// <summary>
/// A text label. Labels do not take presses unless <see cref="Graphic.RaycastTarget"/> is turned on,
/// so a caption over the board or on a button never stands in the way.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = string.Empty;
    private float _fontSize = 36f;
    private TextAlignment _alignment = TextAlignment.MiddleCenter;

    public Text() => RaycastTarget = false;

    /// <summary>The text shown; null reads back as empty.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value > 0f
            ? value
            : throw new ArgumentException($"A font size must be positive, got {value}.", nameof(value));
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => _alignment = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown text alignment.");
    }

    public bool Bold { get; set; }

    /// <summary>Break lines at the rectangle's width; otherwise one line that may overflow.</summary>
    public bool Wrap { get; set; } = true;
}
