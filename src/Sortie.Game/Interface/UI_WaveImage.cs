using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>One wave marker of the HUD: lit when its wave has arrived.</summary>
public sealed class UI_WaveImage : Component
{
    public Image? activeImage;
    public Image? deactiveImage;
}
