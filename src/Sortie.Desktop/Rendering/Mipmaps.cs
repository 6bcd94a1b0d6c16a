using System.Numerics;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// A picture's mipmaps made on the CPU, as the GPU would make them: each level half the one above (never under
/// a pixel), every pixel the rounded mean of the four above it. Mesa's software renderer takes a tenth of a
/// second over each large texture; this takes a few milliseconds and can run before the window is open.
/// </summary>
internal static class Mipmaps
{
    /// <summary>How many levels a picture of this size has, itself included, down to one pixel.</summary>
    public static int Levels(int width, int height) => BitOperations.Log2((uint)Math.Max(width, height)) + 1;

    /// <summary>The bytes of the picture and all its levels, one after another.</summary>
    public static int ChainBytes(int width, int height, int channels)
    {
        var total = 0;
        var levels = Levels(width, height);
        for (var level = 0; level < levels; level++)
        {
            total += width * height * channels;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }

        return total;
    }

    /// <summary>The picture (rows of <paramref name="channels"/> bytes a pixel) followed by each level below it.</summary>
    public static byte[] Chain(ReadOnlySpan<byte> top, int width, int height, int channels)
    {
        var chain = new byte[ChainBytes(width, height, channels)];
        Fill(top, chain, width, height, channels);
        return chain;
    }

    /// <summary>Writes the picture and its levels into <paramref name="chain"/>, <see cref="ChainBytes"/> long.</summary>
    public static void Fill(ReadOnlySpan<byte> top, Span<byte> chain, int width, int height, int channels)
    {
        top[..(width * height * channels)].CopyTo(chain);
        var from = 0;
        var to = width * height * channels;
        for (var level = 1; level < Levels(width, height); level++)
        {
            var w = Math.Max(1, width >> (level - 1));
            var h = Math.Max(1, height >> (level - 1));
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            for (var y = 0; y < nh; y++)
            {
                var row0 = from + (Math.Min(2 * y, h - 1) * w * channels);
                var row1 = from + (Math.Min((2 * y) + 1, h - 1) * w * channels);
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(2 * x, w - 1) * channels;
                    var x1 = Math.Min((2 * x) + 1, w - 1) * channels;
                    var at = to + (((y * nw) + x) * channels);
                    for (var k = 0; k < channels; k++)
                    {
                        var sum = chain[row0 + x0 + k] + chain[row0 + x1 + k] + chain[row1 + x0 + k] + chain[row1 + x1 + k];
                        chain[at + k] = (byte)((sum + 2) / 4);
                    }
                }
            }

            from = to;
            to += nw * nh * channels;
        }
    }
}
