using System.Numerics;
using Raylib_cs;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// The interface drawn into a picture of the window's size and kept between frames, so that a frame whose
/// widgets mostly stand still draws again only the rectangles where something changed, and puts the rest on
/// the screen with one cheap copy. On a software renderer the widgets' mipmapped, blended sprites and their
/// outlined texts cost far more a pixel than that copy.
/// </summary>
/// <remarks>
/// The picture holds colour already multiplied by its coverage and the coverage itself (the colour blended as
/// on the screen, the coverage summed as one layer over another), and goes over the scene as a premultiplied
/// layer. An 8-bit blend of one widget straight over the scene and of the picture of it come out the same,
/// bit for bit: both add the widget's colour times its alpha, rounded, to the scene times one less the alpha,
/// rounded. Only where two translucent layers lie over the scene with nothing opaque between does the picture
/// round once where the screen rounds twice, by a level at most. The copy goes tile by tile over the tiles some
/// widget touches, so the scene between the interface's corners is not copied over at all.
/// </remarks>
internal sealed class InterfaceCache : IDisposable
{
    private const int Tile = 16;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    // The copy's texels go through untouched: the default shader's tint is white, but it is still paid for on every pixel.
    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private readonly List<PixelRect> _dirty = [];
    private RenderTexture2D _target;
    private Shader _copy;
    private bool[] _covered = [];
    private int _columns;
    private int _rows;
    private bool _failed;

    /// <summary>Whether the picture matches the interface last drawn into it.</summary>
    public bool Valid { get; private set; }

    /// <summary>The rectangles to draw again this frame, none overlapping another.</summary>
    public IReadOnlyList<PixelRect> Dirty => _dirty;

    public long DirtyArea { get; private set; }

    public long CoveredArea { get; private set; }

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    /// <summary>
    /// Starts a frame of a window of this size, making the picture afresh (and not valid) when the size
    /// changed. False when this window cannot keep one: the caller then draws straight to the screen.
    /// </summary>
    public bool Begin(int width, int height)
    {
        if (_failed || width <= 0 || height <= 0 || Raylib.IsWindowState(ConfigFlags.Msaa4xHint))
        {
            return false;
        }

        if (_target.Id == 0 || Width != width || Height != height)
        {
            Release();
            _target = Create(width, height);
            if (_target.Id == 0)
            {
                _failed = true;
                return false;
            }

            if (_copy.Id == 0)
            {
                _copy = Raylib.LoadShaderFromMemory(null, CopyFragment);
            }

            _columns = (width + Tile - 1) / Tile;
            _rows = (height + Tile - 1) / Tile;
            _covered = new bool[_columns * _rows];
        }

        Array.Clear(_covered);
        _dirty.Clear();
        DirtyArea = 0;
        CoveredArea = 0;
        return true;
    }

    /// <summary>Forgets the picture: the next frame kept draws all of it.</summary>
    public void Invalidate() => Valid = false;

    /// <summary>Marks the tiles a widget drawn this frame touches, for the copy.</summary>
    public void Cover(PixelRect rect)
    {
        rect = rect.Intersect(new PixelRect(0, 0, Width, Height));
        if (rect.IsEmpty)
        {
            return;
        }

        for (var row = rect.Y0 / Tile; row <= (rect.Y1 - 1) / Tile; row++)
        {
            for (var column = rect.X0 / Tile; column <= (rect.X1 - 1) / Tile; column++)
            {
                ref var tile = ref _covered[(row * _columns) + column];
                if (!tile)
                {
                    tile = true;
                    CoveredArea += Tile * Tile;
                }
            }
        }
    }

    /// <summary>Adds a rectangle to draw again, folding it into any it overlaps.</summary>
    public void MarkDirty(PixelRect rect)
    {
        rect = rect.Intersect(new PixelRect(0, 0, Width, Height));
        if (rect.IsEmpty)
        {
            return;
        }

        for (var i = _dirty.Count - 1; i >= 0; i--)
        {
            if (_dirty[i].Overlaps(rect))
            {
                rect = rect.Union(_dirty[i]);
                _dirty.RemoveAt(i);

                // The grown rectangle may now overlap one already passed.
                i = _dirty.Count;
            }
        }

        _dirty.Add(rect);
        DirtyArea = 0;
        for (var i = 0; i < _dirty.Count; i++)
        {
            DirtyArea += _dirty[i].Area;
        }
    }

    /// <summary>
    /// Begins drawing into the picture: every dirty rectangle is cleared, then what is drawn goes in with the coverage
    /// summed as one layer over another.
    /// </summary>
    public void BeginRedraw()
    {
        Raylib.BeginTextureMode(_target);

        // All the rectangles in one draw of quads blended to nothing: a clear of a part of the picture is a draw of its
        // own on a software renderer, with its own shaders set and put back around it, rectangle by rectangle.
        Rlgl.SetBlendFactors(GlZero, GlZero, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
        for (var i = 0; i < _dirty.Count; i++)
        {
            var (x0, y0, x1, y1) = _dirty[i];
            Immediate.Begin(white, 6);
            Immediate.Color(new Color(0, 0, 0, 0));
            Immediate.Vertex(new Vector2(x0, y0), Vector2.Zero);
            Immediate.Vertex(new Vector2(x0, y1), Vector2.Zero);
            Immediate.Vertex(new Vector2(x1, y1), Vector2.Zero);
            Immediate.Vertex(new Vector2(x0, y0), Vector2.Zero);
            Immediate.Vertex(new Vector2(x1, y1), Vector2.Zero);
            Immediate.Vertex(new Vector2(x1, y0), Vector2.Zero);
            Immediate.End();
        }

        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Holds what is drawn next inside <paramref name="rect"/>, one of the rectangles <see cref="BeginRedraw"/> cleared.</summary>
    public void Clip(PixelRect rect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();

        // The picture's rows run up from the bottom, as the window's do.
        Rlgl.Scissor(rect.X0, Height - rect.Y1, rect.X1 - rect.X0, rect.Y1 - rect.Y0);
    }

    public void EndRedraw()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndTextureMode();
        Valid = true;
    }

    /// <summary>Puts the picture over the screen on every covered tile, a run of tiles in a row at a time.</summary>
    public void Composite()
    {
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        var own = Raylib.IsShaderValid(_copy);
        if (own)
        {
            Raylib.BeginShaderMode(_copy);
        }

        var width = Width;
        var height = Height;
        for (var row = 0; row < _rows; row++)
        {
            var column = 0;
            while (column < _columns)
            {
                if (!_covered[(row * _columns) + column])
                {
                    column++;
                    continue;
                }

                var first = column;
                while (column < _columns && _covered[(row * _columns) + column])
                {
                    column++;
                }

                Quad(first * Tile, row * Tile, Math.Min(column * Tile, width), Math.Min((row + 1) * Tile, height), width, height);
            }
        }

        if (own)
        {
            Raylib.EndShaderMode();
        }

        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    public void Dispose()
    {
        Release();
        if (_copy.Id != 0)
        {
            Raylib.UnloadShader(_copy);
            _copy = default;
        }
    }

    private static unsafe RenderTexture2D Create(int width, int height)
    {
        // Colour only: the interface is drawn without depth.
        var id = Rlgl.LoadFramebuffer();
        if (id == 0)
        {
            return default;
        }

        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(id, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var target = new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!Rlgl.FramebufferComplete(id))
        {
            Raylib.UnloadRenderTexture(target);
            return default;
        }

        return target;
    }

    private void Quad(int x0, int y0, int x1, int y1, int width, int height)
    {
        // Texel for pixel: the picture's rows are the other way up from the window's pixels.
        var u0 = x0 / (float)width;
        var u1 = x1 / (float)width;
        var v0 = 1f - (y0 / (float)height);
        var v1 = 1f - (y1 / (float)height);
        Immediate.Begin(_target.Texture, 6);
        Immediate.Color(Color.White);
        Immediate.Vertex(new Vector2(x0, y0), new Vector2(u0, v0));
        Immediate.Vertex(new Vector2(x0, y1), new Vector2(u0, v1));
        Immediate.Vertex(new Vector2(x1, y1), new Vector2(u1, v1));
        Immediate.Vertex(new Vector2(x0, y0), new Vector2(u0, v0));
        Immediate.Vertex(new Vector2(x1, y1), new Vector2(u1, v1));
        Immediate.Vertex(new Vector2(x1, y0), new Vector2(u1, v0));
        Immediate.End();
    }

    private void Release()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }

        Valid = false;
    }
}
