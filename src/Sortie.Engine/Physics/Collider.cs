using Sortie.Engine.Core;

namespace Sortie.Engine.Physics;

/// <summary>A shape on its object's layer that ray casts hit and that raises trigger contacts.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
