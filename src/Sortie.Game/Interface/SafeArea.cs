using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// Fits its rectangle to the screen's safe area by anchoring it to the safe area's corners as fractions
/// of the screen: at creation, and again whenever the window changes shape, so that a resized or
/// full-screen window never keeps the fit of an earlier size.
/// </summary>
public sealed class SafeArea : Component
{
    public RectTransform? rectTransform;
    public Rect safeArea;
    public Vector2 minAnchor;
    public Vector2 maxAnchor;

    private Action? _refit;

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        Fit();
        _refit = Fit;
        World.ScreenChanged += _refit;
    }

    protected override void OnDestroy()
    {
        if (_refit is not null)
        {
            World.ScreenChanged -= _refit;
            _refit = null;
        }
    }

    private void Fit()
    {
        if (rectTransform is not { IsDestroyed: false } rect)
        {
            return;
        }

        var screen = World.Screen;
        safeArea = screen.SafeArea;
        minAnchor = new Vector2(safeArea.X, safeArea.Y);
        maxAnchor = new Vector2(safeArea.X + safeArea.Width, safeArea.Y + safeArea.Height);
        minAnchor.X /= screen.Width;
        maxAnchor.X /= screen.Width;
        minAnchor.Y /= screen.Height;
        maxAnchor.Y /= screen.Height;
        rect.SetAnchors(minAnchor, maxAnchor);
    }
}
