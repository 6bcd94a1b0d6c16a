using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Raylib_cs;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// Sends a picture with the mipmaps made for it on the CPU (see <see cref="Mipmaps"/>) to the GPU, its
/// filtering set before the levels arrive. raylib sets it after them, and by then Mesa has stored the top
/// level apart from the rest of the chain: a second copy of it for as long as the texture lives (8 MiB for
/// the sprite atlas). The texture is filtered as raylib's trilinear filter does; where the GL library cannot
/// be reached, raylib's own upload is used.
/// </summary>
internal static unsafe class TextureUpload
{
    private const int Texture2D = 0x0DE1;
    private const int UnsignedByte = 0x1401;
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int WrapS = 0x2802;
    private const int WrapT = 0x2803;
    private const int LinearMipmapLinear = 0x2703;
    private const int Linear = 0x2601;
    private const int Repeat = 0x2901;
    private const int ClampToEdge = 0x812F;
    private const int BaseLevel = 0x813C;
    private const int MaxLevel = 0x813D;
    private const int Swizzle = 0x8E46;
    private const int UnpackAlignment = 0x0CF5;
    private const int One = 1;
    private const int Red = 0x1903;
    private const int Green = 0x1904;
    private const int Rg = 0x8227;
    private const int Rgba = 0x1908;
    private const int R8 = 0x8229;
    private const int Rg8 = 0x822B;
    private const int Rgba8 = 0x8058;

    private static readonly delegate* unmanaged<int, uint*, void> GenTextures = (delegate* unmanaged<int, uint*, void>)GlFunctions.Find("glGenTextures");
    private static readonly delegate* unmanaged<int, uint, void> BindTexture = (delegate* unmanaged<int, uint, void>)GlFunctions.Find("glBindTexture");
    private static readonly delegate* unmanaged<int, int, int, void> Parameter = (delegate* unmanaged<int, int, int, void>)GlFunctions.Find("glTexParameteri");
    private static readonly delegate* unmanaged<int, int, int*, void> Parameters = (delegate* unmanaged<int, int, int*, void>)GlFunctions.Find("glTexParameteriv");
    private static readonly delegate* unmanaged<int, int, void> PixelStore = (delegate* unmanaged<int, int, void>)GlFunctions.Find("glPixelStorei");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> Image2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)GlFunctions.Find("glTexImage2D");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> SubImage2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)GlFunctions.Find("glTexSubImage2D");
    private static readonly delegate* unmanaged<int, uint*, void> DeleteTextures = (delegate* unmanaged<int, uint*, void>)GlFunctions.Find("glDeleteTextures");

    // Rows are read from a file this many bytes at a time.
    private const int BandBytes = 256 * 1024;

    private static bool Reachable => GenTextures != null && BindTexture != null && Parameter != null && Parameters != null && PixelStore != null && Image2D != null;

    /// <summary>Four bytes a pixel, RGBA; <paramref name="clamp"/> stops sampling at the edges instead of wrapping round.</summary>
    public static Texture2D Colour(void* chain, int width, int height, bool clamp) =>
        Load(chain, width, height, PixelFormat.UncompressedR8G8B8A8, clamp, 4, Rgba8, Rgba, null);

    /// <summary>Two bytes a pixel, grey and alpha, drawn as raylib draws its grey-and-alpha pictures.</summary>
    public static Texture2D GreyAlpha(void* chain, int width, int height)
    {
        var swizzle = stackalloc int[] { Red, Red, Red, Green };
        return Load(chain, width, height, PixelFormat.UncompressedGrayAlpha, false, 2, Rg8, Rg, swizzle);
    }

    /// <summary>Whether <see cref="WhiteCoverage(void*, int, int)"/> can send pictures here: it needs the GL library itself.</summary>
    public static bool CoverageSupported => Reachable;

    /// <summary>
    /// One byte a pixel, the coverage of white: sampled exactly as a grey-and-alpha picture whose grey is all
    /// white, in half its memory. Only where <see cref="CoverageSupported"/>.
    /// </summary>
    public static Texture2D WhiteCoverage(void* chain, int width, int height)
    {
        var swizzle = stackalloc int[] { One, One, One, Red };
        return Load(chain, width, height, PixelFormat.UncompressedGrayscale, false, 1, R8, Red, swizzle);
    }

    /// <summary>Whether a one-byte chain can be sent from <see cref="ZeroRuns"/>, a band of rows at a time: it needs the GL library itself.</summary>
    public static bool RunsSupported => Reachable && SubImage2D != null;

    /// <summary>
    /// <see cref="WhiteCoverage(void*, int, int)"/> for a mip chain kept as <see cref="ZeroRuns"/>: read back a band of rows
    /// at a time as it is sent, so the texture is the very one the whole chain makes. Only where <see cref="RunsSupported"/>.
    /// </summary>
    public static Texture2D WhiteCoverage(ZeroRuns chain, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(chain);
        var swizzle = stackalloc int[] { One, One, One, Red };
        var texture = Load(null, width, height, PixelFormat.UncompressedGrayscale, false, 1, R8, Red, swizzle);
        var band = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, width * BandRows));
        try
        {
            BindTexture(Texture2D, texture.Id);
            PixelStore(UnpackAlignment, 1);
            var at = default(ZeroRuns.Cursor);
            for (int level = 0, w = width, h = height; level < Mipmaps.Levels(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                for (var y = 0; y < h; y += BandRows)
                {
                    var rows = Math.Min(BandRows, h - y);
                    chain.Unpack(ref at, new Span<byte>(band, rows * w));
                    SubImage2D(Texture2D, level, 0, y, w, rows, Red, UnsignedByte, band);
                }
            }
        }
        finally
        {
            BindTexture(Texture2D, 0);
            NativeMemory.Free(band);
        }

        return texture;
    }

    // A chain kept as runs is read back and sent this many rows at a time.
    private const int BandRows = 64;

    /// <summary>
    /// A four-byte RGBA mip chain read from <paramref name="path"/> as it is sent, a band of rows at a time, so
    /// that it is never whole in memory beside the driver's copy. Null when the file is not there, not the
    /// chain's length or cannot be read, or the GL library cannot be reached: the caller then sends it whole.
    /// </summary>
    public static Texture2D? Colour(string path, int width, int height, bool clamp)
    {
        if (!Reachable || SubImage2D == null || DeleteTextures == null)
        {
            return null;
        }

        try
        {
            using var file = File.OpenHandle(path);
            if (RandomAccess.GetLength(file) != Mipmaps.ChainBytes(width, height, 4))
            {
                return null;
            }

            var texture = Load(null, width, height, PixelFormat.UncompressedR8G8B8A8, clamp, 4, Rgba8, Rgba, null);
            if (SendBands(file, texture.Id, width, height))
            {
                return texture;
            }

            var id = texture.Id;
            DeleteTextures(1, &id);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool SendBands(SafeFileHandle file, uint id, int width, int height)
    {
        var buffer = (byte*)NativeMemory.Alloc(BandBytes);
        try
        {
            BindTexture(Texture2D, id);
            PixelStore(UnpackAlignment, 1);
            long offset = 0;
            for (int level = 0, w = width, h = height; level < Mipmaps.Levels(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                var rowBytes = w * 4;
                var rows = Math.Max(1, BandBytes / rowBytes);
                for (var y = 0; y < h; y += rows)
                {
                    var band = Math.Min(rows, h - y);
                    var span = new Span<byte>(buffer, band * rowBytes);
                    for (var read = 0; read < span.Length;)
                    {
                        var got = RandomAccess.Read(file, span[read..], offset + read);
                        if (got == 0)
                        {
                            return false;
                        }

                        read += got;
                    }

                    SubImage2D(Texture2D, level, 0, y, w, band, Rgba, UnsignedByte, buffer);
                    offset += span.Length;
                }
            }

            return true;
        }
        finally
        {
            BindTexture(Texture2D, 0);
            NativeMemory.Free(buffer);
        }
    }

    private static Texture2D Load(void* chain, int width, int height, PixelFormat format, bool clamp, int bytes, int internalFormat, int layout, int* swizzle)
    {
        var levels = Mipmaps.Levels(width, height);
        if (!Reachable)
        {
            var fallback = Raylib.LoadTextureFromImage(new Image { Data = chain, Width = width, Height = height, Mipmaps = levels, Format = format });
            Raylib.SetTextureFilter(fallback, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(fallback, clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
            return fallback;
        }

        uint id;
        GenTextures(1, &id);
        BindTexture(Texture2D, id);
        Parameter(Texture2D, BaseLevel, 0);
        Parameter(Texture2D, MaxLevel, levels - 1);
        Parameter(Texture2D, MinFilter, LinearMipmapLinear);
        Parameter(Texture2D, MagFilter, Linear);
        Parameter(Texture2D, WrapS, clamp ? ClampToEdge : Repeat);
        Parameter(Texture2D, WrapT, clamp ? ClampToEdge : Repeat);
        if (swizzle != null)
        {
            Parameters(Texture2D, Swizzle, swizzle);
        }

        PixelStore(UnpackAlignment, 1);
        // With no pixels the levels are only made room for, to be filled by the caller.
        var level = (byte*)chain;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            Image2D(Texture2D, i, internalFormat, w, h, 0, layout, UnsignedByte, level);
            if (level != null)
            {
                level += w * h * bytes;
            }
        }

        BindTexture(Texture2D, 0);
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = format };
    }
}
