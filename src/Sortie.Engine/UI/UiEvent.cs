using Sortie.Engine.Core;

namespace Sortie.Engine.UI;

/// <summary>
/// An event without arguments with two kinds of handler: persistent ones, set up by the builder that
/// made the widget (what a scene would wire), and ones added by code. <see cref="RemoveAllListeners"/>
/// removes only the second kind. A handler that throws is reported through the World and the rest
/// still run (tests that ask for it get the exception instead).
/// </summary>
public class UiEvent
{
    private readonly string _name;
    private Action[] _persistent = [];
    private Action[] _runtime = [];

    public UiEvent()
        : this(null, "UiEvent")
    {
    }

    internal UiEvent(Component? owner, string name)
    {
        Owner = owner;
        _name = name;
    }

    /// <summary>Handlers added by code.</summary>
    public int ListenerCount => _runtime.Length;

    /// <summary>Handlers set up by a builder.</summary>
    public int PersistentListenerCount => _persistent.Length;

    internal Component? Owner { get; }

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _runtime = HandlerList.Add(_runtime, handler);
    }

    /// <summary>Removes every registration of this handler made by code.</summary>
    public void RemoveListener(Action? handler)
    {
        if (handler is not null)
        {
            _runtime = HandlerList.RemoveAll(_runtime, handler);
        }
    }

    /// <summary>Removes every handler added by code; the builder's stay.</summary>
    public void RemoveAllListeners() => _runtime = [];

    /// <summary>Adds a handler that belongs to the widget's construction, as a scene connection would.</summary>
    public void AddPersistentListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _persistent = HandlerList.Add(_persistent, handler);
    }

    public void RemovePersistentListener(Action? handler)
    {
        if (handler is not null)
        {
            _persistent = HandlerList.RemoveAll(_persistent, handler);
        }
    }

    /// <summary>Runs the builder's handlers, then those added by code, each in the order added.</summary>
    public void Invoke()
    {
        var persistent = _persistent;
        var runtime = _runtime;
        if (persistent.Length == 0 && runtime.Length == 0)
        {
            return;
        }

        var world = HandlerList.WorldOf(Owner);
        foreach (var h in persistent)
        {
            Run(h, world);
        }

        foreach (var h in runtime)
        {
            Run(h, world);
        }
    }

    private void Run(Action handler, World? world)
    {
        try
        {
            handler();
        }
        catch (Exception ex) when (HandlerList.Catches(world, ex))
        {
            HandlerList.Report(world!, Owner, _name, ex);
        }
    }
}
