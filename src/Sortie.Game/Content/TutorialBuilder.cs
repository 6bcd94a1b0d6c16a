using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.UI;
using static Quarn.UiKit;

namespace Quarn;

/// <summary>
/// Builds a level's tutorial: an overlay canvas of its own under the level's root, holding the chain (the
/// <see cref="TutorialHandler"/> with the tap catcher, the line hand, one speech bubble per step and the
/// pointing hand) and, above it, the welcome notice.
/// <para>
/// The canvas is the level's, not the game canvas: it leaves with the level and needs no clean-up of its
/// own, and its sorting order above the game canvas keeps the hand and the bubbles over the HUD buttons
/// they point at. A modal panel opened during the tutorial is drawn under it; the tutorial takes no
/// presses there except where it dims the screen.
/// </para>
/// </summary>
public static class TutorialBuilder
{
    /// <summary>Above the game canvas (0), below nothing the game makes.</summary>
    public const int SortingOrder = 10;

    private const float BubbleWidth = 620f;
    private const float BubbleHeight = 170f;
    private const float BubbleOffsetY = 100f;
    private const float HandSize = 170f;
    // About a tray and its two neighbours' gaps: the trays beside it stay in the dim.
    private static readonly Vector2 HoleSize = new(210f, 300f);
    private const float DimReach = 6000f;
    private const float TailLength = 72f;
    private const float TailWidth = 46f;
    private const float TailReach = 60f;

    private static readonly Color BubbleFace = Color.White;

    /// <summary>
    /// The hand's fingertip is near the top of its picture, a little left of the middle; this puts the tip
    /// just under the target's point, so the hand pushes up into the target as it bobs.
    /// </summary>
    private static readonly Vector3 HandOffset = new(-97f, 6f, 0f);

    /// <summary>Builds the tutorial under <paramref name="levelRoot"/>; trays are found among its descendants, the action buttons on the HUD.</summary>
    public static TutorialHandler Build(World world, TutorialDefinition tutorial, Transform levelRoot)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(tutorial);
        ArgumentNullException.ThrowIfNull(levelRoot);

        TutorialHandler? handler = null;
        world.Build(() => handler = BuildTree(world, tutorial, levelRoot));
        return handler!;
    }

    /// <summary>
    /// A welcome notice alone, for a sub-level that brings something new but needs no tutorial: on an overlay
    /// canvas of its own under the level's root, at the tutorial's sorting order.
    /// </summary>
    public static PanelBlockerWelcome BuildWelcomeNotice(World world, WelcomeNoticeDefinition welcome, Transform levelRoot)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(welcome);
        ArgumentNullException.ThrowIfNull(levelRoot);

        PanelBlockerWelcome? notice = null;
        world.Build(() =>
        {
            var root = new SceneObject(world, "WelcomeNotice", levelRoot);
            root.AddComponent<RectTransform>();
            var canvas = root.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
            canvas.SortingOrder = SortingOrder;
            BuildWelcome(root.Transform, welcome);
            notice = root.GetComponentInChildren<PanelBlockerWelcome>(includeInactive: true);
        });
        return notice!;
    }

    /// <summary>Where a step points: a tray's object, or a HUD action button; null when the scene has neither (a bare test world).</summary>
    public static Transform? ResolveTarget(TutorialTargetDefinition target, Transform levelRoot)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(levelRoot);
        if (target.Tray is { } tray)
        {
            var trays = levelRoot.SceneObject.GetComponentInChildren<Elements>(includeInactive: true)?.traysHolder;
            return trays is not null && tray >= 0 && tray < trays.ChildCount ? trays.GetChild(tray) : null;
        }

        var hud = MenuManager.PanelGame;
        if (hud is null || hud.IsDestroyed)
        {
            return null;
        }

        return target.Button switch
        {
            TutorialTargetDefinition.AttackButton => hud.attackButton?.Transform,
            TutorialTargetDefinition.DealButton => hud.dealButton?.Transform,
            _ => null,
        };
    }

    private static TutorialHandler BuildTree(World world, TutorialDefinition tutorial, Transform levelRoot)
    {
        var root = new SceneObject(world, "Tutorial", levelRoot);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;

        // The chain hides itself when it is done; the welcome notice beside it goes by its own button.
        var chain = Stretch(root.Transform, "Chain").SceneObject;
        var forced = BuildTapCatcher(chain.Transform);
        var line = BuildLineHand(chain.Transform);

        var stepsHolder = Stretch(chain.Transform, "Steps");
        for (var i = 0; i < tutorial.Steps.Count; i++)
        {
            BuildStep(stepsHolder.Transform, i, tutorial.Steps[i], ResolveTarget(tutorial.Steps[i].Target, levelRoot), levelRoot.SceneObject.GetComponent<Level>());
        }

        var handImage = Decoration(chain.Transform, "Hand", Centre, Vector2.Zero, new Vector2(HandSize), Color.White, "icon:hand");
        var hand = handImage.SceneObject.AddComponent<TutorialHand>();
        hand.rect = handImage.RectTransform;
        hand.offset = HandOffset;

        var notice = tutorial.Welcome is { } welcome ? BuildWelcome(root.Transform, welcome) : null;

        // Added last so that it wakes last: its first step is entered when it is enabled, and by then the
        // steps, their bubbles and the hand must be awake.
        var handler = chain.AddComponent<TutorialHandler>();
        handler.stepsHolder = stepsHolder.Transform;
        handler.hand = hand;
        handler.forcedButton = forced;
        handler.handAnimationTransform = line;
        handler.Notice = notice;
        return handler;
    }

    /// <summary>
    /// The forced button: a clear square over the target that takes the tap, in a frame of four dim panels
    /// that darken the rest of the screen and swallow presses there, so nothing else is pressed meanwhile.
    /// </summary>
    private static Button BuildTapCatcher(Transform parent)
    {
        var rect = Rect(parent, "ForcedButton", Centre, Vector2.Zero, HoleSize);
        var hole = rect.SceneObject.AddComponent<Image>();
        hole.Color = Color.Clear;
        var button = rect.SceneObject.AddComponent<Button>();
        var follower = rect.SceneObject.AddComponent<WorldPointToScreenPointHandler>();
        follower.rect = rect;
        follower.fitTarget = true;

        // The dim and the marks hang from the hole's edges and corners, so they follow it when it is sized to its target.
        DimPanel(rect.Transform, "DimTop", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(DimReach, DimReach), new Vector2(0.5f, 0f));
        DimPanel(rect.Transform, "DimBottom", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(DimReach, DimReach), new Vector2(0.5f, 1f));
        DimPanel(rect.Transform, "DimLeft", Vector2.Zero, new Vector2(0f, 1f), new Vector2(DimReach, 0f), new Vector2(1f, 0.5f));
        DimPanel(rect.Transform, "DimRight", new Vector2(1f, 0f), Vector2.One, new Vector2(DimReach, 0f), new Vector2(0f, 0.5f));

        // Corner marks around the hole, so the eye finds it.
        const float Mark = 70f;
        const float Thick = 12f;
        for (var corner = 0; corner < 4; corner++)
        {
            var at = new Vector2(corner % 2 == 0 ? 0f : 1f, corner < 2 ? 1f : 0f);
            var inward = new Vector2(1f - (2f * at.X), 1f - (2f * at.Y));
            CornerMark(rect.Transform, at, inward * new Vector2(Mark / 2f, Thick / 2f), new Vector2(Mark, Thick));
            CornerMark(rect.Transform, at, inward * new Vector2(Thick / 2f, Mark / 2f), new Vector2(Thick, Mark));
        }

        rect.SceneObject.SetActive(false);
        return button;

        static void CornerMark(Transform parent, Vector2 corner, Vector2 at, Vector2 size)
        {
            var mark = Decoration(parent, "Mark", corner, at, size, Color.White, "panel:rounded", ImageShape.RoundedRectangle);
            mark.CornerRadius = size.X < size.Y ? size.X / 2f : size.Y / 2f;
        }
    }

    private static void DimPanel(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pivot)
    {
        var rect = Rect(parent, name, anchorMin, Vector2.Zero, size, pivot);
        rect.SetAnchors(anchorMin, anchorMax);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = UiKit.Dim;

        // A button that never works: a press on the dim stops here instead of pressing the catcher it hangs from.
        var blocker = rect.SceneObject.AddComponent<Button>();
        blocker.Interactable = false;
        blocker.DisabledColor = Color.White;
    }

    /// <summary>A hand at the end of a dotted line, for steps that trace a path; hidden until a step asks for it.</summary>
    private static RectTransform BuildLineHand(Transform parent)
    {
        var rect = Rect(parent, "HandAnimation", Centre, Vector2.Zero, new Vector2(520f, 120f));
        for (var i = 0; i < 7; i++)
        {
            Decoration(rect.Transform, "Dot", Centre, new Vector2(-240f + (i * 70f), 0f), new Vector2(26f), Color.White.WithAlpha(0.85f), shape: ImageShape.Circle);
        }

        Decoration(rect.Transform, "Hand", Centre, new Vector2(240f, -60f), new Vector2(HandSize), Color.White, "icon:hand");
        rect.SceneObject.SetActive(false);
        return rect;
    }

    private static void BuildStep(Transform holder, int i, TutorialStepDefinition definition, Transform? target, Level? level)
    {
        var rect = Rect(holder, "Step " + i, Centre, Vector2.Zero, new Vector2(BubbleWidth, BubbleHeight));
        var obj = rect.SceneObject;

        var shadow = Decoration(rect.Transform, "Shadow", Centre, new Vector2(0f, -8f), new Vector2(BubbleWidth, BubbleHeight), Shadow, "panel:rounded", ImageShape.RoundedRectangle);
        shadow.CornerRadius = 44f;

        // The tails go under the face, so the face covers where a tail joins it.
        var tails = Rect(rect.Transform, "Tails", Centre, Vector2.Zero, new Vector2(BubbleWidth, BubbleHeight));
        var bubble = obj.AddComponent<SpeechBubble>();
        bubble.holder = tails.Transform;
        foreach (var anchor in new[] { SpeechBubble.Anchor.left, SpeechBubble.Anchor.center, SpeechBubble.Anchor.right })
        {
            foreach (var direction in new[] { SpeechBubble.Directon.left, SpeechBubble.Directon.right })
            {
                var tail = BuildTail(tails.Transform, anchor, direction);
                (anchor switch
                {
                    SpeechBubble.Anchor.left => bubble.anchorLeft,
                    SpeechBubble.Anchor.center => bubble.anchorCenter,
                    _ => bubble.anchorRight,
                }).Add(tail);
                (direction == SpeechBubble.Directon.left ? bubble.directionLeft : bubble.directonRight).Add(tail);
            }
        }

        var face = Decoration(rect.Transform, "Face", Centre, Vector2.Zero, new Vector2(BubbleWidth, BubbleHeight), BubbleFace, "panel:rounded", ImageShape.RoundedRectangle);
        face.CornerRadius = 44f;
        var text = Stretch(rect.Transform, "Speech", 26f).SceneObject.AddComponent<Text>();
        text.FontSize = 46f;
        text.Bold = true;
        text.Wrap = true;
        text.Color = Ink;

        bubble.rect = rect;
        bubble.speech_text = text;
        bubble.speech = definition.Speech;
        bubble.anchor = definition.Anchor;
        bubble.direction = definition.Direction;
        bubble.closeDirection = definition.CloseDirection;
        bubble.manualPosition = definition.ManualPosition;
        bubble.offset = new Vector3(0f, definition.BubbleOffsetY ?? BubbleOffsetY, 0f);
        bubble.effector = target;
        bubble.RefreshSpeech();
        bubble.SetAnchor();

        var step = obj.AddComponent<TutorialStep>();
        step.index = definition.Index;
        step.dontPause = definition.DontPause;
        step.dontForce = definition.DontForce;
        step.dontShowHand = definition.DontShowHand;
        step.followLine = definition.FollowLine;
        step.manualForce = definition.ManualForce;
        step.manualHandPosition = definition.ManualHandPosition;
        step.delay = definition.Delay;
        step.bubble = bubble;
        if (definition.ShowActionButtons)
        {
            step.StepEvent.AddPersistentListener(ShowActionButtons);
        }

        if (definition.StartsWaves && level is not null)
        {
            level.holdWavesForTutorial = true;
            step.StepEvent.AddPersistentListener(level.StartWaves);
        }
    }

    // The first catalogue level starts with both action buttons hidden; a sub-level without forced moves brings them in this way.
    private static void ShowActionButtons() => MenuManager.PanelGame?.SwitchButtons_ForTutorial(true, true);

    /// <summary>
    /// One tail: a white capsule from under the bubble's lower edge down to the point above the target, on
    /// the side the bubble's placement leaves the target (the same table the bubble is placed by).
    /// </summary>
    private static SceneObject BuildTail(Transform holder, SpeechBubble.Anchor anchor, SpeechBubble.Directon direction)
    {
        var left = direction == SpeechBubble.Directon.left;
        var tipX = anchor switch
        {
            SpeechBubble.Anchor.left => -(BubbleWidth / 2f) + (left ? 50f : 200f),
            SpeechBubble.Anchor.center => left ? -75f : 75f,
            _ => (BubbleWidth / 2f) - (left ? 200f : 50f),
        };
        var baseX = tipX + (left ? TailReach : -TailReach);
        var top = new Vector2(baseX, -(BubbleHeight / 2f) + 24f);
        var tip = new Vector2(tipX, -(BubbleHeight / 2f) - TailLength + 24f);
        var along = tip - top;

        var rect = Rect(holder, $"Tail {anchor} {direction}", Centre, (top + tip) / 2f, new Vector2(TailWidth, along.Length() + TailWidth));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = BubbleFace;
        image.Sprite = "panel:rounded";
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = TailWidth / 2f;
        image.RaycastTarget = false;

        // The capsule's length runs along the line from the bubble down to the tip.
        var angle = MathF.Atan2(along.X, -along.Y);
        rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        return rect.SceneObject;
    }

    private static PanelBlockerWelcome BuildWelcome(Transform parent, WelcomeNoticeDefinition definition)
    {
        var panel = Stretch(parent, "Welcome");
        var backdrop = Stretch(panel.Transform, "Backdrop").SceneObject.AddComponent<Image>();
        backdrop.Color = UiKit.Dim;

        var card = Image(panel.Transform, "Card", Centre, new Vector2(0f, 40f), new Vector2(860f, 940f), Hex("#34406B"), "panel:rounded", ImageShape.RoundedRectangle);
        card.CornerRadius = 56f;
        var band = Image(card.Transform, "Ribbon", Top, Vector2.Zero, new Vector2(920f, 170f), Gold, "panel:rounded", ImageShape.RoundedRectangle);
        band.CornerRadius = 40f;
        band.RaycastTarget = false;
        var title = FillLabel(band.Transform, "Title", 78f);
        title.Color = Ink;

        var picture = Decoration(card.Transform, "Picture", Centre, new Vector2(0f, 150f), new Vector2(260f), Color.White, definition.Icon);
        var description = Label(card.Transform, "Description", Centre, new Vector2(0f, -130f), new Vector2(740f, 260f), 52f);
        description.Wrap = true;

        var close = Image(card.Transform, "CloseButton", Bottom, new Vector2(0f, 20f), new Vector2(440f, 140f), Hex("#4CAF50"), "panel:rounded", ImageShape.RoundedRectangle);
        close.CornerRadius = 70f;
        var closeButton = close.SceneObject.AddComponent<Button>();
        FillLabel(close.Transform, "Label", 64f, "Got it!");

        var notice = panel.SceneObject.AddComponent<PanelBlockerWelcome>();
        notice.title = definition.Title;
        notice.icon = definition.Icon;
        notice.description = definition.Description;
        notice.blockerTitleText = title;
        notice.blockerIcon = picture;
        notice.blockerDescriptionText = description;
        notice.closeButton = closeButton;
        notice.Set();

        var obj = panel.SceneObject;
        closeButton.OnClick.AddPersistentListener(notice.OnExit);
        closeButton.OnClick.AddPersistentListener(() => obj.SetActive(false));
        return notice;
    }
}
