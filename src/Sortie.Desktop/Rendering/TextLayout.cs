using System.Runtime.InteropServices;
using System.Text;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// A text broken into lines for one font atlas and one wrap width, each line held as a null-terminated
/// UTF-8 string in unmanaged memory that raylib draws without any marshalling. Widths are in the atlas's
/// own pixels; the caller scales them to the size drawn.
/// </summary>
internal sealed unsafe class TextLayout : IDisposable
{
    private readonly List<(nint Text, float Width)> _lines = [];

    public TextLayout(string text, FontSet fonts, int font, float wrapWidth)
    {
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

    public int LineCount => _lines.Count;

    /// <summary>The widest line, in the atlas's pixels.</summary>
    public float Width { get; private set; }

    public sbyte* Line(int index) => (sbyte*)_lines[index].Text;

    public float LineWidth(int index) => _lines[index].Width;

    public void Dispose()
    {
        foreach (var (text, _) in _lines)
        {
            NativeMemory.Free((void*)text);
        }

        _lines.Clear();
    }

    private void Add(string text, int from, int to, float width)
    {
        var part = text.AsSpan(from, to - from);
        if (part.Length > 0 && part[^1] == '\r')
        {
            part = part[..^1];
        }

        var count = Encoding.UTF8.GetByteCount(part);
        var memory = (byte*)NativeMemory.Alloc((nuint)count + 1);
        Encoding.UTF8.GetBytes(part, new Span<byte>(memory, count));
        memory[count] = 0;
        _lines.Add(((nint)memory, width));
        Width = MathF.Max(Width, width);
    }
}
