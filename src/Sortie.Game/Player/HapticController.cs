using Sortie.Engine.Core;

namespace Quarn;

/// <summary>Forwards haptic presets to the device, dropping those that come too close together in game time.</summary>
public sealed class HapticController : Component
{
    public float hapticCooldown = 0.1f;
    public float lastHapticTime;

    /// <summary>The device; the game's one device unless a test gives its own.</summary>
    public IHaptics Device { get; set; } = LocalHaptics.Device;

    protected override void Start() => lastHapticTime = (float)World.Time.Time - hapticCooldown;

    /// <summary>
    /// The haptics switch governs every haptic the game plays, through the controller or not: off means
    /// none at all. Before the player record is loaded, haptics are on.
    /// </summary>
    public static bool HapticsOn => Singleton<Game>.Instance is not { IsDestroyed: false } game || game.playerConfiguration.enableHaptics != 0;

    /// <summary>A preset played at once, without the controller's cooldown, as long as haptics are on.</summary>
    public static void PlayDirect(HapticTypes preset)
    {
        if (HapticsOn)
        {
            LocalHaptics.Device.Play(preset);
        }
    }

    public void PlayHapticFeedback(HapticTypes preset)
    {
        if (!HapticsOn)
        {
            return;
        }

        var now = (float)World.Time.Time;
        if (now - lastHapticTime < hapticCooldown)
        {
            return;
        }

        Device.Play(preset);
        lastHapticTime = now;
    }
}
