using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>The wall, its health bar and the battlefield start line of a level.</summary>
public sealed class Mechanics : Component
{
    public Transform finalWall = null!;
    public Image healthSliderImage = null!;
    public Text healthText = null!;
    public Transform battleFieldStartPosition = null!;
}
