/*
 * Lays out everything to do with lives and settings on a canvas whose panels already exist, and
 * hands each finished widget to the component that will drive it. Build finds the settings and
 * refill panels under the canvas and fills the cards PanelsBuilder made for them, so it has to run
 * after those modal panels are created; CardOf throws if a panel has no card. BuildLives stands
 * apart, taking the HUD and its safe area directly. No state is kept here: the results live in the
 * fields of the panels, LivesManager and LivesWaitCard.
 */
using System.Numerics;
using Quarn.Resources;
using Quarn.UI;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.UI;
using static Quarn.UiKit;

namespace Quarn;

/// <summary>
/// The player's own corner of the canvas: the lives display on the HUD, the card the player waits on after
/// refusing a refill at start, and the contents of the settings and refill cards that the panel builder made.
/// </summary>
internal static class PlayerPanelsBuilder
{
    private const float SwitchWidth = 200f;
    private const float SwitchHeight = 100f;
    /// <summary>
    /// Eight units less than half the track on each side: 84 in a track 100 high leaves a rim of 8
    /// above and below, and the same at the end where the knob rests.
    /// </summary>
    private const float Knob = 84f;

    private static readonly Color Pale = Hex("#CFD8FF");
    private static readonly Color HeartRed = Hex("#FF4F6D");
    private static readonly Color OnGreen = Hex("#4CAF50");
    private static readonly Color OffGrey = Hex("#6B7391");
    private static readonly Color RestartOrange = Hex("#FF8A3D");

    /// <summary>The lives display, in the top bar's second row on the left: a heart with the count on it and the countdown beside it.</summary>
    public static void BuildLives(PanelGame hud, Transform safe, GameSceneSetup setup)
    {
        var pill = Image(safe, "Lives", TopLeft, new Vector2(36f, -218f), new Vector2(264f, 84f), Ink, "panel:rounded", ImageShape.RoundedRectangle);
        // With the pivot on the left edge, x = 36 is the gap to the safe area's side and the pill
        // runs from 36 to 300. Changing its width then moves only the right end.
        pill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        pill.CornerRadius = 42f;
        pill.RaycastTarget = false;

        var heart = Decoration(pill.Transform, "Heart", Left, new Vector2(46f, 0f), new Vector2(112f), HeartRed, "icon:heart");
        var count = FillLabel(heart.Transform, "textLives", 50f, "0");
        count.RectTransform.AnchoredPosition = new Vector2(0f, 4f);
        var timer = Label(pill.Transform, "textTimer", Left, new Vector2(172f, 0f), new Vector2(170f, 64f), 44f, "Full");

        // The display never sells lives, so its buy button stays dim and its plus hidden; it is here for the day it does.
        var buy = Rect(pill.Transform, "buyLivesButton", Left, new Vector2(290f, 0f), new Vector2(64f));
        // The press area is an invisible image on the button's own object, so hiding the plus does
        // not take it away.
        var hit = buy.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.Shape = ImageShape.Circle;
        buy.SceneObject.AddComponent<Button>();
        var buyAction = buy.SceneObject.AddComponent<CustomActionButton>();
        var plus = Decoration(buy.Transform, "plus", Centre, Vector2.Zero, new Vector2(60f), OnGreen, "icon:plus").SceneObject;

        var particle = Rect(pill.Transform, "LivesParticle", Centre, Vector2.Zero, new Vector2(10f)).SceneObject.AddComponent<UiParticleEmitter>();
        // Nothing comes out by itself: it does not play on waking and its rate is zero, so hearts
        // have to be emitted on request. They are then drawn to the heart on the pill.
        particle.PlayOnAwake = false;
        particle.Looping = false;
        particle.Duration = 1f;
        particle.EmissionRate = 0f;
        particle.Material = new Material("Sprite") { Texture = "icon:heart" };
        particle.StartColor = HeartRed;
        particle.StartSpeed = new FloatRange(200f, 420f);
        particle.StartLifetime = new FloatRange(0.8f, 1.1f);
        particle.StartSize = new FloatRange(34f, 44f);
        particle.AttractionStart = 0.3f;
        particle.Attractor = heart.Transform;

        var lives = pill.SceneObject.AddComponent<LivesManager>();
        lives.autoStart = true;
        lives.textLives = count;
        lives.textTimer = timer;
        // A lives resource given in the setup wins; the one stored under
        // ContentNames.LivesResource is loaded only when the setup has none.
        lives.resource = setup.Lives ?? hud.World.Resources.Load<ResourceScriptable>(ContentNames.LivesResource);
        lives.buyLivesButton = buyAction;
        lives.plusObject = plus;
        lives.livesParticle = particle;
        // Looping is off so that the emitter can come to a stop, which is what tells the manager
        // that the last heart is done.
        particle.Stopped += lives.OnLastParticleFinished;
    }

    /// <summary>Fills the settings and refill cards, and puts the waiting card on the HUD.</summary>
    public static void Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // Modal panels are created inactive, so the search must include inactive objects or it
        // would find neither card.
        if (canvas.GetComponentInChildren<PanelSettings>(includeInactive: true) is { } settings)
        {
            BuildSettings(settings);
        }

        if (canvas.GetComponentInChildren<PanelRefillLives>(includeInactive: true) is { } refill)
        {
            BuildRefill(refill);
            if (canvas.GetComponentInChildren<PanelGame>(includeInactive: true) is { } hud)
            {
                // The waiting card hangs on the HUD, not on the refill panel, so it can be seen
                // once that panel is closed; the panel keeps only the reference. Without a HUD,
                // waitCard is left unset.
                refill.waitCard = BuildWaitCard(hud);
            }
        }
    }

    private static void BuildSettings(PanelSettings panel)
    {
        var card = ResultPanelsBuilder.CardOf(panel);
        // The backdrop is the child that PanelsBuilder's Modal names "Backdrop"; renaming it there
        // breaks this lookup. PanelSettings gives this button and the close button the same
        // listener, so a press on the dim area closes the panel too.
        panel.bgCloseButton = panel.SceneObject.FindChild("Backdrop")!.AddComponent<Button>();
        panel.btnToggleSound = SwitchRow(card, "Sound", -290f, "icon:sound");
        panel.btnToggleHaptics = SwitchRow(card, "Haptics", -460f, "icon:vibrate");

        var close = RoundButton(card, "btnCloseSettings", TopRight, new Vector2(-20f, -20f), 120f, AttackRed, "icon:close", Color.White);
        panel.btnClose = close;

        var restart = ResultPanelsBuilder.WideButton(card, "restartButton", RestartOrange, "Restart", "icon:restart");
        // Must sit on the same object as the Button: PanelSettings reaches the Button through
        // restartButton to switch it off when it is open over another panel.
        var action = restart.SceneObject.AddComponent<CustomActionButton>();
        action.delayed = true;
        panel.restartButton = action;
    }

    /// <summary>A row of the settings card: icon and name on the left, the switch on the right.</summary>
    private static UIToggleButton SwitchRow(Transform card, string name, float y, string icon)
    {
        // The name serves as caption and as object name: "Sound" gives SoundRow and
        // btnToggleSound, so a new caption renames the objects as well.
        var row = Rect(card, name + "Row", Top, new Vector2(0f, y), new Vector2(720f, 130f));
        var label = row.SceneObject.AddComponent<TextAndIconHelper>();
        label.icon = Decoration(row.Transform, "Icon", Left, new Vector2(50f, 0f), new Vector2(96f), Color.White, icon);
        label.text = Label(row.Transform, "Name", Left, new Vector2(300f, 0f), new Vector2(300f, 100f), 66f, alignment: TextAlignment.MiddleLeft);
        label.SetText(name);

        // x is 720 - 100 = 620, half a switch short of the row's width, which brings the switch's
        // right end flush with the row's.
        var root = Rect(row.Transform, "btnToggle" + name, Left, new Vector2(720f - (SwitchWidth / 2f), 0f), new Vector2(SwitchWidth, SwitchHeight));
        var hit = root.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.Shape = ImageShape.RoundedRectangle;
        hit.CornerRadius = SwitchHeight / 2f;
        root.SceneObject.AddComponent<Button>();
        var slider = root.SceneObject.AddComponent<Slider>();
        // Whole numbers from 0 to 1 leave the slider two positions, off and on.
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.WholeNumbers = true;

        var toggle = root.SceneObject.AddComponent<UIToggleButton>();
        toggle.slider = slider;
        // The knob's offset is (200 - 100) / 2 = 50, to the right for on and to the left for off.
        toggle.handleOn = SwitchFace(root.Transform, "On", OnGreen, (SwitchWidth - SwitchHeight) / 2f);
        toggle.handleOff = SwitchFace(root.Transform, "Off", OffGrey, -(SwitchWidth - SwitchHeight) / 2f);
        // Only a starting value, set once the slider and both faces are in place;
        // PanelSettings.OnEnable replaces it with the player's stored setting.
        toggle.SetValue(true);
        return toggle;
    }

    /// <summary>One look of a switch: its track in <paramref name="track"/> with the knob at <paramref name="knobX"/>.</summary>
    private static SceneObject SwitchFace(Transform parent, string name, Color track, float knobX)
    {
        var face = Decoration(parent, name, Centre, Vector2.Zero, new Vector2(SwitchWidth, SwitchHeight), track, "panel:rounded", ImageShape.RoundedRectangle);
        face.CornerRadius = SwitchHeight / 2f;
        // Drawn before the knob and 4 units lower, so only a thin edge shows beneath it.
        Decoration(face.Transform, "KnobShadow", Centre, new Vector2(knobX, -4f), new Vector2(Knob), Shadow, shape: ImageShape.Circle);
        Decoration(face.Transform, "Knob", Centre, new Vector2(knobX, 0f), new Vector2(Knob), Color.White, shape: ImageShape.Circle);
        return face.SceneObject;
    }

    private static void BuildRefill(PanelRefillLives panel)
    {
        var card = ResultPanelsBuilder.CardOf(panel);
        Decoration(card, "Glow", Top, new Vector2(0f, -250f), new Vector2(200f), HeartRed.WithAlpha(0.22f), shape: ImageShape.Circle);
        Decoration(card, "Heart", Top, new Vector2(0f, -250f), new Vector2(165f), HeartRed, "icon:heart");
        Label(card, "txtNextLife", Top, new Vector2(0f, -385f), new Vector2(760f, 70f), 56f, "Next life in").Color = Pale;
        panel.dynamicDescrptionText = Label(card, "dynamicDescrptionText", Top, new Vector2(0f, -470f), new Vector2(760f, 100f), 90f);

        // The price stands on its own line above the button, the coin before the amount.
        var price = Rect(card, "Price", Bottom, new Vector2(0f, 275f), new Vector2(360f, 90f));
        Decoration(price.Transform, "Coin", Left, new Vector2(140f, 0f), new Vector2(76f), Color.White, "icon:coin");
        panel.costText = Label(price.Transform, "costText", Left, new Vector2(268f, 0f), new Vector2(160f, 80f), 66f, "0", TextAlignment.MiddleLeft);
        panel.costText.Color = Gold;

        var revive = ResultPanelsBuilder.WideButton(card, "reviveButton", OnGreen, "Refill", "icon:heart");
        panel.reviveButton = revive.SceneObject.AddComponent<CustomActionButton>();
        panel.reviveButton.delayed = true;
        // Connected once at build time, unlike the settings buttons, whose listeners PanelSettings
        // adds and removes as it opens and closes.
        panel.reviveButton.action.AddPersistentListener(panel.Revive);

        // The negative y hangs this button below the card's bottom edge, apart from the refill
        // button.
        var denied = Image(card, "deniedButton", Bottom, new Vector2(0f, -90f), new Vector2(360f, 110f), Ink.WithAlpha(0.85f), "panel:rounded", ImageShape.RoundedRectangle);
        denied.CornerRadius = 55f;
        var deniedButton = denied.SceneObject.AddComponent<Button>();
        deniedButton.TargetGraphic = denied;
        FillLabel(denied.Transform, "Label", 56f, "No thanks").Color = Pale;
        panel.deniedButton = denied.SceneObject.AddComponent<CustomActionButton>();
        panel.deniedButton.delayed = true;
    }

    private static LivesWaitCard BuildWaitCard(PanelGame hud)
    {
        // Falls back to the whole HUD when it has no child named SafeArea.
        var safe = hud.SceneObject.FindChild("SafeArea")?.Transform ?? hud.Transform;
        var card = Image(safe, "LivesWaitCard", Centre, new Vector2(0f, 120f), new Vector2(820f, 560f), Ink.WithAlpha(0.9f), "panel:rounded", ImageShape.RoundedRectangle);
        card.CornerRadius = 56f;
        var wait = card.SceneObject.AddComponent<LivesWaitCard>();
        Decoration(card.Transform, "Heart", Top, new Vector2(0f, -110f), new Vector2(130f), HeartRed, "icon:heart");
        Label(card.Transform, "Title", Top, new Vector2(0f, -230f), new Vector2(760f, 90f), 72f, "Out of lives");
        wait.countdownText = Label(card.Transform, "countdownText", Top, new Vector2(0f, -320f), new Vector2(760f, 80f), 56f, "Next life in");
        wait.countdownText.Color = Pale;
        wait.refillButton = ResultPanelsBuilder.WideButton(card.Transform, "refillButton", OnGreen, "Refill", "icon:heart");
        // WideButton places its button for the taller modal card, at 140. Here the countdown ends
        // 200 above the bottom edge, and a button at 140 would reach 220 and overlap it; at 110 it
        // stops at 190.
        wait.refillButton.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 110f);
        // Hidden last, once all its parts are in place; it stays out of sight until something
        // activates it.
        card.SceneObject.SetActive(false);
        return wait;
    }
}
