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

    public void PlayHapticFeedback(HapticTypes preset)
    {
        var now = (float)World.Time.Time;
        if (now - lastHapticTime < hapticCooldown)
        {
            return;
        }

        Device.Play(preset);
        lastHapticTime = now;
    }
}
