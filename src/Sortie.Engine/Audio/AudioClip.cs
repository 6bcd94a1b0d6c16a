namespace Sortie.Engine.Audio;

/// <summary>
/// A sound by name and length. The desktop host finds the sound data by <see cref="Name"/>; headless, the
/// length alone decides how long a source plays it.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("An audio clip needs a name for the host to find its sound by.", nameof(name));
        }

        if (!float.IsFinite(length) || length <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Audio clip '{name}' must last a finite number of seconds above 0.");
        }

        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length { get; }

    public override string ToString() => Name;
}
