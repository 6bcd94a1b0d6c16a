using System.Numerics;
using System.Text;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// The faults of a content file that was saved broken, over the top of the screen in the validator's
/// <c>file: field: message</c> lines, until a save fixes them; the board below plays on.
/// </summary>
public sealed class ContentFaultsOverlay : Component
{
    private const int MaxLines = 12;
    private const float LineHeight = 40f;
    private const float Margin = 24f;

    public SceneObject panel = null!;
    public Text text = null!;

    public bool IsShown => panel.ActiveSelf;

    public static ContentFaultsOverlay Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ContentFaultsOverlay? overlay = null;
        world.Build(() =>
        {
            var root = new SceneObject(world, "ContentFaults");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>().SortingOrder = 2000;
            overlay = root.AddComponent<ContentFaultsOverlay>();
            var box = UiKit.Rect(root.Transform, "Panel", UiKit.Top, new Vector2(0f, -24f), new Vector2(1040f, 620f), UiKit.Top);
            var backing = box.SceneObject.AddComponent<Image>();
            backing.Color = new Color(0.35f, 0.03f, 0.05f, 0.86f);
            backing.Shape = ImageShape.RoundedRectangle;
            backing.RaycastTarget = false;
            var label = UiKit.Label(box.Transform, "Faults", UiKit.TopLeft, new Vector2(28f, -24f), new Vector2(984f, 572f), 30f, string.Empty, TextAlignment.UpperLeft);
            label.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 1f);
            label.Wrap = true;
            label.Bold = false;
            label.Color = Color.White;
            overlay.panel = box.SceneObject;
            overlay.text = label;
            box.SceneObject.SetActive(false);
        });
        return overlay!;
    }

    public void Show(IReadOnlyList<ContentFault> faults)
    {
        ArgumentNullException.ThrowIfNull(faults);
        var lines = new StringBuilder("Not loaded, the last good version plays on:\n");
        for (var i = 0; i < faults.Count && i < MaxLines; i++)
        {
            lines.Append(faults[i].ToString()).Append('\n');
        }

        if (faults.Count > MaxLines)
        {
            lines.Append("… and ").Append(faults.Count - MaxLines).Append(" more (sortie validate lists them all)");
        }

        text.Value = lines.ToString().TrimEnd('\n');

        // As tall as its lines (a long one wraps once, say), so it hides no more of the battlefield than it must.
        var shown = Math.Min(faults.Count, MaxLines) + (faults.Count > MaxLines ? 2 : 1);
        var height = (2f * Margin) + (LineHeight * shown * 1.3f);
        panel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(1040f, height);
        text.GetComponent<RectTransform>()!.SizeDelta = new Vector2(984f, height - (2f * Margin));
        panel.SetActive(true);
    }

    public void Hide() => panel.SetActive(false);
}
