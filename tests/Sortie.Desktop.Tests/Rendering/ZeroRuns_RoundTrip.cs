using Sortie.Desktop.Rendering;

namespace Sortie.Desktop.Tests.Rendering;

/// <summary>
/// A font atlas waiting to be sent keeps its bytes without their runs of zero; read back a band at a time as it is
/// sent, they must be the very bytes packed, or the text drawn would not be the one rasterised.
/// </summary>
public class ZeroRuns_RoundTrip
{
    [Theory]
    [InlineData(64, 32, 9, true, 64)]    // glyph rows at the top, raylib's white corner at the bottom, read a row at a time
    [InlineData(64, 32, 9, false, 200)]  // glyph rows only, read across rows and levels
    [InlineData(16, 16, 16, true, 7)]    // nothing empty to leave out
    [InlineData(32, 8, 0, false, 33)]    // nothing at all
    public void Bytes_read_back_band_by_band_are_the_ones_packed(int width, int height, int glyphRows, bool corner, int band)
    {
        var top = new byte[width * height];
        var random = new Random(7);
        for (var i = 0; i < glyphRows * width; i++)
        {
            // Glyphs: ink with short and long gaps of nothing between.
            top[i] = (i / 5) % 4 == 0 || (i / 40) % 3 == 0 ? (byte)0 : (byte)random.Next(1, 256);
        }

        if (corner)
        {
            for (var y = height - 3; y < height; y++)
            {
                top[(y * width) + width - 1] = 255;
                top[(y * width) + width - 2] = 255;
            }
        }

        var chain = Mipmaps.Chain(top, width, height, 1);
        using var packed = ZeroRuns.Pack(chain);

        var read = new byte[chain.Length];
        var at = default(ZeroRuns.Cursor);
        for (var from = 0; from < read.Length; from += band)
        {
            packed.Unpack(ref at, read.AsSpan(from, Math.Min(band, read.Length - from)));
        }

        Assert.Equal(chain.Length, packed.Length);
        Assert.Equal(chain, read);
    }
}
