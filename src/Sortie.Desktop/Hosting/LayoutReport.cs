using System.Numerics;
using System.Text.Json;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// What the window ended on, as the World had it laid out: the window's size, every visible graphic of the
/// HUD and of an open settings panel as a rectangle in window pixels from the top left, where each tray is
/// on screen and which one is lifted. The window tests read it beside the screenshot.
/// </summary>
internal static class LayoutReport
{
    public static void Write(World world, string path)
    {
        using var stream = File.Create(path);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        var height = world.Screen.Height;
        json.WriteStartObject();
        json.WriteNumber("width", world.Screen.Width);
        json.WriteNumber("height", height);
        json.WriteNumber("screenChanges", world.ScreenVersion);

        json.WriteStartArray("hud");
        if (MenuManager.PanelGame is { IsDestroyed: false } hud)
        {
            WriteGraphics(json, hud.SceneObject, height);
        }

        json.WriteEndArray();

        var settings = MenuManager.PanelSettings;
        var open = settings is { IsDestroyed: false } && settings.SceneObject.ActiveInHierarchy;
        json.WriteBoolean("settingsOpen", open);
        json.WriteStartArray("settings");
        if (open)
        {
            WriteGraphics(json, settings!.SceneObject, height);
        }

        json.WriteEndArray();

        if (MenuManager.PanelGame?.btnSettings?.GetComponent<RectTransform>() is { } gear)
        {
            json.WritePropertyName("gear");
            WriteRect(json, gear.GetScreenRect(), height);
        }

        var level = Level.current;
        json.WriteNumber("selectedTray", level?.selectedTray is { } selected ? level.trays.IndexOf(selected) : -1);
        json.WriteStartArray("trays");
        if (level is not null && world.MainCamera is { } camera)
        {
            foreach (var tray in level.trays)
            {
                var p = camera.WorldToScreenPoint(tray.Transform.Position + new Vector3(0f, 0.25f, 0f));
                json.WriteStartObject();
                json.WriteNumber("x", p.X);
                json.WriteNumber("y", height - p.Y);
                json.WriteNumber("width", TrayWidth(camera, tray));
                json.WriteEndObject();
            }
        }

        json.WriteEndArray();

        if (level?.mechanics?.healthText is { } wallText && wallText.Canvas is { } wallCanvas && world.MainCamera is { } eye)
        {
            // A world-space label is drawn at the size its canvas has where it stands, seen from the camera.
            var depth = Vector3.Dot(wallCanvas.Transform.Position - eye.Transform.Position, eye.Transform.Forward);
            var pixelsPerUnit = MathF.Abs(wallCanvas.Transform.LossyScale.Y) * height / (2f * depth * MathF.Tan(eye.FieldOfView * MathF.PI / 360f));
            json.WriteNumber("wallTextPixels", wallText.FontSize * pixelsPerUnit);
        }

        json.WriteEndObject();
    }

    /// <summary>The tray body's width on screen, across its near edge.</summary>
    private static float TrayWidth(Camera camera, Tray tray)
    {
        if (tray.GetComponent<Sortie.Engine.Physics.Collider>() is not { } collider)
        {
            return 0f;
        }

        var b = collider.Bounds;
        var left = camera.WorldToScreenPoint(new Vector3(b.Min.X, b.Max.Y, b.Min.Z));
        var right = camera.WorldToScreenPoint(new Vector3(b.Max.X, b.Max.Y, b.Min.Z));
        return MathF.Abs(right.X - left.X);
    }

    private static void WriteGraphics(Utf8JsonWriter json, SceneObject root, int height)
    {
        var graphics = new List<Graphic>();
        root.GetComponentsInChildren(graphics);
        foreach (var g in graphics)
        {
            if (!g.IsActiveAndEnabled || g.GetDrawColor().A <= 0.02f)
            {
                continue;
            }

            json.WriteStartObject();
            json.WriteString("name", g.SceneObject.Name);
            json.WritePropertyName("rect");
            WriteRect(json, g.RectTransform.GetScreenRect(), height);
            json.WriteEndObject();
        }
    }

    private static void WriteRect(Utf8JsonWriter json, Rect r, int height)
    {
        json.WriteStartObject();
        json.WriteNumber("x", r.X);
        json.WriteNumber("y", height - r.YMax);
        json.WriteNumber("width", r.Width);
        json.WriteNumber("height", r.Height);
        json.WriteEndObject();
    }
}
