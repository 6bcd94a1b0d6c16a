/*
 * Keeps two handler arrays, one for the builder's handlers and one for code's, and passes a value
 * through both when raised. Adding or removing replaces the matching array field, and Invoke walks
 * the arrays it read at its start. Each handler goes through Run, which decides whether a failure
 * is reported or thrown on to the caller.
 */
using Sortie.Engine.Core;

namespace Sortie.Engine.UI;

/// <summary>An event with one argument, kept like <see cref="UiEvent"/>: builder handlers apart from code handlers.</summary>
public class UiEvent<T>
{
    private readonly string _name;
    private Action<T>[] _persistent = [];
    private Action<T>[] _runtime = [];

    /// <summary>
    /// Leaves Owner null, so Invoke looks up the world with no component to start from.
    /// </summary>
    public UiEvent()
        : this(null, "UiEvent")
    {
    }

    internal UiEvent(Component? owner, string name)
    {
        Owner = owner;
        _name = name;
    }

    public int ListenerCount => _runtime.Length;

    public int PersistentListenerCount => _persistent.Length;

    internal Component? Owner { get; }

    public void AddListener(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _runtime = HandlerList.Add(_runtime, handler);
    }

    /// <summary>Removes every registration of this handler made by code.</summary>
    public void RemoveListener(Action<T>? handler)
    {
        // Null is ignored here, while AddListener throws on it.
        if (handler is not null)
        {
            _runtime = HandlerList.RemoveAll(_runtime, handler);
        }
    }

    /// <summary>Removes every handler added by code; the builder's stay.</summary>
    public void RemoveAllListeners() => _runtime = [];

    public void AddPersistentListener(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _persistent = HandlerList.Add(_persistent, handler);
    }

    public void RemovePersistentListener(Action<T>? handler)
    {
        if (handler is not null)
        {
            _persistent = HandlerList.RemoveAll(_persistent, handler);
        }
    }

    /// <summary>Runs the builder's handlers, then those added by code.</summary>
    public void Invoke(T value)
    {
        // Both arrays are read before any handler runs, so a handler that calls RemoveAllListeners
        // empties the field for the next raise, yet the remaining handlers still run in this one.
        var persistent = _persistent;
        var runtime = _runtime;
        if (persistent.Length == 0 && runtime.Length == 0)
        {
            return;
        }

        var world = HandlerList.WorldOf(Owner);
        foreach (var h in persistent)
        {
            Run(h, value, world);
        }

        foreach (var h in runtime)
        {
            Run(h, value, world);
        }
    }

    /// <summary>
    /// When Catches returns false the exception leaves Invoke, and the handlers after this one do
    /// not run.
    /// </summary>
    private void Run(Action<T> handler, T value, World? world)
    {
        try
        {
            handler(value);
        }
        catch (Exception ex) when (HandlerList.Catches(world, ex))
        {
            HandlerList.Report(world!, Owner, _name, ex);
        }
    }
}
