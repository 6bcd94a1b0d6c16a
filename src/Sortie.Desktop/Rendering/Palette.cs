using System.Numerics;
using Raylib_cs;
using EngineColor = Sortie.Engine.Core.Color;

namespace Sortie.Desktop.Rendering;

/// <summary>The scene's fixed colours and light, and conversions between the engine's colours and raylib's.</summary>
internal static class Palette
{
    public const uint Grass = 0x8BCB6B;
    public const uint Lane = 0xA7D98A;
    public const uint Sand = 0xE9D6A8;
    public const uint SkyTop = 0xBFE6FF;
    public const uint SkyBottom = 0xEAF7FF;
    public const uint Wood = 0xC98B5A;
    public const uint WoodRim = 0x9C6640;
    public const uint Indicator = 0x7A4E2E;
    public const uint Stone = 0x8D9BB0;
    public const uint StoneCap = 0xB8C3D3;
    public const uint Ink = 0x2B2B40;
    public const uint Gold = 0xFFC83D;
    public const uint Skin = 0xFFDDB8;
    public const uint NeutralEnemy = 0x9E9E9E;
    public const uint Bullet = 0x3A3A46;

    /// <summary>The way the sun's light travels: from the upper left of the view, a little from behind the camera.</summary>
    public static readonly Vector3 LightDirection = new(0.55f, -1f, 0.35f);

    // Balanced so that a face turned to the sky comes out at about its own colour, and sides fall into soft shade.
    public static readonly Vector3 LightColor = new(0.53f, 0.49f, 0.43f);
    public static readonly Vector3 AmbientSky = new(0.52f, 0.57f, 0.64f);
    public static readonly Vector3 AmbientGround = new(0.40f, 0.43f, 0.34f);

    public static Vector3 Rgb(uint hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    public static EngineColor Engine(uint hex, float alpha = 1f)
    {
        var c = Rgb(hex);
        return new EngineColor(c.X, c.Y, c.Z, alpha);
    }

    public static Color Ray(uint hex, float alpha = 1f) =>
        new((byte)((hex >> 16) & 0xFF), (byte)((hex >> 8) & 0xFF), (byte)(hex & 0xFF), ToByte(alpha));

    public static Color Ray(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector4 Vector(EngineColor c) => new(c.R, c.G, c.B, c.A);

    public static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
