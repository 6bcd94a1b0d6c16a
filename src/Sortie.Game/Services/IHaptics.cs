namespace Quarn;

/// <summary>The haptics device: plays a preset at once.</summary>
public interface IHaptics
{
    void Play(HapticTypes preset);
}
