using System.Numerics;

namespace Sortie.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill: <see cref="FillRect"/>
/// is stretched over the normalised part of its parent, <see cref="FillImage"/> gets it as its fill
/// amount, <see cref="HandleRect"/> sits at its end. The range may run either way. Sliders show a value
/// (health bars, on/off switches); they do not take presses, which rise to any button above them.
/// </summary>
public sealed class Slider : Selectable
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private RectTransform? _fillRect;
    private Image? _fillImage;
    private RectTransform? _handleRect;

    public Slider() => OnValueChanged = new UiEvent<float>(this, nameof(OnValueChanged));

    /// <summary>Raised with the new value whenever it changes, except through <see cref="SetValueWithoutNotify"/>.</summary>
    public UiEvent<float> OnValueChanged { get; }

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = Finite(value, nameof(MinValue));
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = Finite(value, nameof(MaxValue));
            Set(_value, notify: true);
        }
    }

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The value, clamped into the range (and rounded with <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value lies in the range, 0 at <see cref="MinValue"/> to 1 at <see cref="MaxValue"/>.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : (_value - _minValue) / (_maxValue - _minValue);
        set
        {
            var n = Math.Clamp(Finite(value, nameof(NormalizedValue)), 0f, 1f);
            Value = _minValue + ((_maxValue - _minValue) * n);
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown slider direction.");
            ShowValue();
        }
    }

    /// <summary>A rectangle whose anchors the slider sets to cover the filled part of its parent.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            ShowValue();
        }
    }

    /// <summary>An image whose fill amount follows the normalised value.</summary>
    public Image? FillImage
    {
        get => _fillImage;
        set
        {
            _fillImage = value;
            ShowValue();
        }
    }

    /// <summary>A rectangle the slider anchors at the end of the fill.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            ShowValue();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float input, bool notify)
    {
        var v = Clamp(Finite(input, nameof(Value)));
        if (_wholeNumbers)
        {
            v = Clamp(MathF.Round(v));
        }

        var changed = v != _value;
        _value = v;
        ShowValue();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private float Clamp(float v) => Math.Clamp(v, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));

    private void ShowValue()
    {
        var n = NormalizedValue;
        if (_fillImage is { IsDestroyed: false })
        {
            _fillImage.FillAmount = n;
        }

        if (_fillRect is { IsDestroyed: false })
        {
            switch (_direction)
            {
                case SliderDirection.LeftToRight:
                    _fillRect.SetAnchors(Vector2.Zero, new Vector2(n, 1f));
                    break;
                case SliderDirection.RightToLeft:
                    _fillRect.SetAnchors(new Vector2(1f - n, 0f), Vector2.One);
                    break;
                case SliderDirection.BottomToTop:
                    _fillRect.SetAnchors(Vector2.Zero, new Vector2(1f, n));
                    break;
                default:
                    _fillRect.SetAnchors(new Vector2(0f, 1f - n), Vector2.One);
                    break;
            }
        }

        if (_handleRect is { IsDestroyed: false })
        {
            switch (_direction)
            {
                case SliderDirection.LeftToRight:
                    _handleRect.SetAnchors(new Vector2(n, 0f), new Vector2(n, 1f));
                    break;
                case SliderDirection.RightToLeft:
                    _handleRect.SetAnchors(new Vector2(1f - n, 0f), new Vector2(1f - n, 1f));
                    break;
                case SliderDirection.BottomToTop:
                    _handleRect.SetAnchors(new Vector2(0f, n), new Vector2(1f, n));
                    break;
                default:
                    _handleRect.SetAnchors(new Vector2(0f, 1f - n), new Vector2(1f, 1f - n));
                    break;
            }
        }
    }

    private static float Finite(float v, string what) =>
        float.IsFinite(v) ? v : throw new ArgumentException($"A slider's {what} must be finite, got {v}.", what);
}
