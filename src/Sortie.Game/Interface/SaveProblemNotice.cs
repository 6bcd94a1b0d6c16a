using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// Tells the player, once each time saving stops working, that progress cannot be saved and where the game
/// tried. The game plays on regardless; the card goes by itself (its <see cref="AutoHide"/>) and never takes a press.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const string Title = "Progress can't be saved";

    // Long enough to fit a home folder's usual depth; a longer path keeps its end, where the game's own folder is.
    private const int MaxShownPath = 46;

    public SceneObject? card;
    public Text? whereText;

    private int _failuresSeen;

    protected override void Update()
    {
        var prefs = World.Preferences;
        if (prefs.SaveFailures == _failuresSeen)
        {
            return;
        }

        _failuresSeen = prefs.SaveFailures;
        if (!prefs.CannotSave || prefs.Folder is not { } folder || card is null)
        {
            return;
        }

        if (whereText is not null)
        {
            whereText.Value = "Could not write to " + Shown(folder, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        }

        card.SetActive(true);
    }

    /// <summary>The folder as a player would recognise it: the home folder as "~", a long path cut at its start.</summary>
    internal static string Shown(string folder, string? home)
    {
        var shown = folder;
        if (!string.IsNullOrEmpty(home) && home != "/" && folder.StartsWith(home, StringComparison.Ordinal)
            && (folder.Length == home.Length || folder[home.Length] == Path.DirectorySeparatorChar))
        {
            shown = "~" + folder[home.Length..];
        }

        return shown.Length <= MaxShownPath ? shown : "…" + shown[^(MaxShownPath - 1)..];
    }
}
