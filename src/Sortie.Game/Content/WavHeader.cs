using System.Buffers.Binary;
using System.Text;

namespace Quarn;

/// <summary>
/// Reads just enough of a RIFF/WAVE file to know how long it plays, without reading the sound itself:
/// headless, a clip's length is all a source needs, and a file that will not play is caught at start.
/// </summary>
internal static class WavHeader
{
    private const ushort Pcm = 1;
    private const ushort IeeeFloat = 3;
    private const ushort Extensible = 0xFFFE;

    /// <summary>Seconds of sound in the file; throws <see cref="InvalidDataException"/> saying what is wrong with it.</summary>
    public static float ReadSeconds(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.RandomAccess);
        Span<byte> head = stackalloc byte[12];
        if (!ReadExactly(stream, head) || !Tag(head[..4], "RIFF") || !Tag(head[8..12], "WAVE"))
        {
            throw new InvalidDataException("it has no RIFF/WAVE header");
        }

        Span<byte> chunk = stackalloc byte[8];
        Span<byte> format = stackalloc byte[16];
        var haveFormat = false;
        long dataBytes = -1;
        ushort formatTag = 0;
        ushort channels = 0;
        uint sampleRate = 0;
        ushort blockAlign = 0;
        while (ReadExactly(stream, chunk))
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var start = stream.Position;
            if (Tag(chunk[..4], "fmt "))
            {
                if (size < 16 || !ReadExactly(stream, format))
                {
                    throw new InvalidDataException("its format chunk is cut short");
                }

                formatTag = BinaryPrimitives.ReadUInt16LittleEndian(format);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
                sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(format[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(format[12..]);
                haveFormat = true;
            }
            else if (Tag(chunk[..4], "data"))
            {
                // Files written while streaming may give a size larger than what is there.
                dataBytes = Math.Min(size, stream.Length - start);
            }

            if (haveFormat && dataBytes >= 0)
            {
                break;
            }

            // Chunks are padded to an even length.
            stream.Position = start + size + (size & 1);
        }

        if (!haveFormat)
        {
            throw new InvalidDataException("it has no format chunk");
        }

        if (formatTag is not (Pcm or IeeeFloat or Extensible))
        {
            throw new InvalidDataException($"its sound is compressed (format {formatTag}); save it as plain PCM");
        }

        if (channels == 0 || sampleRate == 0 || blockAlign == 0)
        {
            throw new InvalidDataException("its format gives no channels, sample rate or frame size");
        }

        if (dataBytes < blockAlign)
        {
            throw new InvalidDataException("it holds no sound");
        }

        return (float)((double)(dataBytes / blockAlign) / sampleRate);
    }

    private static bool ReadExactly(Stream stream, Span<byte> buffer)
    {
        try
        {
            stream.ReadExactly(buffer);
            return true;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }

    private static bool Tag(ReadOnlySpan<byte> bytes, string tag) => Encoding.ASCII.GetString(bytes) == tag;
}
