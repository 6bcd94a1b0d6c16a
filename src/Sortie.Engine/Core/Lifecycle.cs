namespace Sortie.Engine.Core;

/// <summary>The lifecycle calls the World makes on a component.</summary>
internal enum Lifecycle
{
    Awake,
    OnEnable,
    Start,
    OnDisable,
    OnDestroy,
}
