using Raylib_cs;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// The game's font rasterised at a few sizes, with mipmaps: text is drawn from the smallest atlas at least
/// about as large as it is on screen, so it stays crisp from a small window to a tall full-HD one.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string FileName = "Comfortaa-Bold.ttf";

    private static readonly int[] Sizes = [28, 56, 104, 168];

    private readonly Font[] _fonts;
    private readonly float[] _advances;
    private readonly bool _own;

    public FontSet(string fontsDirectory, TextWriter? warnings = null)
    {
        var path = Path.Combine(fontsDirectory, FileName);
        var codepoints = Codepoints();
        _fonts = new Font[Sizes.Length];
        if (File.Exists(path))
        {
            _own = true;
            for (var i = 0; i < Sizes.Length; i++)
            {
                _fonts[i] = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
                Raylib.GenTextureMipmaps(ref _fonts[i].Texture);
                Raylib.SetTextureFilter(_fonts[i].Texture, TextureFilter.Trilinear);
            }
        }
        else
        {
            warnings?.WriteLine($"sortie: {path} is missing; text falls back to raylib's built-in font.");
            for (var i = 0; i < Sizes.Length; i++)
            {
                _fonts[i] = Raylib.GetFontDefault();
            }
        }

        _advances = new float[Sizes.Length * 256];
        for (var f = 0; f < _fonts.Length; f++)
        {
            for (var c = 0; c < 256; c++)
            {
                _advances[(f * 256) + c] = MeasureCodepoint(_fonts[f], c);
            }
        }
    }

    public int Count => _fonts.Length;

    public Font this[int index] => _fonts[index];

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

        foreach (var font in _fonts)
        {
            Raylib.UnloadFont(font);
        }
    }

    private static unsafe float MeasureCodepoint(Font font, int codepoint)
    {
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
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
}
