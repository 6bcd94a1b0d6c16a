using System.Collections;
using Sortie.Engine.Core;
using Sortie.Engine.Routines;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// A notice with a title, a picture and a text that holds the game paused while it is up. It is shown only
/// the first time the board is met: once play has looped round (or gone back), the displayed level is no
/// longer the board's place in a first pass through the catalogue and the notice hides itself. The place is
/// asked of the game manager because a win counts the displayed level before the next board is built.
/// Its level's waves wait for it to close.
/// </summary>
public sealed class PanelBlockerWelcome : Component
{
    // Long enough that a tap meant for the board just before the notice came up cannot close it unread.
    private const float CloseLockSeconds = 0.5f;

    public string title = string.Empty;

    /// <summary>The picture's sprite name.</summary>
    public string? icon;

    public string description = string.Empty;
    public Text? blockerTitleText;
    public Image? blockerIcon;
    public Text? blockerDescriptionText;
    public Button? closeButton;

    /// <summary>The notice is holding the game paused.</summary>
    public bool entered;

    protected override void OnEnable()
    {
        var game = Game.Instance is { IsDestroyed: false } g ? g : null;
        var firstTime = game?.IsFirstPassThroughCatalogue() ?? DataManager.GetUILevelText() == 0;
        if (firstTime)
        {
            OnEnter();
            return;
        }

        World.Log.Info("The welcome notice is not shown: this board was met before (play looped round or went back).");
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (entered && Game.state != GameState.pause)
        {
            Game.state = GameState.pause;
        }
    }

    public void OnEnter()
    {
        entered = true;
        StartRoutine(GuardCloseButton());
    }

    public void OnStay()
    {
        if (Game.state != GameState.pause)
        {
            Game.state = GameState.pause;
        }
    }

    public void OnExit()
    {
        if (Game.state != GameState.play)
        {
            Game.state = GameState.play;
            entered = false;
        }

        // The level held its waves for the notice; one whose tutorial brings them in keeps waiting for that step.
        if (GetComponentInParent<Level>() is { IsDestroyed: false, holdWavesForTutorial: false } level)
        {
            level.StartWaves();
        }
    }

    /// <summary>Copies the notice's content into its widgets.</summary>
    public void Set()
    {
        if (blockerTitleText is not null)
        {
            blockerTitleText.Value = title;
        }

        if (blockerIcon is not null)
        {
            blockerIcon.Sprite = icon;
        }

        if (blockerDescriptionText is not null)
        {
            blockerDescriptionText.Value = description;
        }
    }

    private IEnumerator GuardCloseButton()
    {
        if (closeButton is null)
        {
            yield break;
        }

        closeButton.Interactable = false;
        yield return Wait.Seconds(CloseLockSeconds);
        closeButton.Interactable = true;
    }
}
