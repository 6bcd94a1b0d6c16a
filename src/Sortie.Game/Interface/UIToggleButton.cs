using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>An on/off switch: a slider holds the value (on at its maximum), and one of two knobs shows it.</summary>
public sealed class UIToggleButton : Component
{
    public Button? button;
    public Slider? slider;
    public SceneObject? handleOn;
    public SceneObject? handleOff;

    private readonly Action _onBtnClicked;

    public UIToggleButton() => _onBtnClicked = OnBtnClicked;

    protected override void Start()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(_onBtnClicked);
    }

    public void OnBtnClicked() => SetValue(!GetValue());

    public bool GetValue() => slider is { } s && s.Value > s.MinValue;

    public void SetValue(bool isOn)
    {
        if (slider is { } s)
        {
            s.Value = isOn ? s.MaxValue : s.MinValue;
        }

        handleOn?.SetActive(isOn);
        handleOff?.SetActive(!isOn);
    }
}
