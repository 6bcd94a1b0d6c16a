using Sortie.Engine.Core;

namespace Quarn;

/// <summary>Removes an object that exists only for trying things out while a template is authored.</summary>
public sealed class ObjectTester : Component
{
    protected override void Awake() => World.Destroy(SceneObject);
}
