using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>The notification strip: shows a message; hiding it again is up to its own animation.</summary>
public sealed class NotificationUI : Component
{
    public Text? notificationText;

    public void ShowNotification(string _message)
    {
        if (notificationText is not null)
        {
            notificationText.Value = _message ?? string.Empty;
        }

        SceneObject.SetActive(true);
    }
}
