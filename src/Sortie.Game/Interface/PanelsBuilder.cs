using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.UI;
using static Quarn.UiKit;

namespace Quarn;

/// <summary>Builds the game scene's canvas: the panel registry and one object per panel, the HUD shown and the modal panels hidden.</summary>
public static class PanelsBuilder
{
    public static void Build(World world, GameSceneSetup setup)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(setup);

        // Held back as one build, so every panel wakes with its widgets already in place.
        world.Build(() =>
        {
            var root = new SceneObject(world, "Canvas");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            root.AddComponent<MenuManager>();

            var hud = Panel<PanelGame>(root, "PanelGame", active: true);
            HudBuilder.Build(hud, setup);

            Modal<PanelFailed>(root, "PanelFailed", "Level Failed", AttackRed);
            Modal<PanelCompleted>(root, "PanelCompleted", "Level Completed!", Hex("#4CAF50"));
            Modal<PanelSettings>(root, "PanelSettings", "Settings", DealBlue);
            Modal<PanelTimesUp>(root, "PanelTimesUp", "Time's Up!", Hex("#FF9F1C"));
            Modal<PanelRefillLives>(root, "PanelRefillLives", "Out of Lives", Hex("#E0457B"));
            DebugPanelBuilder.Build(Panel<PanelDebug>(root, "PanelDebug", active: true));
            ResultPanelsBuilder.Build(root);
            PlayerPanelsBuilder.Build(root);

            // Last, so it shows over every panel (a reward paid on the completed panel may be the write that fails);
            // high on the screen, clear of the board and of the tutorial's bubbles.
            BuildSaveProblemNotice(root);
        });
    }

    private static void BuildSaveProblemNotice(SceneObject canvas)
    {
        var area = Stretch(canvas.Transform, "SaveProblemNotice");
        area.SceneObject.AddComponent<SafeArea>();
        var notice = area.SceneObject.AddComponent<SaveProblemNotice>();

        var card = Image(area.Transform, "Card", Top, new Vector2(0f, -410f), new Vector2(920f, 190f), Ink.WithAlpha(0.9f), "panel:rounded", ImageShape.RoundedRectangle);
        card.CornerRadius = 48f;
        card.RaycastTarget = false;
        var title = Label(card.Transform, "Title", Top, new Vector2(0f, -56f), new Vector2(860f, 70f), 54f, SaveProblemNotice.Title);
        title.Color = Gold;
        notice.whereText = Label(card.Transform, "Where", Bottom, new Vector2(0f, 56f), new Vector2(860f, 60f), 38f);
        var hide = card.SceneObject.AddComponent<AutoHide>();
        hide.seconds = 8f;
        hide.pop = card.Transform;
        card.SceneObject.SetActive(false);
        notice.card = card.SceneObject;
    }

    private static T Panel<T>(SceneObject canvas, string name, bool active)
        where T : BasePanel, new()
    {
        var rect = Stretch(canvas.Transform, name);
        var panel = rect.SceneObject.AddComponent<T>();
        rect.SceneObject.SetActive(active);
        return panel;
    }

    /// <summary>A modal panel: a dim backdrop that takes every press, and a card with its title on a ribbon.</summary>
    private static void Modal<T>(SceneObject canvas, string name, string title, Color ribbon)
        where T : BasePanel, new()
    {
        var panel = Panel<T>(canvas, name, active: false);
        var backdrop = Stretch(panel.Transform, "Backdrop").SceneObject.AddComponent<Image>();
        backdrop.Color = Dim;

        var card = Image(panel.Transform, "Card", Centre, new Vector2(0f, 40f), new Vector2(880f, 860f), Hex("#34406B"), "panel:rounded", ImageShape.RoundedRectangle);
        card.CornerRadius = 56f;
        var band = Image(card.Transform, "Ribbon", Top, Vector2.Zero, new Vector2(940f, 170f), ribbon, "panel:rounded", ImageShape.RoundedRectangle);
        band.CornerRadius = 40f;
        band.RaycastTarget = false;
        FillLabel(band.Transform, "Title", 86f, title);
    }
}
