using System.Numerics;
using System.Runtime.InteropServices;
using Quarn;
using Raylib_cs;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// Every picture the game names (icons, button faces, panels, emblems) and the few the renderer needs
/// itself (a disc, a soft dot, a shadow), painted once at start into one texture from signed distances,
/// so edges are smooth at any size and the whole interface draws from a single texture. Most are white,
/// for the widget's colour to tint; the coin and the pointing hand carry their own colours.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    private const int Cell = 256;
    private const int Columns = 8;
    private const int Rows = 4;
    private const int Width = Cell * Columns;
    private const int Height = Cell * Rows;

    // The mipmaps are made with the pixels and kept with them.
    private static readonly int ChainBytes = Mipmaps.ChainBytes(Width, Height, 4);

    // Nine-slice shapes stop this far inside their cell, so mipmaps do not blend in the neighbour.
    private const int Inset = 16;

    private static readonly Vector4 White = Vector4.One;
    private static readonly Vector4 Ink = new(Palette.Rgb(Palette.Ink), 1f);

    private readonly Dictionary<string, SpriteRegion> _named = new(StringComparer.Ordinal);

    // Null when the pixels come from the cache: the regions are laid out all the same, nothing is painted.
    private readonly float[]? _pixels;
    private int _nextCell;

    // Started before the window opens, so the pixels are painted while the content loads; 0 when the cache has them.
    private static Task<nint>? s_prepared;

    /// <summary>
    /// Makes the texture from the cache, read as it is sent, or from the pixels painted ahead by
    /// <see cref="Prepare"/>, or paints them now.
    /// </summary>
    public unsafe SpriteAtlas()
        : this(canvas: null)
    {
        var folders = BuildCache.Folders;
        var prepared = Interlocked.Exchange(ref s_prepared, null);
        var pixels = prepared?.GetAwaiter().GetResult() ?? PaintedUnlessCached(folders);
        if (pixels == 0 && CachedPath(folders) is { } cached && TextureUpload.Colour(cached, Width, Height, clamp: true) is { } streamed)
        {
            Texture = streamed;
            return;
        }

        // A cache that went missing or could not be read meanwhile, or no GL library of our own to stream it to.
        if (pixels == 0)
        {
            pixels = NativePixels(folders);
        }

        try
        {
            Texture = Upload((void*)pixels);
        }
        finally
        {
            NativeMemory.Free((void*)pixels);
        }
    }

    private SpriteAtlas(float[]? canvas)
    {
        _pixels = canvas;
        Solid = Region(PaintSolid(), 0f, false, centreOnly: true);
        Disc = Region(Paint(static p => Sdf.Circle(p, Vector2.Zero, InnerHalf), White), 0f, false, inset: true);
        Pill = Disc with { Border = 0.5f };
        Panel = Region(PaintPanel(gradient: true), 64f / (Cell - (2 * Inset)), false, inset: true);
        FlatPanel = Region(PaintPanel(gradient: false), 64f / (Cell - (2 * Inset)), false, inset: true);
        SoftDot = Region(PaintRadial(static r => Smooth(1f, 0.15f, r), White), 0f, true);
        Shadow = Region(PaintRadial(static r => MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 1.4f), new Vector4(0f, 0f, 0f, 1f)), 0f, true);
        Confetti = Region(Paint(static p => Sdf.RoundBox(p, Vector2.Zero, new Vector2(0.62f), 0.18f), White), 0f, true);

        _named["panel:rounded"] = Panel;
        _named["bar:fill"] = Pill;
        _named["icon:dot"] = Region(Paint(static p => Sdf.Circle(p, Vector2.Zero, 0.8f), White), 0f, true);
        _named["button:round"] = Region(PaintButton(), 0f, true);
        _named["icon:gear"] = Icon(Gear);
        _named["icon:restart"] = Icon(Restart);
        _named["icon:swords"] = Icon(Swords);
        _named["icon:wave"] = Icon(WaveBanner);
        _named["icon:cards"] = Region(PaintCards(), 0f, true);
        _named["icon:coin"] = Region(PaintCoin(), 0f, true);
        _named["icon:hand"] = Region(PaintHand(), 0f, true);
        _named["icon:heart"] = Icon(Heart);
        _named["icon:plus"] = Icon(static p => Sdf.Union(Sdf.RoundBox(p, Vector2.Zero, new Vector2(0.56f, 0.16f), 0.08f), Sdf.RoundBox(p, Vector2.Zero, new Vector2(0.16f, 0.56f), 0.08f)));
        _named["icon:close"] = Icon(static p => Sdf.Union(Sdf.Segment(p, new Vector2(-0.42f), new Vector2(0.42f), 0.13f), Sdf.Segment(p, new Vector2(-0.42f, 0.42f), new Vector2(0.42f, -0.42f), 0.13f)));
        _named["icon:sound"] = Icon(Speaker);
        _named["icon:vibrate"] = Icon(Vibrate);
        _named["emblem:circle"] = Emblem(static p => Sdf.Circle(p, Vector2.Zero, 0.6f));
        _named["emblem:triangle"] = Emblem(static p => Sdf.Triangle(p, new Vector2(0f, 0.72f), new Vector2(-0.68f, -0.5f), new Vector2(0.68f, -0.5f)) - 0.04f);
        _named["emblem:square"] = Emblem(static p => Sdf.RoundBox(p, Vector2.Zero, new Vector2(0.55f), 0.1f));
        _named["emblem:diamond"] = Emblem(static p => Sdf.RoundBox(Sdf.Rotate(p, MathF.PI / 4f), Vector2.Zero, new Vector2(0.5f), 0.08f));
        _named["emblem:star"] = Emblem(static p => Sdf.Star(p, 0.82f, 0.47f) - 0.03f);
    }

    public Texture2D Texture { get; }

    /// <summary>A patch of plain white: untextured shapes draw with it.</summary>
    public SpriteRegion Solid { get; }

    /// <summary>A white disc filling its rectangle.</summary>
    public SpriteRegion Disc { get; }

    /// <summary>The disc as a nine-slice: a rectangle with fully round ends.</summary>
    public SpriteRegion Pill { get; }

    /// <summary>A rounded panel, lighter at the top.</summary>
    public SpriteRegion Panel { get; }

    /// <summary>A plain rounded rectangle.</summary>
    public SpriteRegion FlatPanel { get; }

    /// <summary>A white dot fading at its edge: sparks and dust.</summary>
    public SpriteRegion SoftDot { get; }

    /// <summary>A black blot fading out: the shadow under a unit.</summary>
    public SpriteRegion Shadow { get; }

    public SpriteRegion Confetti { get; }

    private static float InnerHalf => (Cell - (2f * Inset)) / (float)Cell;

    /// <summary>The sprite of a name the game used (an icon, a panel, an emblem).</summary>
    public bool TryGet(string? name, out SpriteRegion region)
    {
        if (name is not null && _named.TryGetValue(name, out region))
        {
            return true;
        }

        region = default;
        return false;
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);

    /// <summary>Begins making the atlas's pixels on a worker thread; the next atlas made takes them.</summary>
    public static void Prepare()
    {
        var folders = BuildCache.Folders;
        Interlocked.CompareExchange(ref s_prepared, Task.Run(() => PaintedUnlessCached(folders)), null);
    }

    /// <summary>0 when the cache holds the pixels (they are read as they are sent), else the pixels, painted.</summary>
    private static nint PaintedUnlessCached(IReadOnlyList<string> folders) => CachedPath(folders) is null ? NativePixels(folders) : 0;

    /// <summary>The first of the cache's files that is there, readable and of the right length; null when none is.</summary>
    private static string? CachedPath(IReadOnlyList<string> folders)
    {
        foreach (var path in BuildCache.Candidates(folders, CacheName))
        {
            try
            {
                using var file = File.OpenHandle(path);
                if (RandomAccess.GetLength(file) == ChainBytes)
                {
                    return path;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Not made there yet, or unreadable.
            }
        }

        return null;
    }

    /// <summary>
    /// The atlas's pixels, row by row, four bytes each. Painting them is the longest part of start-up and they
    /// depend on nothing but this program's code, so they are kept in the first of <paramref name="folders"/> that
    /// can be written, under the build's identity, and read back on later runs. Folders that cannot be written only
    /// mean painting every time; a file of the wrong length is passed over, and painted over where it is written.
    /// </summary>
    internal static byte[] Pixels(IReadOnlyList<string> folders)
    {
        var cached = new byte[ChainBytes];
        if (TryReadCache(folders, cached))
        {
            return cached;
        }

        var painted = new SpriteAtlas(new float[Width * Height * 4]).ToBytes();
        BuildCache.Write(folders, CacheName, "sprites-*.rgba", painted);
        return painted;
    }

    /// <summary>
    /// <see cref="Pixels"/> outside the managed heap, so that they are given back the moment the texture has
    /// them: 11 MiB that would otherwise stay in the large-object heap, beside the driver's own copy.
    /// </summary>
    private static unsafe nint NativePixels(IReadOnlyList<string> folders)
    {
        var chain = (byte*)NativeMemory.Alloc((nuint)ChainBytes);
        var span = new Span<byte>(chain, ChainBytes);
        if (!TryReadCache(folders, span))
        {
            Pixels(folders).CopyTo(span);
        }

        return (nint)chain;
    }

    /// <summary>Fills <paramref name="pixels"/> from the first whole cache file; false when none is there, readable and of the right length.</summary>
    private static bool TryReadCache(IReadOnlyList<string> folders, Span<byte> pixels)
    {
        foreach (var path in BuildCache.Candidates(folders, CacheName))
        {
            if (TryReadCache(path, pixels))
            {
                return true;
            }
        }

        return false;
    }

    private static bool TryReadCache(string path, Span<byte> pixels)
    {
        try
        {
            using var file = File.OpenHandle(path);
            if (RandomAccess.GetLength(file) != pixels.Length)
            {
                return false;
            }

            var read = 0;
            while (read < pixels.Length)
            {
                var got = RandomAccess.Read(file, pixels[read..], read);
                if (got == 0)
                {
                    return false;
                }

                read += got;
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not made yet, or unreadable: painted instead.
            return false;
        }
    }

    /// <summary>The cache's file name: a new build may paint differently, so it never reads an older build's pixels.</summary>
    internal static string CacheName => $"sprites-{typeof(SpriteAtlas).Assembly.ManifestModule.ModuleVersionId:N}.rgba";

    private static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static float Gear(Vector2 p)
    {
        var d = Sdf.Circle(p, Vector2.Zero, 0.52f);
        for (var k = 0; k < 8; k++)
        {
            var q = Sdf.Rotate(p, k * MathF.PI / 4f);
            d = Sdf.Union(d, Sdf.RoundBox(q, new Vector2(0f, 0.6f), new Vector2(0.14f, 0.17f), 0.05f));
        }

        return Sdf.Subtract(d, Sdf.Circle(p, Vector2.Zero, 0.21f));
    }

    private static float Restart(Vector2 p)
    {
        const float radius = 0.5f;
        const float from = 80f * MathF.PI / 180f;
        const float to = 125f * MathF.PI / 180f;
        var angle = MathF.Atan2(p.Y, p.X);
        var ring = MathF.Abs(p.Length() - radius) - 0.12f;

        // The arc leaves a gap at the top; its tail end is rounded and its head is an arrow.
        var inGap = angle > from && angle < to;
        var arc = inGap ? 10f : ring;
        var tail = new Vector2(MathF.Cos(from), MathF.Sin(from)) * radius;
        arc = Sdf.Union(arc, Sdf.Circle(p, tail, 0.12f));
        var head = new Vector2(MathF.Cos(to), MathF.Sin(to)) * radius;
        var tangent = new Vector2(MathF.Sin(to), -MathF.Cos(to));
        var normal = new Vector2(MathF.Cos(to), MathF.Sin(to));
        var arrow = Sdf.Triangle(p, head + (tangent * 0.34f), head - (tangent * 0.02f) + (normal * 0.27f), head - (tangent * 0.02f) - (normal * 0.27f)) - 0.02f;
        return Sdf.Union(arc, arrow);
    }

    private static float Swords(Vector2 p)
    {
        var d = Blade(p);
        return Sdf.Union(d, Blade(new Vector2(-p.X, p.Y)));
    }

    private static float Blade(Vector2 p)
    {
        var along = Vector2.Normalize(new Vector2(1f, 1f));
        var across = new Vector2(-along.Y, along.X);
        var hilt = new Vector2(-0.45f, -0.45f);
        var tip = new Vector2(0.62f, 0.62f);
        var blade = Sdf.Segment(p, hilt + (along * 0.12f), tip - (along * 0.14f), 0.085f);
        var point = Sdf.Triangle(p, tip, tip - (along * 0.2f) + (across * 0.085f), tip - (along * 0.2f) - (across * 0.085f));
        var guard = Sdf.Segment(p, hilt + (across * 0.2f), hilt - (across * 0.2f), 0.07f);
        var grip = Sdf.Segment(p, hilt, hilt - (along * 0.25f), 0.06f);
        var pommel = Sdf.Circle(p, hilt - (along * 0.3f), 0.09f);
        return Sdf.Union(Sdf.Union(Sdf.Union(blade, point), Sdf.Union(guard, grip)), pommel);
    }

    private static float WaveBanner(Vector2 p)
    {
        var pole = Sdf.Segment(p, new Vector2(-0.52f, -0.8f), new Vector2(-0.52f, 0.78f), 0.07f);
        var cloth = Sdf.RoundBox(p, new Vector2(0.04f, 0.36f), new Vector2(0.56f, 0.38f), 0.05f);
        var notch = Sdf.Triangle(p, new Vector2(0.62f, 0.74f), new Vector2(0.62f, -0.02f), new Vector2(0.32f, 0.36f));
        return Sdf.Union(pole, Sdf.Subtract(cloth, notch));
    }

    private static float Heart(Vector2 p)
    {
        var lobes = Sdf.Union(Sdf.Circle(p, new Vector2(-0.32f, 0.24f), 0.4f), Sdf.Circle(p, new Vector2(0.32f, 0.24f), 0.4f));
        var point = Sdf.Triangle(p, new Vector2(-0.68f, 0.1f), new Vector2(0.68f, 0.1f), new Vector2(0f, -0.78f)) - 0.04f;
        return Sdf.Union(lobes, point);
    }

    private static float Speaker(Vector2 p)
    {
        var box = Sdf.RoundBox(p, new Vector2(-0.5f, 0f), new Vector2(0.14f, 0.2f), 0.04f);
        var cone = Sdf.Union(
            Sdf.Triangle(p, new Vector2(-0.42f, 0.2f), new Vector2(0.02f, 0.58f), new Vector2(0.02f, -0.58f)),
            Sdf.Triangle(p, new Vector2(-0.42f, 0.2f), new Vector2(0.02f, -0.58f), new Vector2(-0.42f, -0.2f))) - 0.03f;

        // Two arcs of sound to the right, each a slice of a ring.
        var q = p - new Vector2(0.02f, 0f);
        var inFront = MathF.Abs(MathF.Atan2(q.Y, q.X)) < 0.8f ? 0f : 10f;
        var arcs = Sdf.Union(MathF.Abs(q.Length() - 0.3f) - 0.07f, MathF.Abs(q.Length() - 0.58f) - 0.07f) + inFront;
        return Sdf.Union(Sdf.Union(box, cone), arcs);
    }

    private static float Vibrate(Vector2 p)
    {
        var phone = Sdf.Subtract(Sdf.RoundBox(p, Vector2.Zero, new Vector2(0.27f, 0.5f), 0.1f), Sdf.RoundBox(p, new Vector2(0f, 0.03f), new Vector2(0.16f, 0.33f), 0.03f));
        var inner = Sdf.Union(Sdf.Segment(p, new Vector2(-0.48f, -0.24f), new Vector2(-0.48f, 0.24f), 0.06f), Sdf.Segment(p, new Vector2(0.48f, -0.24f), new Vector2(0.48f, 0.24f), 0.06f));
        var outer = Sdf.Union(Sdf.Segment(p, new Vector2(-0.68f, -0.14f), new Vector2(-0.68f, 0.14f), 0.06f), Sdf.Segment(p, new Vector2(0.68f, -0.14f), new Vector2(0.68f, 0.14f), 0.06f));
        return Sdf.Union(phone, Sdf.Union(inner, outer));
    }

    private static float HandShape(Vector2 p)
    {
        var palm = Sdf.RoundBox(p, new Vector2(0.05f, -0.3f), new Vector2(0.34f, 0.32f), 0.16f);
        var finger = Sdf.Segment(p, new Vector2(-0.14f, -0.05f), new Vector2(-0.14f, 0.72f), 0.12f);
        var knuckles = Sdf.RoundBox(p, new Vector2(0.16f, 0.04f), new Vector2(0.24f, 0.12f), 0.1f);
        var thumb = Sdf.Segment(p, new Vector2(-0.22f, -0.3f), new Vector2(-0.5f, -0.02f), 0.11f);
        return Sdf.Union(Sdf.Union(palm, finger), Sdf.Union(knuckles, thumb));
    }

    private SpriteRegion Region(int cell, float border, bool square, bool inset = false, bool centreOnly = false)
    {
        var x = (cell % Columns) * Cell;
        var y = (cell / Columns) * Cell;
        var margin = centreOnly ? Cell * 3 / 8 : inset ? Inset : 0;
        return new SpriteRegion(
            (x + margin) / (float)Width,
            (y + margin) / (float)Height,
            (x + Cell - margin) / (float)Width,
            (y + Cell - margin) / (float)Height,
            border,
            square);
    }

    private SpriteRegion Icon(Func<Vector2, float> shape)
    {
        var cell = NextCell();

        // A soft drop shadow under every white icon keeps it readable on a pale button.
        Layer(cell, p => shape(p + new Vector2(0f, 0.06f)) - 0.01f, new Vector4(0f, 0f, 0f, 0.28f), soft: 3f);
        Layer(cell, shape, White);
        return Region(cell, 0f, true);
    }

    private SpriteRegion Emblem(Func<Vector2, float> shape)
    {
        var cell = NextCell();
        Layer(cell, p => shape(p) - 0.11f, Ink with { W = 0.85f });
        Layer(cell, shape, White);
        return Region(cell, 0f, true);
    }

    private int Paint(Func<Vector2, float> shape, Vector4 color)
    {
        var cell = NextCell();
        Layer(cell, shape, color);
        return cell;
    }

    private int PaintSolid()
    {
        // Only the middle is used; clear edges keep coarse mipmaps from bleeding white into the cells around it.
        var cell = NextCell();
        Layer(cell, static p => Sdf.Box(p, Vector2.Zero, new Vector2(0.5f)), White);
        return cell;
    }

    private int PaintPanel(bool gradient)
    {
        var cell = NextCell();
        var half = new Vector2(InnerHalf);
        var radius = 64f / (Cell / 2f);
        if (gradient)
        {
            LayerShaded(cell, p => Sdf.RoundBox(p, Vector2.Zero, half, radius), p => new Vector4(new Vector3(0.9f + (0.1f * Smooth(-InnerHalf, InnerHalf, p.Y))), 1f));
        }
        else
        {
            Layer(cell, p => Sdf.RoundBox(p, Vector2.Zero, half, radius), White);
        }

        return cell;
    }

    private int PaintRadial(Func<float, float> alphaAt, Vector4 color)
    {
        var cell = NextCell();
        LayerShaded(cell, static _ => -10f, p => color with { W = color.W * alphaAt(p.Length() / 0.97f) });
        return cell;
    }

    private int PaintButton()
    {
        var cell = NextCell();
        Layer(cell, static p => Sdf.Circle(p, Vector2.Zero, 0.96f), new Vector4(0.7f, 0.7f, 0.7f, 1f));
        Layer(cell, static p => Sdf.Circle(p, new Vector2(0f, 0.05f), 0.9f), new Vector4(0.9f, 0.9f, 0.9f, 1f));
        Layer(cell, static p => Sdf.Circle(new Vector2(p.X, (p.Y - 0.5f) * 1.9f), Vector2.Zero, 0.56f), new Vector4(1f, 1f, 1f, 0.55f), soft: 6f);
        return cell;
    }

    private int PaintCards()
    {
        var cell = NextCell();
        float Back(Vector2 p) => Sdf.RoundBox(Sdf.Rotate(p - new Vector2(-0.2f, 0.06f), -0.26f), Vector2.Zero, new Vector2(0.36f, 0.5f), 0.09f);
        float Front(Vector2 p) => Sdf.RoundBox(Sdf.Rotate(p - new Vector2(0.17f, -0.06f), 0.18f), Vector2.Zero, new Vector2(0.36f, 0.5f), 0.09f);
        float Plus(Vector2 p)
        {
            var q = Sdf.Rotate(p - new Vector2(0.17f, -0.06f), 0.18f);
            return Sdf.Union(Sdf.RoundBox(q, Vector2.Zero, new Vector2(0.2f, 0.06f), 0.03f), Sdf.RoundBox(q, Vector2.Zero, new Vector2(0.06f, 0.2f), 0.03f));
        }

        Layer(cell, p => Back(p + new Vector2(0f, 0.06f)), new Vector4(0f, 0f, 0f, 0.25f), soft: 3f);
        Layer(cell, Back, White with { W = 0.72f });
        Layer(cell, p => Front(p) - 0.05f, new Vector4(0f, 0f, 0f, 0.3f));
        Layer(cell, p => Sdf.Subtract(Front(p), Plus(p)), White);
        return cell;
    }

    private int PaintCoin()
    {
        var cell = NextCell();
        Layer(cell, static p => Sdf.Circle(p, new Vector2(0f, -0.06f), 0.86f), new Vector4(0f, 0f, 0f, 0.25f), soft: 4f);
        Layer(cell, static p => Sdf.Circle(p, Vector2.Zero, 0.86f), new Vector4(Palette.Rgb(0xD98E0F), 1f));
        Layer(cell, static p => Sdf.Circle(p, new Vector2(0f, 0.04f), 0.76f), new Vector4(Palette.Rgb(Palette.Gold), 1f));
        Layer(cell, static p => MathF.Abs(Sdf.Circle(p, new Vector2(0f, 0.04f), 0.6f)) - 0.035f, new Vector4(Palette.Rgb(0xF0A820), 1f));
        Layer(cell, static p => Sdf.Star(p - new Vector2(0f, 0.03f), 0.38f, 0.48f), new Vector4(Palette.Rgb(0xFFE48F), 1f));
        Layer(cell, static p => Sdf.Circle(new Vector2((p.X + 0.34f) * 1.6f, p.Y - 0.42f), Vector2.Zero, 0.2f), new Vector4(1f, 1f, 1f, 0.6f), soft: 3f);
        return cell;
    }

    private int PaintHand()
    {
        var cell = NextCell();
        Layer(cell, static p => HandShape(p + new Vector2(0f, 0.06f)) - 0.08f, new Vector4(0f, 0f, 0f, 0.3f), soft: 4f);
        Layer(cell, static p => HandShape(p) - 0.07f, Ink);
        Layer(cell, HandShape, White);
        return cell;
    }

    private int NextCell()
    {
        if (_nextCell >= Columns * Rows)
        {
            throw new InvalidOperationException("The sprite atlas is full.");
        }

        return _nextCell++;
    }

    private void Layer(int cell, Func<Vector2, float> shape, Vector4 color, float soft = 1f) =>
        LayerShaded(cell, shape, _ => color, soft);

    /// <summary>Lays a shape over the cell: coverage from the distance, a pixel wide (or <paramref name="soft"/> pixels), blended over what is there.</summary>
    private void LayerShaded(int cell, Func<Vector2, float> shape, Func<Vector2, Vector4> colorAt, float soft = 1f)
    {
        var pixels = _pixels;
        if (pixels is null)
        {
            return;
        }

        var x0 = (cell % Columns) * Cell;
        var y0 = (cell / Columns) * Cell;
        var pixel = 2f / Cell;

        // Each row touches only its own pixels, so rows paint side by side and the result is the same.
        Parallel.For(0, Cell, y =>
        {
            for (var x = 0; x < Cell; x++)
            {
                // The cell spans -1..1 with y up; rows of the image run downwards.
                var p = new Vector2((((x + 0.5f) / Cell) * 2f) - 1f, 1f - (((y + 0.5f) / Cell) * 2f));
                var coverage = Math.Clamp(0.5f - (shape(p) / (pixel * soft)), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                var c = colorAt(p);
                var a = c.W * coverage;
                var i = (((y0 + y) * Width) + x0 + x) * 4;
                var below = pixels[i + 3];
                var outA = a + (below * (1f - a));
                if (outA <= 0f)
                {
                    continue;
                }

                for (var k = 0; k < 3; k++)
                {
                    var src = k == 0 ? c.X : k == 1 ? c.Y : c.Z;
                    pixels[i + k] = ((src * a) + (pixels[i + k] * below * (1f - a))) / outA;
                }

                pixels[i + 3] = outA;
            }
        });
    }

    private byte[] ToBytes()
    {
        var pixels = _pixels!;
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < bytes.Length; i++)
        {
            // Clear pixels keep a white colour, so that filtering at an edge does not darken white shapes.
            var v = (i & 3) != 3 && pixels[(i & ~3) + 3] <= 0f ? 1f : pixels[i];
            bytes[i] = Palette.ToByte(v);
        }

        return Mipmaps.Chain(bytes, Width, Height, 4);
    }

    private static unsafe Texture2D Upload(void* pixels) => TextureUpload.Colour(pixels, Width, Height, clamp: true);
}
