using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>Builds the game scene's canvas: the panel registry and one object per panel, the HUD shown and the modal panels hidden.</summary>
public static class PanelsBuilder
{
    public static void Build(World world, GameSceneSetup setup)
    {
        var root = new SceneObject(world, "Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<MenuManager>();

        var hud = Panel<PanelGame>(root, "PanelGame", active: true);
        hud.txtLevel = Label(hud.SceneObject, "txtLevel");
        hud.txtCoins = Label(hud.SceneObject, "txtCoins");
        var rows = new List<PanelGame.SubLevelsUi>();
        for (var count = 2; count <= Math.Max(2, setup.MaxSubLevelDots); count++)
        {
            var row = new SceneObject(world, $"SubLevels{count}", hud.Transform);
            row.AddComponent<RectTransform>();
            var dots = new Transform[count];
            for (var d = 0; d < count; d++)
            {
                var dot = new SceneObject(world, $"Dot{d}", row.Transform);
                dot.AddComponent<RectTransform>();
                dot.AddComponent<Image>();
                dots[d] = dot.Transform;
            }

            rows.Add(new PanelGame.SubLevelsUi { subLevelsContainer = row.Transform, subLevelDot = dots });
        }

        hud.subLevelsUi = [.. rows];

        Panel<PanelFailed>(root, "PanelFailed", active: false);
        Panel<PanelCompleted>(root, "PanelCompleted", active: false);
        Panel<PanelSettings>(root, "PanelSettings", active: false);
        Panel<PanelTimesUp>(root, "PanelTimesUp", active: false);
        Panel<PanelRefillLives>(root, "PanelRefillLives", active: false);
        Panel<PanelDebug>(root, "PanelDebug", active: true);
    }

    private static T Panel<T>(SceneObject canvas, string name, bool active)
        where T : BasePanel, new()
    {
        var obj = new SceneObject(canvas.World, name, canvas.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var panel = obj.AddComponent<T>();
        obj.SetActive(active);
        return panel;
    }

    private static Text Label(SceneObject parent, string name)
    {
        var obj = new SceneObject(parent.World, name, parent.Transform);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<Text>();
    }
}
