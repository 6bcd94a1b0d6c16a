namespace Sortie.Desktop.Rendering;

/// <summary>
/// Laid-out, encoded texts by (text, atlas, wrap width), so a label that does not change is encoded once and
/// a frame of unchanged labels allocates nothing. A wrap width is in the atlas's pixels, which stay the same
/// while a label is only scaled (a pulse, a pop). The cache is emptied when it grows large, as a timer or a
/// counter that keeps changing would otherwise fill it.
/// </summary>
internal sealed class TextLayoutCache : IDisposable
{
    private const int Limit = 1024;

    private readonly FontSet _fonts;
    private readonly Dictionary<Key, TextLayout> _layouts = [];

    public TextLayoutCache(FontSet fonts) => _fonts = fonts;

    public int Count => _layouts.Count;

    /// <summary>The layout of <paramref name="text"/>; <paramref name="wrapWidth"/> of 0 or less means one line per paragraph.</summary>
    public TextLayout Get(string text, int font, float wrapWidth)
    {
        var key = new Key(text, font, wrapWidth > 0f ? Math.Max(1, (int)wrapWidth) : 0);
        if (_layouts.TryGetValue(key, out var layout))
        {
            return layout;
        }

        if (_layouts.Count >= Limit)
        {
            Clear();
        }

        layout = new TextLayout(text, _fonts, font, key.Wrap);
        _layouts.Add(key, layout);
        return layout;
    }

    public void Dispose() => Clear();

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
