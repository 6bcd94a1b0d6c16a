using Sortie.Engine.Core;

namespace Sortie.Engine.UI;

/// <summary>Something drawn on a canvas inside its object's <see cref="UI.RectTransform"/>.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    /// <summary>Tint, including alpha. A fully transparent graphic still takes presses (tap catchers).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether presses hit this graphic (and so reach a button on it or above it, or are blocked by it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The object's rectangle; added on first use if the object has none.</summary>
    public RectTransform RectTransform => _rect is { IsDestroyed: false } ? _rect : (_rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>());

    /// <summary>The canvas this graphic is drawn on, or null.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>Set by a selectable that names this graphic as its target.</summary>
    internal Selectable? TintedBy { get; set; }

    protected internal sealed override void Awake()
    {
        _ = RectTransform;

        // The canvas that keeps the list of its graphics looks again: this one can be drawn from now on.
        Canvas.GraphicsChanged(Transform);
    }

    protected internal sealed override void OnDestroy()
    {
        // Taken off an object that stays, it would still be in its canvas's list, and still read as enabled there.
        Canvas.GraphicsChanged(Transform);
    }

    /// <summary>On a recycled object its settings stay; a template sets again those the game changes.</summary>
    protected internal override void OnRenewed()
    {
        _rect = null;
        TintedBy = null;
    }

    /// <summary>
    /// The colour to draw with: <see cref="Color"/> times the tint of the button or slider it belongs to,
    /// with the alpha of every canvas group above it.
    /// </summary>
    public Color GetDrawColor() => GetDrawColor(null, []);

    /// <summary>
    /// <see cref="GetDrawColor()"/> for one of many graphics under <paramref name="top"/>: the canvas groups from
    /// this graphic up to <paramref name="top"/> are looked up, and those above it are given as their alphas in
    /// <paramref name="above"/> (as <see cref="GroupAlphasAbove"/> finds them), multiplied in the same order.
    /// </summary>
    public Color GetDrawColor(Transform? top, ReadOnlySpan<float> above)
    {
        var c = Color;
        var owner = TintedBy ?? GetComponent<Selectable>();
        if (owner is not null && !owner.IsDestroyed && owner.TargetGraphic == this)
        {
            var tint = owner.CurrentTint;
            c = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
        }

        var alpha = c.A;
        for (var t = SceneObject.Transform; t is not null; t = t.Parent)
        {
            alpha = ApplyGroups(t, alpha);
            if (ReferenceEquals(t, top))
            {
                foreach (var a in above)
                {
                    alpha *= a;
                }

                break;
            }
        }

        return c with { A = alpha };
    }

    /// <summary>The alphas of the active canvas groups above <paramref name="top"/>, nearest first, for <see cref="GetDrawColor(Transform, ReadOnlySpan{float})"/>.</summary>
    public static void GroupAlphasAbove(Transform top, List<float> alphas)
    {
        ArgumentNullException.ThrowIfNull(top);
        ArgumentNullException.ThrowIfNull(alphas);
        alphas.Clear();
        for (var t = top.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.CanvasGroupCount == 0)
            {
                continue;
            }

            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { IsActiveAndEnabled: true } group)
                {
                    alphas.Add(group.Alpha);
                }
            }
        }
    }

    private static float ApplyGroups(Transform t, float alpha)
    {
        // Every enemy's health bar asks each frame, through objects with many components and no groups.
        if (t.SceneObject.CanvasGroupCount == 0)
        {
            return alpha;
        }

        var comps = t.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup { IsActiveAndEnabled: true } group)
            {
                alpha *= group.Alpha;
            }
        }

        return alpha;
    }
}
