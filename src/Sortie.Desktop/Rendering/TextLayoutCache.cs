namespace Sortie.Desktop.Rendering;

/// <summary>
/// Laid-out, encoded texts by (text, atlas, wrap width), so a label that does not change is encoded once and
/// a frame of unchanged labels allocates nothing. A wrap width is in the atlas's pixels, which stay the same
/// while a label is only scaled (a pulse, a pop). Layouts no frame has asked for in a while are laid out
/// again for the next new text rather than thrown away, so a counter or a health figure that keeps changing
/// does not allocate either once the cache has grown to what the screen shows.
/// </summary>
internal sealed class TextLayoutCache : IDisposable
{
    private const int Limit = 1024;

    // A layout left unused for this many frames is free to take another text.
    private const int SweepFrames = 60;

    private readonly FontSet _fonts;
    private readonly Dictionary<Key, TextLayout> _layouts = new(Limit);
    private readonly Stack<TextLayout> _free = new(Limit);
    private long _frame;

    public TextLayoutCache(FontSet fonts) => _fonts = fonts;

    /// <summary>The texts held, free layouts left out.</summary>
    public int Count => _layouts.Count;

    /// <summary>Counts a frame; every so often the layouts no frame asked for since the last sweep are freed.</summary>
    public void NextFrame()
    {
        if (++_frame % SweepFrames == 0)
        {
            FreeUnusedSince(_frame - SweepFrames);
        }
    }

    /// <summary>The layout of <paramref name="text"/>; <paramref name="wrapWidth"/> of 0 or less means one line per paragraph.</summary>
    public TextLayout Get(string text, int font, float wrapWidth)
    {
        var key = new Key(text, font, wrapWidth > 0f ? Math.Max(1, (int)wrapWidth) : 0);
        if (_layouts.TryGetValue(key, out var layout))
        {
            layout.LastUsed = _frame;
            return layout;
        }

        if (_layouts.Count >= Limit)
        {
            // Texts changing faster than the sweeps: whatever this frame has not drawn makes room.
            FreeUnusedSince(_frame);
            if (_layouts.Count >= Limit)
            {
                Clear();
            }
        }

        if (_free.TryPop(out layout))
        {
            layout.Lay(text, _fonts, font, key.Wrap);
        }
        else
        {
            layout = new TextLayout(text, _fonts, font, key.Wrap);
        }

        layout.LastUsed = _frame;
        _layouts.Add(key, layout);
        return layout;
    }

    public void Dispose()
    {
        Clear();
        while (_free.TryPop(out var layout))
        {
            layout.Dispose();
        }
    }

    /// <summary>Moves every layout last used before <paramref name="frame"/> to the free ones.</summary>
    private void FreeUnusedSince(long frame)
    {
        // Removing while enumerating a dictionary is allowed and allocates nothing.
        foreach (var (key, layout) in _layouts)
        {
            if (layout.LastUsed < frame)
            {
                _layouts.Remove(key);
                _free.Push(layout);
            }
        }
    }

    private void Clear()
    {
        foreach (var layout in _layouts.Values)
        {
            layout.Dispose();
        }

        _layouts.Clear();
    }

    private readonly record struct Key(string Text, int Font, int Wrap);
}
