namespace Sortie.Engine.Core;

/// <summary>
/// A named recipe for a tree of scene objects. Every instantiation builds a fresh tree; nothing is cloned.
/// The builder creates objects and adds components; they wake only once the whole tree stands.
/// </summary>
public sealed class Template
{
    private readonly Func<World, SceneObject> _build;

    public Template(string name, Func<World, SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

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
