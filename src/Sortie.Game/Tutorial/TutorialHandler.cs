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

    /// <summary>The level's welcome notice, if it has one: while it is up, the chain waits behind it.</summary>
    public PanelBlockerWelcome? Notice { get; set; }

    /// <summary>The chain has stepped aside for a panel or the notice: nothing of it is shown or answers.</summary>
    public bool IsSuspended { get; private set; }

    private bool _handWasShown;
    private bool _catcherWasShown;
    private bool _lineWasShown;
    private bool _stepWasShown;
    private TutorialStep? _stepSuspended;
    private TutorialStep? _pendingStep;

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

    /// <summary>Something else holds the screen: a modal panel of the registry, or this level's welcome notice.</summary>
    public bool ScreenClaimed =>
        MenuManager.IsModalPanelOpen() || (Notice is { IsDestroyed: false } notice && notice.SceneObject.ActiveInHierarchy);

    protected override void OnEnable()
    {
        // Enabled again: the chain starts over, and nothing of the last run may step in later.
        IsSuspended = false;
        _pendingStep = null;
        _stepSuspended = null;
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

    protected override void Update() => RefreshClaim();

    /// <summary>
    /// Hides the chain (bubble, hand, tap catcher, line) while a panel or the notice holds the screen, and
    /// brings back what was shown once it is gone; a step whose gap ended meanwhile is entered only then.
    /// </summary>
    public void RefreshClaim()
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var claimed = ScreenClaimed;
        if (claimed == IsSuspended)
        {
            return;
        }

        IsSuspended = claimed;
        if (claimed)
        {
            Suspend();
        }
        else
        {
            Resume();
        }
    }

    /// <summary>Called by a step whose gap ended while the chain was suspended: it is entered on resuming.</summary>
    internal void Defer(TutorialStep step) => _pendingStep = step;

    private void Suspend()
    {
        _handWasShown = Hide(hand?.SceneObject);
        _catcherWasShown = Hide(forcedButton?.SceneObject);
        _lineWasShown = Hide(handAnimationTransform?.SceneObject);
        _stepSuspended = activeStep;
        _stepWasShown = Hide(activeStep is { IsDestroyed: false } step ? step.SceneObject : null);
    }

    private void Resume()
    {
        Show(hand?.SceneObject, _handWasShown);
        Show(forcedButton?.SceneObject, _catcherWasShown);
        Show(handAnimationTransform?.SceneObject, _lineWasShown);
        if (_stepSuspended is { IsDestroyed: false } step && ReferenceEquals(step, activeStep) && _stepWasShown)
        {
            step.SceneObject.SetActive(true);
            step.Reshown();
        }

        _stepSuspended = null;
        if (_pendingStep is { IsDestroyed: false } pending)
        {
            _pendingStep = null;
            pending.SceneObject.SetActive(true);
            pending.OnStepEnter();
        }
    }

    private static bool Hide(SceneObject? obj)
    {
        if (obj is not { IsDestroyed: false } || !obj.ActiveSelf)
        {
            return false;
        }

        obj.SetActive(false);
        return true;
    }

    private static void Show(SceneObject? obj, bool shown)
    {
        if (shown && obj is { IsDestroyed: false })
        {
            obj.SetActive(true);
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
        var level = SceneObject.GetComponentInParent<Level>();
        World.Log.Info(level is null ? "Tutorial Completed." : $"Tutorial Completed: the tutorial of {level.Name} is done.");
        Game.state = GameState.play;

        // Should the chain end without its battle step (content that skips it), the waves still come.
        level?.StartWaves();
        activeStep = null;
        if (Game.Instance is { IsDestroyed: false } game)
        {
            game.isTutorialActive = false;
        }

        SceneObject.SetActive(false);
    }
}
