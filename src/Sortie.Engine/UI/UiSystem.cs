using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.UI;

/// <summary>The canvases of one World and the dispatch of presses to their buttons.</summary>
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world) => _world = world;

    internal bool DispatchPress(Vector2 screenPoint) => _world is null && screenPoint.X > 0;
}
