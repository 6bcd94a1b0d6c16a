using System.Numerics;
using Raylib_cs;

namespace Sortie.Desktop.Rendering;

/// <summary>Where a shader built on <see cref="SceneShaders.Lighting"/> takes the scene's light, and the setting of it for a frame.</summary>
internal readonly struct SceneLight
{
    private readonly Shader _shader;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _skyColor;
    private readonly int _groundColor;
    private readonly int _viewPosition;
    private readonly int _fogColor;
    private readonly int _fogRange;

    public SceneLight(Shader shader)
    {
        _shader = shader;
        _lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _skyColor = Raylib.GetShaderLocation(shader, "skyColor");
        _groundColor = Raylib.GetShaderLocation(shader, "groundColor");
        _viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
    }

    /// <summary>Sets the light, ambient and fog for a frame seen from <paramref name="eye"/>, the fog from <paramref name="fogRange"/>'s near to its far distance.</summary>
    public unsafe void Set(Vector3 eye, Vector3 fogColor, Vector2 fogRange)
    {
        Set(_lightDirection, Vector3.Normalize(Palette.LightDirection));
        Set(_lightColor, Palette.LightColor);
        Set(_skyColor, Palette.AmbientSky);
        Set(_groundColor, Palette.AmbientGround);
        Set(_viewPosition, eye);
        Set(_fogColor, fogColor);
        Raylib.SetShaderValue(_shader, _fogRange, &fogRange, ShaderUniformDataType.Vec2);
    }

    // The pointer overload: the generic one is not guaranteed to spare the heap.
    private unsafe void Set(int location, Vector3 value) => Raylib.SetShaderValue(_shader, location, &value, ShaderUniformDataType.Vec3);
}
