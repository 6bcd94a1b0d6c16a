using System.Runtime.InteropServices;
using System.Text;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// A text broken into lines for one font atlas and one wrap width, each line held as a null-terminated
/// UTF-8 string in unmanaged memory that raylib draws without any marshalling. Widths are in the atlas's
/// own pixels; the caller scales them to the size drawn. A layout can be laid out again for another text,
/// reusing its lines' memory, so a label that keeps changing does not allocate.
/// </summary>
internal sealed unsafe class TextLayout : IDisposable
{
    private readonly List<(nint Text, int Capacity, float Width)> _lines = [];
    private int _count;

    public TextLayout(string text, FontSet fonts, int font, float wrapWidth) => Lay(text, fonts, font, wrapWidth);

    public int LineCount => _count;

    /// <summary>The widest line, in the atlas's pixels.</summary>
    public float Width { get; private set; }

    /// <summary>When the cache last handed this layout out, in its own frame count.</summary>
    public long LastUsed { get; set; }

    public sbyte* Line(int index) => (sbyte*)Get(index).Text;

    public float LineWidth(int index) => Get(index).Width;

    /// <summary>Breaks <paramref name="text"/> into lines afresh in place of what the layout held.</summary>
    public void Lay(string text, FontSet fonts, int font, float wrapWidth)
    {
        _count = 0;
        Width = 0f;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        var i = 0;
        while (i < text.Length)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                used = 1;
            }

            if (rune.Value == '\r')
            {
                // Kept out of the line (a Windows line end is one break), and not measured.
                i += used;
                continue;
            }

            if (rune.Value == '\n')
            {
                Add(text, start, i, width);
                i += used;
                start = i;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            var advance = fonts.Advance(font, rune.Value);
            if (wrapWidth > 0f && width + advance > wrapWidth && i > start)
            {
                if (lastSpace > start)
                {
                    // Break at the last space, which is dropped; the word after it starts the next line.
                    Add(text, start, lastSpace, widthAtSpace);
                    start = lastSpace + 1;
                    width -= widthAtSpace + fonts.Advance(font, ' ');
                    lastSpace = -1;
                }
                else if (rune.Value != ' ')
                {
                    // One word wider than the box: it is cut where it overflows.
                    Add(text, start, i, width);
                    start = i;
                    width = 0f;
                    lastSpace = -1;
                }
            }

            if (rune.Value == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }

            width += advance;
            i += used;
        }

        Add(text, start, text.Length, width);
    }

    public void Dispose()
    {
        foreach (var (text, _, _) in _lines)
        {
            NativeMemory.Free((void*)text);
        }

        _lines.Clear();
        _count = 0;
    }

    private (nint Text, int Capacity, float Width) Get(int index) =>
        (uint)index < (uint)_count ? _lines[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"The layout has {_count} lines.");

    private void Add(string text, int from, int to, float width)
    {
        var part = text.AsSpan(from, to - from);
        if (part.Length > 0 && part[^1] == '\r')
        {
            part = part[..^1];
        }

        var count = Encoding.UTF8.GetByteCount(part);
        if (_count == _lines.Count)
        {
            _lines.Add(((nint)NativeMemory.Alloc((nuint)count + 1), count + 1, 0f));
        }

        var (memory, capacity, _) = _lines[_count];
        if (capacity < count + 1)
        {
            capacity = count + 1;
            memory = (nint)NativeMemory.Realloc((void*)memory, (nuint)capacity);
        }

        var bytes = (byte*)memory;
        Encoding.UTF8.GetBytes(part, new Span<byte>(bytes, count));
        bytes[count] = 0;
        _lines[_count++] = (memory, capacity, width);
        Width = MathF.Max(Width, width);
    }
}
