using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>A short floating message on the HUD ("Not Ready!"); its template's animation removes it.</summary>
public sealed class Message : Component
{
    public Text? messageText;

    public void Init(string _text)
    {
        messageText = GetComponent<Text>();
        if (messageText is not null)
        {
            messageText.Value = _text ?? string.Empty;
        }
    }

    /// <summary>Removes the message <paramref name="delay"/> seconds from now.</summary>
    public void DestroyMessage(float delay) => World.Destroy(SceneObject, delay);
}
