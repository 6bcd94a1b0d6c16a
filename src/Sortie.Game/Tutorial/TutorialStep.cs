using System.Collections;
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Routines;
using Sortie.Engine.Tweens;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// One step of a tutorial: while it is shown it holds the game state its flags ask for, points the hand,
/// the bubble and the tap catcher at its target, and waits to be performed by a tap, the board or the HUD.
/// Its scene object is its speech bubble; hiding it ends the step's every-frame work.
/// </summary>
public sealed class TutorialStep : Component
{
    private const float RectRefreshSeconds = 0.03f;

    // Screen pixels the target may drift before the pointers are placed again (a bob must not restart for less).
    private const float PointerSlack = 0.5f;

    public bool isFirstStep;
    public bool isLastStep;
    public bool isCompleted;
    public bool dontPause;
    public SpeechBubble? bubble;
    public TutorialStep? nextStep;
    public bool dontForce;
    public bool dontShowHand;
    public bool followLine;

    /// <summary>Seconds of real time between finishing this step and showing the next.</summary>
    public float delay;

    public bool manualForce;
    public bool manualHandPosition;

    /// <summary>Fired when the step is performed, unless it is a free step.</summary>
    public UiEvent StepEvent = new();

    /// <summary>The step's number; the HUD lets the player deal during the tutorial only in step 3.</summary>
    public int index;

    private Action? _perform;
    private Tween? _gap;
    private long _enteredFrame = -1;
    private Vector3? _placedPoint;
    private int _placedVersion = -1;

    /// <summary>How many times the step has been performed: counted only while it was shown, so at most once per showing.</summary>
    public int PerformedCount { get; private set; }

    private Action Perform => _perform ??= PerformStep;

    protected override void Awake() => bubble = GetComponent<SpeechBubble>();

    protected override void Update()
    {
        // A panel or the notice holds the screen: the step neither drives the game state nor takes the press.
        if (TutorialHandler.current is { IsDestroyed: false } handler && handler.ScreenClaimed)
        {
            handler.RefreshClaim();
            return;
        }

        if (PointersStale())
        {
            PlacePointers();
        }

        if (Game.Instance is { IsDestroyed: false } game)
        {
            game.isTutorialActive = true;
        }

        if (!dontPause)
        {
            Game.state = dontForce ? GameState.play : GameState.pause;
        }

        // The press that brought the step in (a panel button that started the level) was not an answer to it.
        if (World.Pointer.WentDown && World.Time.FrameCount != _enteredFrame && (dontForce || (manualForce && !dontPause)))
        {
            PerformStep();
        }
    }

    /// <summary>Shows the step: the tap catcher, the hand, the bubble and its tail, all on the step's target.</summary>
    public void OnStepEnter()
    {
        var handler = TutorialHandler.current;
        var forced = handler is { IsDestroyed: false } ? handler.forcedButton : null;
        forced?.SceneObject.SetActive(!dontPause);

        if (handler is { IsDestroyed: false })
        {
            handler.activeStep = this;
        }

        isCompleted = false;
        isLastStep = nextStep is null;
        _enteredFrame = World.Time.FrameCount;

        var hand = handler is { IsDestroyed: false } ? handler.hand : null;
        hand?.SceneObject.SetActive(!dontShowHand);
        forced?.OnClick.AddListener(Perform);
        if (followLine)
        {
            handler?.ActivateHandAnimation(ref followLine);
        }

        bubble?.SetAnchor();
        PlacePointers();

        // Entered behind the welcome notice (the chain starts with its level): it shows once the notice is gone.
        handler?.RefreshClaim();
    }

    /// <summary>
    /// Puts the hand, the bubble and the tap catcher on the target's screen point as the camera and the
    /// window are now, and remembers that point so that a later move of either places them again.
    /// </summary>
    private void PlacePointers()
    {
        var handler = TutorialHandler.current is { IsDestroyed: false } h ? h : null;
        var target = bubble?.effector;
        if (handler?.hand is { IsDestroyed: false } hand)
        {
            hand.PointEffector(target, true, manualHandPosition);
        }

        if (bubble is { IsDestroyed: false } b)
        {
            b.SetPosition(b.effector);
        }

        handler?.forcedButton?.SceneObject.GetComponent<WorldPointToScreenPointHandler>()?.SetEffector(target);
        _placedVersion = World.ScreenVersion;
        _placedPoint = target is not null && WorldPointToScreenPointHandler.TryGetScreenPoint(World, target, out var p) ? p : null;
    }

    /// <summary>
    /// True when the target has moved on the screen since the pointers were placed: the camera framing
    /// moved (a level coming in, a new window shape) or the window's shape changed under a widget.
    /// </summary>
    private bool PointersStale()
    {
        if (World.ScreenVersion != _placedVersion)
        {
            return true;
        }

        var target = bubble?.effector;
        if (target is null || !WorldPointToScreenPointHandler.TryGetScreenPoint(World, target, out var p))
        {
            return false;
        }

        return _placedPoint is not { } placed || MathF.Abs(p.X - placed.X) > PointerSlack || MathF.Abs(p.Y - placed.Y) > PointerSlack;
    }

    /// <summary>
    /// The player did what the step asks. Only a shown step can be performed, once: during the gap before
    /// the next step, and after the last, this does nothing.
    /// </summary>
    public void PerformStep()
    {
        if (IsDestroyed || !(bubble is { IsDestroyed: false } b ? b.SceneObject : SceneObject).ActiveInHierarchy)
        {
            return;
        }

        PerformedCount++;
        if (!dontForce)
        {
            StepEvent?.Invoke();
        }

        // A step that was never entered has only its link to tell whether it is the last.
        if (!isLastStep && nextStep is not null)
        {
            OnNextStep();
            return;
        }

        isCompleted = true;
        if (TutorialHandler.current is { IsDestroyed: false } handler)
        {
            handler.OnTutorialCompleted();
        }
    }

    /// <summary>Hides this step and shows the next one after <see cref="delay"/> seconds of real time.</summary>
    public void OnNextStep()
    {
        // Real time: the gap must pass while a step holds the game paused or the time scale is changed.
        _gap?.Kill();
        var seconds = float.IsFinite(delay) && delay > 0f ? delay : 0f;
        _gap = World.Tweens.DelayedCall(seconds, EnterNextStep, realTime: true, owner: SceneObject);

        var handler = TutorialHandler.current is { IsDestroyed: false } h ? h : null;
        handler?.forcedButton?.OnClick.RemoveListener(Perform);
        handler?.DeactivateHandAnimation(ref followLine);
        (bubble is { IsDestroyed: false } b ? b.SceneObject : SceneObject).SetActive(false);
    }

    /// <summary>Hides the bubble for a moment and shows it again, so that its layout is taken afresh.</summary>
    public IEnumerator WaitForRECT()
    {
        var obj = bubble is { IsDestroyed: false } b ? b.SceneObject : SceneObject;
        obj.SetActive(false);
        yield return Wait.Seconds(RectRefreshSeconds);
        obj.SetActive(true);
    }

    /// <summary>Shown again after a panel or the notice: the press that closed it was not an answer to the step.</summary>
    internal void Reshown() => _enteredFrame = World.Time.FrameCount;

    /// <summary>Drops a pending move to the next step; the chain is starting over.</summary>
    internal void CancelGap()
    {
        _gap?.Kill();
        _gap = null;
    }

    private void EnterNextStep()
    {
        _gap = null;
        isCompleted = true;
        if (nextStep is { IsDestroyed: false } next)
        {
            // No step starts under a panel: it waits until the screen is the tutorial's again.
            if (TutorialHandler.current is { IsDestroyed: false } handler && handler.IsSuspended)
            {
                handler.Defer(next);
                return;
            }

            next.SceneObject.SetActive(true);
            next.OnStepEnter();
        }
    }
}
