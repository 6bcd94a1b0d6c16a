using System.Numerics;

namespace Sortie.Engine.Core;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active flag, a transform and a list of components.
/// Created through a World (directly or by a template); destroyed at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(World world, string name = "Object", Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Name = name ?? "Object";
        Transform = new Transform(this);
        Id = world.NextObjectId();
        world.OnObjectCreated(this);
        ActiveInHierarchy = parent?.SceneObject.ActiveInHierarchy ?? true;
        world.AddRoot(this);
        if (parent is not null)
        {
            Transform.SetParent(parent, keepWorldPosition: false);
        }
    }

    public World World { get; }

    /// <summary>Unique within its World, in creation order.</summary>
    public long Id { get; private set; }

    /// <summary>How many times this object has come back as a new one from its recyclable template (0 for a fresh one).</summary>
    public int Generation { get; private set; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }

            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>This object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Marked by <see cref="World.Destroy(SceneObject)"/>; it still exists until the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Gone from the scene. A destroyed object reads as none to the game.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Live tweens bound to this object, so that leaving the scene looks for them only when there are some.</summary>
    internal int BoundTweenCount { get; set; }

    /// <summary>Kept when a scene is loaded (set through <see cref="World.DontDestroyOnLoad"/>).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// A destroyed object made new as its template built it: a new id and generation, alive, with the name, tag, layer,
    /// active flag and local placement it was built with; the root of its tree goes back to the root of the scene.
    /// </summary>
    internal void Renew(in BuiltLook look, bool isRoot)
    {
        Id = World.NextObjectId();
        Generation++;
        Name = look.Name;
        Tag = look.Tag;
        _layer = look.Layer;
        IsDestroying = false;
        IsDestroyed = false;
        _activeSelf = look.ActiveSelf;
        Transform.LocalPosition = look.LocalPosition;
        Transform.LocalRotation = look.LocalRotation;
        Transform.LocalScale = look.LocalScale;
        if (isRoot)
        {
            ActiveInHierarchy = _activeSelf;
            World.AddRoot(this);
        }
    }

    /// <summary>A spare built ahead, never in play: the build that takes it makes it generation 0, as a fresh one is.</summary>
    internal void MarkReserved() => Generation = -1;

    /// <summary>The in-hierarchy flags of a renewed tree, set from its own flags before anything in it wakes.</summary>
    internal void ResetActiveInHierarchy(bool parentActive)
    {
        ActiveInHierarchy = _activeSelf && parentActive;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.ResetActiveInHierarchy(ActiveInHierarchy);
        }
    }

    /// <summary>What a template's build left an object as, to be set again when it comes back.</summary>
    internal readonly record struct BuiltLook(string Name, string Tag, int Layer, bool ActiveSelf, Vector3 LocalPosition, Quaternion LocalRotation, Vector3 LocalScale)
    {
        public static BuiltLook Of(SceneObject obj)
        {
            var t = obj.Transform;
            return new BuiltLook(obj.Name, obj.Tag, obj.Layer, obj.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale);
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        var before = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyChanged(before);
    }

    /// <summary>Adds a component; it wakes at once unless the object is inactive or is being built by a template.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component made elsewhere (one that needs constructor arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        Attach(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of type T on this object or a descendant: this object first, then depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, in the same order as <see cref="GetComponentInChildren{T}"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The first child with this name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.Name == name)
            {
                return t.GetChild(i).SceneObject;
            }
        }

        return null;
    }

    public override string ToString() => $"{Name}#{Id}";

    internal Vector3 WorldPosition => Transform.Position;

    /// <summary>How many canvas groups are among the components, so that fading a widget looks for them only where there are some.</summary>
    internal int CanvasGroupCount { get; private set; }

    internal void RemoveComponent(Component c)
    {
        if (!_components.Remove(c))
        {
            return;
        }

        if (c is UI.CanvasGroup)
        {
            CanvasGroupCount--;
        }
    }

    private void Attach(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to '{Name}': the object has been destroyed.");
        }

        if (c.SceneObjectOrNull is not null)
        {
            throw new InvalidOperationException($"{c.GetType().Name} already belongs to '{c.SceneObjectOrNull.Name}'.");
        }

        c.Bind(this);
        _components.Add(c);
        if (c is UI.CanvasGroup)
        {
            CanvasGroupCount++;
        }

        World.OnComponentAdded(c);
    }

    /// <summary>Recomputes the in-hierarchy flag of this subtree after its own flag or its parent changed.</summary>
    internal void OnHierarchyChanged(bool wasActiveInHierarchy)
    {
        _ = wasActiveInHierarchy;
        Propagate(Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
    }

    private void Propagate(bool parentActive)
    {
        var now = _activeSelf && parentActive;
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        if (now)
        {
            World.OnObjectActivated(this);
        }
        else
        {
            World.OnObjectDeactivated(this);
        }

        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.Propagate(now);
        }
    }
}
