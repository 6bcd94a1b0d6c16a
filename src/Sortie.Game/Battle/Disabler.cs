using Sortie.Engine.Core;

namespace Quarn;

/// <summary>Hides an object that only helps while a template is authored, as soon as play begins.</summary>
public sealed class Disabler : Component
{
    protected override void Start() => SceneObject.SetActive(false);
}
