using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// The scripted step chain of a tutorial level, with the pointing hand and the tap catcher (the forced
/// button) that its steps share. The board and the HUD reach the running step through <see cref="current"/>.
/// </summary>
public sealed class TutorialHandler : Component
{
    public static TutorialHandler? current;

    /// <summary>Authoring aid: a target every bubble and the hand can be pointed at at once (<see cref="SetEffector"/>).</summary>
    public Transform? effector;

    public List<TutorialStep> steps = [];
    public TutorialHand? hand;

    /// <summary>Its children, in order, are the steps' scene objects.</summary>
    public Transform? stepsHolder;

    public Button? forcedButton;

    /// <summary>The hand drawn along a line, shown for steps with <see cref="TutorialStep.followLine"/>.</summary>
    public RectTransform? handAnimationTransform;

    /// <summary>The step entered last; none once the tutorial is completed.</summary>
    public TutorialStep? activeStep;

    static TutorialHandler() => WorldStatics.Register(static () => current = null);

    protected override void Awake()
    {
        current = this;
        steps.Clear();
        if (stepsHolder is not null)
        {
            for (var i = 0; i < stepsHolder.ChildCount; i++)
            {
                var child = stepsHolder.GetChild(i).SceneObject;
                if (child.GetComponent<TutorialStep>() is { } step)
                {
                    steps.Add(step);
                }
                else
                {
                    World.Log.Warn($"Tutorial '{Name}': '{child.Name}' under the steps holder has no TutorialStep; it is left out of the chain.");
                }
            }
        }

        var n = steps.Count;
        for (var i = 0; i < n; i++)
        {
            steps[i].isFirstStep = i == 0;
            steps[i].isLastStep = i == n - 1;
            steps[i].nextStep = i < n - 1 ? steps[i + 1] : null;
        }
    }

    protected override void OnEnable()
    {
        // Enabled again: the chain starts over, and nothing of the last run may step in later.
        forcedButton?.OnClick.RemoveAllListeners();
        for (var i = 0; i < steps.Count; i++)
        {
            steps[i].CancelGap();
            steps[i].SceneObject.SetActive(i == 0);
        }

        if (steps.Count > 0)
        {
            steps[0].OnStepEnter();
        }
    }

    protected override void OnDestroy()
    {
        // A tutorial that left with its level no longer runs.
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    public void ActivateHandAnimation(ref bool _followLine)
    {
        _followLine = true;
        handAnimationTransform?.SceneObject.SetActive(true);
    }

    public void DeactivateHandAnimation(ref bool _followLine)
    {
        _followLine = false;
        handAnimationTransform?.SceneObject.SetActive(false);
    }

    /// <summary>Points every step's bubble and the hand at one target.</summary>
    public void SetEffector(Transform? _effector, bool _animate)
    {
        foreach (var step in steps)
        {
            if (step.bubble is { } bubble)
            {
                bubble.effector = _effector;
                bubble.SetPosition(_effector);
            }
        }

        hand?.PointEffector(_effector, _animate, false);
    }

    public void OnTutorialCompleted()
    {
        World.Log.Info("Tutorial Completed");
        Game.state = GameState.play;
        activeStep = null;
        if (Game.Instance is { IsDestroyed: false } game)
        {
            game.isTutorialActive = false;
        }

        SceneObject.SetActive(false);
    }
}
