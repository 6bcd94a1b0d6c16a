using Sortie.Engine.Core;

namespace Sortie.Engine.Effects;

/// <summary>
/// How a surface looks: a name the desktop renderer resolves to a shader and textures, plus a colour,
/// an optional texture name and an emission colour. The engine only holds these as data.
/// </summary>
/// <remarks>
/// A material is shared by every renderer it is given to: tinting it tints them all. Give a renderer
/// its own <see cref="Clone"/> when it must change alone.
/// </remarks>
public sealed class Material
{
    private string _name;

    public Material(string name, Color? color = null)
    {
        _name = CheckName(name);
        Color = color ?? Color.White;
    }

    /// <summary>The name the renderer looks the material up by.</summary>
    public string Name
    {
        get => _name;
        set => _name = CheckName(value);
    }

    /// <summary>The main colour; it multiplies the texture.</summary>
    public Color Color { get; set; }

    /// <summary>Name of the main texture, or null for a plain colour.</summary>
    public string? Texture { get; set; }

    /// <summary>Light the surface gives off by itself; black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>A separate material with the same values.</summary>
    public Material Clone() => new(_name, Color) { Texture = Texture, Emission = Emission };

    public override string ToString() => _name;

    private static string CheckName(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("A material needs a name for the renderer to resolve.", nameof(name));
        }

        return name;
    }
}
