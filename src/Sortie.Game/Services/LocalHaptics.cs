using Sortie.Engine.Core;

namespace Quarn;

/// <summary>
/// The desktop has no vibration motor: presets are counted and logged, and a host may react to
/// <see cref="Played"/> (a small nudge of the view, say).
/// </summary>
public sealed class LocalHaptics : IHaptics
{
    private readonly Log? _log;
    private readonly Dictionary<HapticTypes, int> _counts = [];

    public LocalHaptics(Log? log = null) => _log = log;

    /// <summary>The one device of the running program; the desktop host may swap in its own.</summary>
    public static IHaptics Device { get; set; } = new LocalHaptics();

    public event Action<HapticTypes>? Played;

    public int Total { get; private set; }

    public int CountOf(HapticTypes preset) => _counts.GetValueOrDefault(preset);

    public void Play(HapticTypes preset)
    {
        Total++;
        _counts[preset] = CountOf(preset) + 1;
        _log?.Info($"Haptic feedback played ({preset}).");
        Played?.Invoke(preset);
    }
}
