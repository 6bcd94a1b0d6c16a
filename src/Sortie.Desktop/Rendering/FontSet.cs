using System.Runtime.InteropServices;
using Quarn;
using Raylib_cs;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// The game's font rasterised at a few sizes, with mipmaps: text is drawn from the smallest atlas at least
/// about as large as it is on screen, so it stays crisp from a small window to a tall full-HD one.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string FileName = "Comfortaa-Bold.ttf";

    /// <summary>The content folder's folder of fonts.</summary>
    public const string FontsFolder = "Fonts";

    private static readonly int[] Sizes = [28, 56, 104, 168];

    // raylib's own padding around each glyph in a font's atlas.
    private const int GlyphPadding = 4;

    // Windows up to this tall draw no text that needs the largest size: it is rasterised only once asked for.
    private const int TallWindow = 1200;

    private readonly Font[] _fonts;
    private readonly float[] _advances;
    private readonly bool _own;

    // Sizes not sent to the GPU yet: the first frame sends only those it draws with, and each later frame one
    // more (see SendNext), so that the first frame does not wait for sizes only later screens use.
    private readonly Rasterised?[] _unsent;

    // The font file's bytes, kept while a size is still to be rasterised when first drawn with.
    private byte[]? _data;
    private readonly bool[] _later;

    // Started before the window opens, so the glyphs are rasterised while the content loads.
    private static Task<Prepared?>? s_prepared;
    private static string? s_preparedPath;

    public FontSet(string? contentDirectory, TextWriter? warnings = null)
    {
        var path = FontPath(contentDirectory);
        _fonts = new Font[Sizes.Length];
        _unsent = new Rasterised?[Sizes.Length];
        _later = new bool[Sizes.Length];
        _advances = new float[Sizes.Length * 256];
        var prepared = Interlocked.Exchange(ref s_prepared, null);
        var made = prepared is not null && s_preparedPath == path ? prepared.GetAwaiter().GetResult() : Rasterise(path, Sizes.Length);
        if (made is not null)
        {
            _own = true;
            _data = made.Data;
            for (var i = 0; i < Sizes.Length; i++)
            {
                if (made.Sizes[i] is { } size)
                {
                    Take(i, size);
                }
                else
                {
                    // Measured and drawn with only once it is rasterised (see the indexer); until then only its size is known.
                    _later[i] = true;
                    _fonts[i] = new Font { BaseSize = Sizes[i] };
                }
            }
        }
        else
        {
            warnings?.WriteLine($"sortie: {path} is missing; text falls back to raylib's built-in font.");
            for (var i = 0; i < Sizes.Length; i++)
            {
                _fonts[i] = Raylib.GetFontDefault();
                Measure(i);
            }
        }
    }

    public int Count => _fonts.Length;

    /// <summary>
    /// The font file of a content folder (the shipped one when null): its Fonts folder's, or the shipped font's
    /// when the folder has none, so that a content folder made only of levels still reads in the game's letters.
    /// </summary>
    internal static string FontPath(string? contentDirectory)
    {
        var shipped = Path.GetFullPath(Path.Combine(ContentNames.DefaultDirectory, FontsFolder, FileName));
        if (contentDirectory is null)
        {
            return shipped;
        }

        var own = Path.GetFullPath(Path.Combine(contentDirectory, FontsFolder, FileName));
        return File.Exists(own) ? own : shipped;
    }

    /// <summary>
    /// Begins rasterising the font of this content folder on worker threads; the next font set made of it takes the glyphs.
    /// The largest size is left for when it is first drawn with, unless the window opens taller than
    /// <see cref="TallWindow"/> (<paramref name="windowHeight"/>), where it is drawn with from the start.
    /// </summary>
    public static void Prepare(string? contentDirectory, int windowHeight)
    {
        var path = FontPath(contentDirectory);
        s_preparedPath = path;
        var ahead = windowHeight > TallWindow ? Sizes.Length : Sizes.Length - 1;
        Interlocked.CompareExchange(ref s_prepared, Task.Run(() => Rasterise(path, ahead)), null);
    }

    /// <summary>Font <paramref name="index"/>, rasterised if it was not yet and its atlas sent to the GPU if it was not yet; call it on the window's thread.</summary>
    public Font this[int index]
    {
        get
        {
            if (_later[index])
            {
                _later[index] = false;
                var size = Rasterise(_data!, Sizes[index]);
                if (size is not null)
                {
                    Take(index, size);
                }
                else
                {
                    // The same bytes made every other size; failing here is running out of memory.
                    _fonts[index] = Raylib.GetFontDefault();
                    Measure(index);
                }

                if (!Array.Exists(_later, later => later))
                {
                    _data = null;
                }
            }

            if (_unsent[index] is { } unsent)
            {
                _unsent[index] = null;
                _fonts[index].Texture = unsent.Upload();
            }

            return _fonts[index];
        }
    }

    /// <summary>Sends the atlas of one size not drawn with yet, if any is left; once a frame, on the window's thread.</summary>
    public void SendNext()
    {
        for (var i = 0; i < _unsent.Length; i++)
        {
            if (_unsent[i] is not null)
            {
                _ = this[i];
                return;
            }
        }
    }

    /// <summary>The atlas size (line height in pixels) of font <paramref name="index"/>.</summary>
    public float BaseSize(int index) => _fonts[index].BaseSize;

    /// <summary>The atlas to draw text of this many pixels with.</summary>
    public int Pick(float pixels)
    {
        for (var i = 0; i < _fonts.Length; i++)
        {
            // A little enlargement is invisible, and it spares the next, much larger atlas.
            if (_fonts[i].BaseSize * 1.15f >= pixels)
            {
                return i;
            }
        }

        return _fonts.Length - 1;
    }

    /// <summary>How far a character advances the pen at the font's own size.</summary>
    public float Advance(int font, int codepoint) =>
        codepoint is >= 0 and < 256 ? _advances[(font * 256) + codepoint] : MeasureCodepoint(_fonts[font], codepoint);

    public void Dispose()
    {
        if (!_own)
        {
            return;
        }

        for (var i = 0; i < _fonts.Length; i++)
        {
            // A size never drawn with has no texture to unload (raylib skips texture 0), only its pixels to free;
            // one never rasterised has nothing at all.
            _unsent[i]?.Discard();
            _unsent[i] = null;
            if (!_later[i])
            {
                Raylib.UnloadFont(_fonts[i]);
            }
        }
    }

    /// <summary>Makes <paramref name="size"/> font <paramref name="index"/>, to be sent when first drawn with.</summary>
    private void Take(int index, Rasterised size)
    {
        _fonts[index] = size.Font(default);
        _unsent[index] = size;
        Measure(index);
    }

    private void Measure(int index)
    {
        for (var c = 0; c < 256; c++)
        {
            _advances[(index * 256) + c] = MeasureCodepoint(_fonts[index], c);
        }
    }

    private static unsafe float MeasureCodepoint(Font font, int codepoint)
    {
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
    }

    /// <summary>
    /// The font file and its glyphs at the first <paramref name="ahead"/> sizes, each size's atlas with its
    /// mipmaps, as raylib's own font loading makes them but without a window: only the upload needs one. Null
    /// when the file is not there, or is not a font at all (the built-in one is used then).
    /// </summary>
    private static Prepared? Rasterise(string path, int ahead)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var sizes = new Rasterised?[Sizes.Length];
        Parallel.For(0, ahead, i => sizes[i] = Rasterise(data, Sizes[i]));

        // A file that is not a font at all leaves the built-in one, as a missing file does.
        for (var i = 0; i < ahead; i++)
        {
            if (sizes[i] is null)
            {
                Array.ForEach(sizes, size => size?.Discard());
                return null;
            }
        }

        return new Prepared(data, sizes);
    }

    /// <summary>One size of the font; null when the bytes are not a font raylib can read.</summary>
    private static unsafe Rasterised? Rasterise(byte[] data, int fontSize)
    {
        var codepoints = Codepoints();
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, fontSize, points, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return null;
            }

            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, fontSize, GlyphPadding, 0);

            // Text is drawn from the atlas alone: the glyphs' own pictures (several MiB at the larger sizes) go.
            for (var g = 0; g < codepoints.Length; g++)
            {
                Raylib.UnloadImage(glyphs[g].Image);
                glyphs[g].Image = default;
            }

            var channels = Raylib.GetPixelDataSize(1, 1, atlas.Format);
            var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * channels);
            var format = atlas.Format;

            // raylib's atlas is white all over, the glyphs in its alpha: that alone is kept where it can be sent so.
            if (format == PixelFormat.UncompressedGrayAlpha && TextureUpload.CoverageSupported && AllWhite(pixels))
            {
                format = PixelFormat.UncompressedGrayscale;
                channels = 1;
            }

            // Outside the managed heap, so it is given back as soon as the texture has it.
            var bytes = Mipmaps.ChainBytes(atlas.Width, atlas.Height, channels);
            var chain = NativeMemory.Alloc((nuint)bytes);
            var top = new Span<byte>(chain, atlas.Width * atlas.Height * channels);
            if (channels == 1)
            {
                for (var p = 0; p < top.Length; p++)
                {
                    top[p] = pixels[(2 * p) + 1];
                }
            }
            else
            {
                pixels.CopyTo(top);
            }

            Mipmaps.Fill(top, new Span<byte>(chain, bytes), atlas.Width, atlas.Height, channels);
            Raylib.UnloadImage(atlas);

            // Most of an atlas is empty: around the glyphs, and the rows below them to the next power of two. Until it
            // is sent (the larger sizes wait for a later frame) its runs of nothing are not kept, only sent as zeros.
            ZeroRuns? packed = null;
            if (channels == 1 && TextureUpload.RunsSupported)
            {
                packed = ZeroRuns.Pack(new ReadOnlySpan<byte>(chain, bytes));
                NativeMemory.Free(chain);
                chain = null;
            }

            return new Rasterised(fontSize, codepoints.Length, (nint)glyphs, (nint)recs, (nint)chain, packed, atlas.Width, atlas.Height, format);
        }
    }

    /// <summary>Whether every pixel of a grey-and-alpha picture is white, whatever its alpha.</summary>
    private static bool AllWhite(ReadOnlySpan<byte> greyAlpha)
    {
        for (var i = 0; i < greyAlpha.Length; i += 2)
        {
            if (greyAlpha[i] != 255)
            {
                return false;
            }
        }

        return true;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        // Typographic punctuation that texts tend to pick up.
        list.AddRange([0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x2022, 0x20AC]);
        return [.. list];
    }

    /// <summary>The font file's bytes and the sizes rasterised ahead (null for one left for later).</summary>
    private sealed record Prepared(byte[] Data, Rasterised?[] Sizes);

    /// <summary>One size of the font, made off the window's thread: raylib's glyphs and rectangles and the atlas's mip chain.</summary>
    /// <remarks>A one-byte chain is kept as <see cref="Packed"/> where it can be sent from it, <see cref="Chain"/> being 0 then.</remarks>
    private sealed record Rasterised(int Size, int Count, nint Glyphs, nint Recs, nint Chain, ZeroRuns? Packed, int Width, int Height, PixelFormat Format)
    {
        /// <summary>The font drawing from <paramref name="texture"/>, with these glyphs and rectangles.</summary>
        public unsafe Font Font(Texture2D texture) => new()
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = (Rectangle*)Recs,
            Glyphs = (GlyphInfo*)Glyphs,
        };

        /// <summary>The atlas on the GPU; its pixels are freed. Called once, or <see cref="Discard"/> instead.</summary>
        public unsafe Texture2D Upload()
        {
            try
            {
                return Packed is not null ? TextureUpload.WhiteCoverage(Packed, Width, Height)
                    : Format == PixelFormat.UncompressedGrayscale ? TextureUpload.WhiteCoverage((void*)Chain, Width, Height)
                    : TextureUpload.GreyAlpha((void*)Chain, Width, Height);
            }
            finally
            {
                Discard();
            }
        }

        /// <summary>Frees the atlas's pixels without sending them.</summary>
        public unsafe void Discard()
        {
            NativeMemory.Free((void*)Chain);
            Packed?.Dispose();
        }
    }
}
