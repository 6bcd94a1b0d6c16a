using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Interface;

/// <summary>
/// The game scene's canvas as the builder makes it, registered, without a game manager or a level:
/// the HUD's operations are driven directly. Haptics go to a counting device.
/// </summary>
internal sealed class HudFixture
{
    public HudFixture(int width = 1080, int height = 1920, int maxSubLevelDots = 4)
    {
        Host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        PanelsBuilder.Build(World, new GameSceneSetup { MaxSubLevelDots = maxSubLevelDots });
        MenuManager.Instance.Init();
        var haptics = new SceneObject(World, "Haptics").AddComponent<HapticController>();
        haptics.Device = Haptics;
        Quarn.Game.haptics = haptics;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public PanelGame Hud => MenuManager.PanelGame;

    public LocalHaptics Haptics { get; } = new();

    public List<string> Warnings
    {
        get
        {
            var lines = new List<string>();
            foreach (var e in World.Log.Entries)
            {
                if (e.Level == LogLevel.Warn)
                {
                    lines.Add(e.Message);
                }
            }

            return lines;
        }
    }

    /// <summary>The texts of the floating messages on the HUD now.</summary>
    public List<string> Messages
    {
        get
        {
            var found = new List<Message>();
            Hud.SceneObject.GetComponentsInChildren(found);
            var texts = new List<string>();
            foreach (var m in found)
            {
                if (!m.SceneObject.IsDestroying)
                {
                    texts.Add(m.messageText?.Value ?? "");
                }
            }

            return texts;
        }
    }
}
