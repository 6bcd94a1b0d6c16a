namespace Sortie.Engine.Core;

/// <summary>
/// A named recipe for a tree of scene objects. Every instantiation builds a fresh tree; nothing is cloned.
/// The builder creates objects and adds components; they wake only once the whole tree stands.
/// </summary>
/// <remarks>
/// A recyclable template (one given a <c>renew</c> step) lets its World keep an instance once it has been destroyed
/// and make it into the next one, when every component of the tree allows it (<see cref="Component.CanBeRenewed"/>)
/// and the tree is still as built (each object under its own parent, no component added or taken away): under any
/// parent, also one destroyed with what it was under. It comes back as a new tree would, in creation and update
/// order, each object with the name, tag, layer, active flag and local placement the build gave it, and <c>renew</c>
/// sets again every setting the builder made. An old reference sees the objects alive again, each under a new
/// <see cref="SceneObject.Generation"/>: whoever keeps one across frames compares generations.
/// </remarks>
public sealed class Template
{
    private readonly Func<World, SceneObject> _build;

    public Template(string name, Func<World, SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Pool = this;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>
    /// A recyclable template: <paramref name="renew"/> sets a returning instance up as <paramref name="build"/> made it.
    /// Templates given the same <paramref name="pool"/> name take each other's spares while they build the same tree
    /// (objects, parents, component types): their <c>renew</c> then sets everything in which they differ.
    /// </summary>
    public Template(string name, Func<World, SceneObject> build, Action<SceneObject> renew, string? pool = null)
        : this(name, build)
    {
        Renew = renew ?? throw new ArgumentNullException(nameof(renew));
        Pool = pool is null ? this : "pool:" + pool;
    }

    public string Name { get; }

    public bool IsRecyclable => Renew is not null;

    internal Action<SceneObject>? Renew { get; }

    /// <summary>Where its spares are kept: its own, or a pool shared by name.</summary>
    internal object Pool { get; }

    internal SceneObject Build(World world)
    {
        var root = _build(world) ?? throw new InvalidOperationException($"Template '{Name}' built nothing.");
        if (root.World != world)
        {
            throw new InvalidOperationException($"Template '{Name}' built its tree in another World.");
        }

        return root;
    }

    public override string ToString() => Name;
}
