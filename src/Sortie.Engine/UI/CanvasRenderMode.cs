namespace Sortie.Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole screen, after the scene; its world space is the screen in pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>A flat panel in the 3D scene, placed by its object's transform.</summary>
    WorldSpace = 1,
}
