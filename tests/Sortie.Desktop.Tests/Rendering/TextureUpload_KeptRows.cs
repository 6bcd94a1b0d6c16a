using System.Runtime.InteropServices;
using Sortie.Desktop.Rendering;

namespace Sortie.Desktop.Tests.Rendering;

/// <summary>
/// A font atlas waiting to be sent keeps only its rows with anything in: what is kept and the empty band left out
/// must make up the whole mip chain again, level by level, or the text drawn would not be the one rasterised.
/// </summary>
public class TextureUpload_KeptRows
{
    [Theory]
    [InlineData(64, 32, 9, true)]    // glyph rows at the top, raylib's white corner at the bottom
    [InlineData(64, 32, 9, false)]   // glyph rows only
    [InlineData(16, 16, 16, true)]   // nothing empty to leave out
    [InlineData(32, 8, 0, true)]     // only the corner
    public unsafe void The_rows_kept_and_the_band_left_out_make_up_the_whole_chain(int width, int height, int glyphRows, bool corner)
    {
        var top = new byte[width * height];
        var random = new Random(7);
        for (var i = 0; i < glyphRows * width; i++)
        {
            top[i] = (byte)random.Next(256);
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
        fixed (byte* whole = chain)
        {
            var gaps = TextureUpload.UsedRows(whole, width, height);
            var kept = (byte*)TextureUpload.KeepRows(whole, gaps, width, height);
            try
            {
                var rebuilt = new List<byte>();
                var at = kept;
                for (int level = 0, w = width, h = height; level < Mipmaps.Levels(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
                {
                    var (gap, after) = (gaps[2 * level], gaps[(2 * level) + 1]);
                    Assert.InRange(gap, 0, after);
                    rebuilt.AddRange(new ReadOnlySpan<byte>(at, gap * w).ToArray());
                    rebuilt.AddRange(new byte[(after - gap) * w]);
                    rebuilt.AddRange(new ReadOnlySpan<byte>(at + (gap * w), (h - after) * w).ToArray());
                    at += (h - (after - gap)) * w;
                }

                Assert.Equal(chain, rebuilt.ToArray());
                if (glyphRows < height - 4)
                {
                    // Something was left out at the top level, or keeping rows would spare nothing.
                    Assert.True(gaps[1] - gaps[0] > 0);
                }
            }
            finally
            {
                NativeMemory.Free(kept);
            }
        }
    }
}
