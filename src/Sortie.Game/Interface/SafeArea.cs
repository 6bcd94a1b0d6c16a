using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// Fits its rectangle to the screen's safe area once, at creation, by anchoring it to the safe
/// area's corners as fractions of the screen.
/// </summary>
public sealed class SafeArea : Component
{
    public RectTransform? rectTransform;
    public Rect safeArea;
    public Vector2 minAnchor;
    public Vector2 maxAnchor;

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        var screen = World.Screen;
        safeArea = screen.SafeArea;
        minAnchor = new Vector2(safeArea.X, safeArea.Y);
        maxAnchor = new Vector2(safeArea.X + safeArea.Width, safeArea.Y + safeArea.Height);
        minAnchor.X /= screen.Width;
        maxAnchor.X /= screen.Width;
        minAnchor.Y /= screen.Height;
        maxAnchor.Y /= screen.Height;
        rectTransform.SetAnchors(minAnchor, maxAnchor);
    }
}
