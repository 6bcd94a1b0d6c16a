using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.UI;
using static Quarn.UiKit;

namespace Quarn;

/// <summary>
/// Builds the debug panel's insides: the hidden button in the bottom-left corner, clear of the HUD's
/// buttons and of the board, and the inner menu, hidden, with its buttons wired to the panel.
/// The panel is built inside the registry's build, so the menu wakes together with it.
/// </summary>
public static class DebugPanelBuilder
{
    /// <summary>The notice the notification test shows.</summary>
    public const string TestNotification = "Test notification";

    /// <summary>Above the tutorial's canvas.</summary>
    public const int MenuSortingOrder = 100;

    private static readonly Vector2 BottomLeft = Vector2.Zero;
    private static readonly Vector2 ButtonSize = new(620f, 120f);
    private static readonly Color Face = Hex("#4A5A8F");

    public static void Build(PanelDebug panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        HiddenButton(panel.Transform, panel);

        // The menu is a canvas of its own above every other, the tutorial's included, so that it can be used at any moment.
        var menu = new SceneObject(panel.World, "DebugMenu");
        menu.AddComponent<RectTransform>();
        menu.AddComponent<Canvas>().SortingOrder = MenuSortingOrder;
        var backdrop = Stretch(menu.Transform, "Backdrop").SceneObject.AddComponent<Image>();
        backdrop.Color = Dim;

        // The menu covers the corner, so the corner is pressed on the menu too: the same presses close it again.
        HiddenButton(menu.Transform, panel);
        var card = Image(menu.Transform, "Card", Centre, Vector2.Zero, new Vector2(760f, 1030f), Hex("#34406B"), "panel:rounded", ImageShape.RoundedRectangle);
        card.CornerRadius = 48f;
        Label(card.Transform, "Title", Top, new Vector2(0f, -80f), new Vector2(700f, 100f), 72f, "Debug");

        var y = 285f;
        TextButton(card.Transform, "btnDebugPreviousLevel", new Vector2(-160f, y), new Vector2(300f, ButtonSize.Y), "< Level", panel.OnPreviosLevelButtonPressed);
        TextButton(card.Transform, "btnDebugNextLevel", new Vector2(160f, y), new Vector2(300f, ButtonSize.Y), "Level >", panel.OnNextLevelButtonPressed);
        y -= 160f;
        TextButton(card.Transform, "btnAddCoins", new Vector2(0f, y), ButtonSize, $"+{panel.addCoinAmount} Coins", panel.OnAddCoinsButtonPressed);
        y -= 160f;
        TextButton(card.Transform, "btnNotification", new Vector2(0f, y), ButtonSize, "Notification", () => panel.OnShowNotification(TestNotification));
        y -= 160f;
        TextButton(card.Transform, "btnFastForward", new Vector2(-70f, y), new Vector2(480f, ButtonSize.Y), "Fast Forward", panel.OnFastForwardButtonPressed);
        var scale = Image(card.Transform, "TimeScale", Centre, new Vector2(240f, y), new Vector2(140f, ButtonSize.Y), Ink, "panel:rounded", ImageShape.RoundedRectangle);
        scale.CornerRadius = 28f;
        scale.RaycastTarget = false;
        panel.timeScaleText = FillLabel(scale.Transform, "timeScaleText", 60f, "1");
        y -= 200f;
        TextButton(card.Transform, "btnClose", new Vector2(0f, y), ButtonSize, "Close", panel.OnCloseDebugMenuButtonPressed, AttackRed);

        panel.debugMenu = menu;
        menu.SetActive(false);
    }

    private static void HiddenButton(Transform parent, PanelDebug panel)
    {
        var hidden = Rect(parent, "btnToggleDebugMenu", BottomLeft, Vector2.Zero, new Vector2(160f), pivot: BottomLeft);
        var hit = hidden.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        hidden.SceneObject.AddComponent<Button>().OnClick.AddPersistentListener(panel.OnOpenDebugMenuButtonPressed);
    }

    private static Button TextButton(Transform parent, string name, Vector2 position, Vector2 size, string text, Action onClick, Color? face = null)
    {
        var image = Image(parent, name, Centre, position, size, face ?? Face, "panel:rounded", ImageShape.RoundedRectangle);
        image.CornerRadius = 28f;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddPersistentListener(onClick);
        FillLabel(image.Transform, "Label", 54f, text);
        return button;
    }
}
