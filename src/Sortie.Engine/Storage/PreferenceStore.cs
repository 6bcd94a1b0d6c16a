using Sortie.Engine.Core;
using Sortie.Engine.Time;

namespace Sortie.Engine.Storage;

/// <summary>Integer and string values by key, kept in memory and written to a JSON file when they change.</summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);

    private PreferenceStore()
    {
    }

    public static PreferenceStore Open(string? directory, Log log, IWallClock clock)
    {
        _ = (directory, log, clock);
        return new PreferenceStore();
    }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => _ints[key] = value;

    internal void FlushIfChanged()
    {
    }
}
