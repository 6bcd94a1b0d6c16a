namespace Sortie.Engine.Core;

/// <summary>
/// Named resources: templates and data records by name, filled by the game at start
/// (what an editor's asset folder would hold). Lookups of a missing name return null.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string, object?>> _loaders = new(StringComparer.Ordinal);

    public int Count => _items.Count;

    public void Register(string name, object resource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _items[name] = resource ?? throw new ArgumentNullException(nameof(resource));
    }

    /// <summary>
    /// Resolves names that start with <paramref name="prefix"/> on demand, for content that is read lazily
    /// (level templates, say). The loader gets the rest of the name and returns null when it has nothing.
    /// </summary>
    public void RegisterLoader(string prefix, Func<string, object?> loader)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        _loaders[prefix] = loader ?? throw new ArgumentNullException(nameof(loader));
    }

    public bool Contains(string name) => _items.ContainsKey(name);

    /// <summary>The resource of that name if it exists and is a T, else null.</summary>
    public T? Load<T>(string name)
        where T : class
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (_items.TryGetValue(name, out var found))
        {
            return found as T;
        }

        foreach (var (prefix, loader) in _loaders)
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal))
            {
                var made = loader(name[prefix.Length..]);
                if (made is null)
                {
                    return null;
                }

                _items[name] = made;
                return made as T;
            }
        }

        return null;
    }

    public void Remove(string name) => _items.Remove(name);

    /// <summary>Forgets every loaded resource whose name starts with the prefix, so the next load reads it afresh.</summary>
    public void RemoveWithPrefix(string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        var gone = new List<string>();
        foreach (var name in _items.Keys)
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal))
            {
                gone.Add(name);
            }
        }

        foreach (var name in gone)
        {
            _items.Remove(name);
        }
    }
}
