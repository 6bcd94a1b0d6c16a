using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>The wall, its health bar and the battlefield start line of a level.</summary>
public sealed class Mechanics : Component
{
    private const float RefillSeconds = 0.5f;

    public Transform finalWall = null!;
    public Image healthSliderImage = null!;
    public Text healthText = null!;
    public Transform battleFieldStartPosition = null!;

    protected override void Start() => Helpers.ReserveForBattle(World, Game.properties, GetComponentInParent<Level>());

    /// <summary>Fills the bar back up and shows full health.</summary>
    public void ResetHealthSlider()
    {
        if (healthSliderImage is { } bar)
        {
            World.Tweens.Float(bar, () => bar.FillAmount, value => bar.FillAmount = value, 1f, RefillSeconds);
        }

        if (healthText is { } text)
        {
            NumberDigits.Prepare(Game.properties.wallHealth);
            text.ShowNumber(Game.properties.wallHealth);
        }
    }

    public void Init() => ResetHealthSlider();

    /// <summary>Shows a health state at once, without a tween.</summary>
    public void UpdateHealthBar(float fillAmount, int healthAmount)
    {
        if (healthSliderImage is { } bar)
        {
            // A refill still running from the start must not pull the bar back up after a hit.
            World.Tweens.Kill(bar);
            bar.FillAmount = fillAmount;
        }

        if (healthText is { } text)
        {
            text.ShowNumber(healthAmount);
        }
    }
}
