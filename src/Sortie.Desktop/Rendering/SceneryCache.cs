using System.Numerics;
using Raylib_cs;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// The picture of the scenery that stays put (the meadow, its trees and stones, the trays and the wall), kept
/// with its depth between frames. A frame whose camera, window and scenery are those of the last one copies it
/// to the screen, depth and all, in one blit instead of transforming and lighting it again; whatever moves is
/// then drawn over it and is hidden behind a tray's rim exactly as before. Any change to a scenery instance
/// (a tray built, a new camera after a resize) draws the picture again. The copy has no multisampling, so a
/// multisampled window draws the scenery directly.
/// </summary>
/// <remarks>
/// The picture is kept upside down. A window's rows run the other way from a frame buffer's, so a straight
/// copy is a flip, which a software renderer does by drawing a textured quad over the whole window; a copy
/// of a picture already flipped is a plain memory copy there, at least for the depth and stencil, which
/// also go together for that reason (the scene uses no stencil; it is kept cleared).
/// </remarks>
internal sealed unsafe class SceneryCache : IDisposable
{
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlRenderbuffer = 0x8D41;
    private const uint GlDepth24Stencil8 = 0x88F0;
    private const uint GlDepthStencilAttachment = 0x821A;
    private const uint GlColorBufferBit = 0x4000;
    private const uint GlDepthBufferBit = 0x100;
    private const uint GlStencilBufferBit = 0x400;
    private const int GlNearest = 0x2600;
    private const uint GlTexture2D = 0x0DE1;
    private const int GlRgba = 0x1908;
    private const uint GlBgra = 0x80E1;
    private const uint GlUnsignedByte = 0x1401;

    // A depth blit needs the window's own depth format, which raylib's render textures do not use: these make a buffer of it.
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> Blit =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)GlFunctions.Proc("glBlitFramebuffer");

    private static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D =
        (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)GlFunctions.Find("glTexImage2D");

    private static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)GlFunctions.Find("glClear");
    private static readonly delegate* unmanaged<int, uint*, void> GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlFunctions.Proc("glGenRenderbuffers");
    private static readonly delegate* unmanaged<uint> GetError = (delegate* unmanaged<uint>)GlFunctions.Find("glGetError");
    private static readonly delegate* unmanaged<uint, uint, void> BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)GlFunctions.Proc("glBindRenderbuffer");
    private static readonly delegate* unmanaged<uint, uint, int, int, void> RenderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)GlFunctions.Proc("glRenderbufferStorage");
    private static readonly delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)GlFunctions.Proc("glFramebufferRenderbuffer");

    private readonly List<InstanceList> _drawn = [];
    private RenderTexture2D _target;
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private bool _sky;
    private bool _valid;
    private bool _failed;
    private bool _checked;

    /// <summary>Whether this window can keep the picture: the copy is single-sampled, and the GL entry points must be found.</summary>
    public static bool Usable => Blit != null && Clear != null && GenRenderbuffers != null && GetError != null && BindRenderbuffer != null
        && RenderbufferStorage != null && FramebufferRenderbuffer != null && !Raylib.IsWindowState(ConfigFlags.Msaa4xHint);

    /// <summary>Redraws made so far, for the frame statistics.</summary>
    public int Redraws { get; private set; }

    /// <summary>
    /// Puts the scenery on the screen, drawing it again first when anything it depends on changed. The 3D
    /// matrices must not be loaded yet; <paramref name="drawScenery"/> draws <paramref name="scenery"/> with them,
    /// culling the faces it would cull on the screen, though the picture is mirrored (its second argument is then true).
    /// False when this window cannot take the copy (its depth buffer is of another format): the caller then
    /// draws the scenery itself, this frame and every one after.
    /// </summary>
    public bool Draw(List<InstanceList> scenery, in Matrix4x4 view, in Matrix4x4 projection, bool sky, Action<List<InstanceList>, bool> drawScenery)
    {
        if (_failed)
        {
            return false;
        }

        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (!_valid || _target.Texture.Width != width || _target.Texture.Height != height || sky != _sky
            || view != _view || projection != _projection || !Same(scenery))
        {
            Redraw(scenery, view, projection, sky, width, height, drawScenery);
        }

        Rlgl.DrawRenderBatchActive();
        if (!_checked)
        {
            // Errors left over from before are not the blit's.
            for (var i = 0; i < 16 && GetError() != 0; i++)
            {
            }
        }

        Rlgl.BindFramebuffer(GlReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        Blit(0, 0, width, height, 0, height, width, 0, GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit, GlNearest);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        if (!_checked)
        {
            _checked = true;
            _failed = GetError() != 0;
            if (_failed)
            {
                Release();
                return false;
            }
        }

        return true;
    }

    public void Dispose() => Release();

    private static void Load(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        fixed (float* p = &projection.M11)
        {
            Rlgl.MultMatrixf(p);
        }

        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        fixed (float* v = &view.M11)
        {
            Rlgl.MultMatrixf(v);
        }
    }

    private bool Same(List<InstanceList> scenery)
    {
        if (scenery.Count != _drawn.Count)
        {
            return false;
        }

        for (var i = 0; i < scenery.Count; i++)
        {
            var now = scenery[i];
            var then = _drawn[i];
            if (now.Count != then.Count || !now.Items.AsSpan(0, now.Count).SequenceEqual(then.Items.AsSpan(0, then.Count)))
            {
                return false;
            }
        }

        return true;
    }

    private void Redraw(List<InstanceList> scenery, in Matrix4x4 view, in Matrix4x4 projection, bool sky, int width, int height, Action<List<InstanceList>, bool> drawScenery)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Release();
            _target = Create(width, height);
        }

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Palette.Ray(Palette.SkyBottom));
        Rlgl.DrawRenderBatchActive();
        Clear(GlStencilBufferBit);
        if (sky)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, Palette.Ray(Palette.SkyBottom), Palette.Ray(Palette.SkyTop));
        }

        Rlgl.DrawRenderBatchActive();
        Load(view, projection * Matrix4x4.CreateScale(1f, -1f, 1f));
        Rlgl.EnableDepthTest();
        drawScenery(scenery, true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();

        while (_drawn.Count < scenery.Count)
        {
            _drawn.Add(new InstanceList());
        }

        for (var i = 0; i < scenery.Count; i++)
        {
            var list = scenery[i];
            _drawn[i].Clear();
            for (var k = 0; k < list.Count; k++)
            {
                _drawn[i].Add(list.Items[k]);
            }
        }

        _view = view;
        _projection = projection;
        _sky = sky;
        _valid = true;
        Redraws++;
    }

    private static RenderTexture2D Create(int width, int height)
    {
        var id = Rlgl.LoadFramebuffer();
        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (TexImage2D != null)
        {
            // Laid out as the window's own pixels (blue first), so that copying the colour is a plain memory copy
            // too rather than a textured quad over the whole window: an unsized format from blue-first bytes.
            Rlgl.EnableTexture(color);
            TexImage2D(GlTexture2D, 0, GlRgba, width, height, 0, GlBgra, GlUnsignedByte, null);
            Rlgl.DisableTexture();
        }

        Rlgl.FramebufferAttach(id, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        uint buffer;
        GenRenderbuffers(1, &buffer);
        BindRenderbuffer(GlRenderbuffer, buffer);
        RenderbufferStorage(GlRenderbuffer, GlDepth24Stencil8, width, height);
        BindRenderbuffer(GlRenderbuffer, 0);
        Rlgl.EnableFramebuffer(id);
        FramebufferRenderbuffer(GlFramebuffer, GlDepthStencilAttachment, GlRenderbuffer, buffer);
        Rlgl.DisableFramebuffer();
        if (!Rlgl.FramebufferComplete(id))
        {
            throw new InvalidOperationException("The scenery's frame buffer is incomplete.");
        }

        return new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    private void Release()
    {
        if (_target.Id != 0)
        {
            // The frame buffer goes with its depth buffer.
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }

        _valid = false;
    }
}
