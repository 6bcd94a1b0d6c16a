using System.Numerics;
using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// Everything the window draws with, made once the window exists: the models, shaders, sprites and fonts,
/// and the scene and interface passes that use them.
/// </summary>
public sealed class GameRenderer : IDisposable
{
    private readonly ModelLibrary _models;
    private readonly SceneShaders _shaders;
    private readonly SpriteAtlas _atlas;
    private readonly FontSet _fonts;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _interface;
    private int _nudges;

    /// <summary>Made with the fonts of <paramref name="contentDirectory"/> (the shipped content when null).</summary>
    public GameRenderer(string? contentDirectory = null, TextWriter? warnings = null)
    {
        _models = new ModelLibrary();
        _shaders = new SceneShaders();
        _atlas = new SpriteAtlas();
        _fonts = new FontSet(contentDirectory, warnings);
        _scene = new SceneRenderer(_models, _shaders, _atlas);
        _interface = new UiRenderer(_atlas, _fonts, _scene);
    }

    /// <summary>
    /// Begins what needs no window (the sprites' pixels, the font's glyphs) on worker threads, so that it is
    /// ready when the renderer is made, for a window opening <paramref name="windowHeight"/> pixels tall and the
    /// fonts of <paramref name="contentDirectory"/>.
    /// </summary>
    public static void Prepare(string? contentDirectory, int windowHeight)
    {
        SpriteAtlas.Prepare();
        FontSet.Prepare(contentDirectory, windowHeight);
    }

    /// <summary>Called between the scene's draw calls: the window polls its input there.</summary>
    public Action? BetweenDraws
    {
        get => _scene.BetweenDraws;
        set => _scene.BetweenDraws = value;
    }

    /// <summary>
    /// Clears the window and draws the 3D scene through the World's main camera. The scenery's kept picture is copied
    /// first, with the rasteriser idle; the interface's kept picture is brought up to date next, drawn by the rasteriser
    /// while the scene is being sent to it.
    /// </summary>
    /// <remarks>
    /// Mesa's software renderer finishes everything it was given before it samples a picture drawn into since it last
    /// finished. So on a frame whose interface picture was drawn into, putting that picture over the scene first waits
    /// for the scene to be drawn, and the picture goes to the rasteriser in a hand-over of its own.
    /// </remarks>
    public void DrawScene(World world)
    {
        ArgumentNullException.ThrowIfNull(world);

        // The nudge lasts the one frame after the haptic played, alternating sides so it never drifts.
        _scene.Nudge = _nudges > 0 ? new Vector3((_nudges % 2 == 0 ? 1f : -1f) * 0.06f, -0.04f, 0f) : Vector3.Zero;
        _nudges = 0;
        _scene.Aim(world);
        _scene.Begin(world);
        _interface.Prepare(world);
        _scene.Draw(world);
    }

    /// <summary>Draws the canvases over the scene and hands the frame to the rasteriser.</summary>
    public void DrawInterface(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _interface.Draw();

        // One hand-over for the whole frame: on a software renderer each wakes every one of its threads.
        _fonts.SendNext();
        GlFlush.Run();
    }

    /// <summary>Waits until the frame's drawing is done, calling <see cref="BetweenDraws"/> meanwhile, so the swap that follows is short.</summary>
    public void Finish()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (BetweenDraws is { } meanwhile)
        {
            GpuFence.Wait(meanwhile, TimeSpan.FromMilliseconds(100));
        }
    }

    /// <summary>Gives the view a small one-frame jolt, the desktop's stand-in for a vibration.</summary>
    public void Nudge(HapticTypes preset)
    {
        if (preset != HapticTypes.None)
        {
            _nudges++;
        }
    }

    public void Dispose()
    {
        _interface.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
        _atlas.Dispose();
        _shaders.Dispose();
        _models.Dispose();
    }
}
