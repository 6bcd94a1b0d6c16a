namespace Sortie.Engine.UI;

/// <summary>
/// A text label. Labels do not take presses unless <see cref="Graphic.RaycastTarget"/> is turned on,
/// so a caption over the board or on a button never stands in the way.
/// </summary>
public sealed class Text : Graphic
{
    // Null while a number set by ShowNumber has not been read as text yet.
    private string? _value = string.Empty;
    private int _number;
    private float _fontSize = 36f;
    private TextAlignment _alignment = TextAlignment.MiddleCenter;

    public Text() => RaycastTarget = false;

    /// <summary>The text shown; null reads back as empty.</summary>
    public string Value
    {
        get => _value ??= NumberDigits.Of(_number);
        set => _value = value ?? string.Empty;
    }

    /// <summary>
    /// Shows <paramref name="number"/> in plain digits. The digits are written out only when the text is read,
    /// so a figure changing many times between two drawn frames (a wall under fire) builds at most one string
    /// a frame, and none where nothing draws.
    /// </summary>
    public void ShowNumber(int number)
    {
        _number = number;
        _value = null;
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
