/*
 * Creates the HUD's objects in code and stores references to them in the PanelGame's fields, so
 * that the panel can drive them during play. Build runs one helper per region; the top bar comes
 * before the effects because it returns the coin icon that the coin emitters aim at. Pieces start
 * in their resting state: stage dots, notification and arrived markers hidden, the gauge empty and
 * the attack pulse paused. Wave markers and messages are not built here but left as templates, to
 * be instantiated when needed.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Tweens;
using Sortie.Engine.UI;
using static Quarn.UiKit;

namespace Quarn;

/// <summary>
/// Lays out the HUD on the 1080 x 1920 canvas: the top bar hangs from the top edge and the action
/// buttons stand on the bottom edge, so a taller or wider window only spreads them apart.
/// </summary>
internal static class HudBuilder
{
    private const float TopButton = 120f;
    private const float ActionButton = 280f;
    /// <summary>
    /// Centre to centre. Sockets are 38 wide, so neighbours stand 14 apart.
    /// </summary>
    private const float DotSpacing = 52f;
    private const float MarkerWidth = 58f;
    private const float MarkerHeight = 70f;

    public static void Build(PanelGame hud, GameSceneSetup setup)
    {
        var world = hud.World;
        // Buttons and texts hang under this inset area, while the particle emitters go directly
        // under the HUD and so are placed against its full rectangle.
        var area = Stretch(hud.Transform, "SafeArea");
        area.SceneObject.AddComponent<SafeArea>();
        var safe = area.Transform;

        var coinIcon = BuildTopBar(hud, safe, setup);
        PlayerPanelsBuilder.BuildLives(hud, safe, setup);
        BuildWaves(hud, safe);
        BuildNotification(hud, safe);
        BuildActionButtons(hud, safe, world);
        BuildEffects(hud, coinIcon);
        hud.message = MessageTemplate();
    }

    /// <summary>Builds the caption, dots, coins, timer and the two small buttons; returns the coin icon, where coins fly to.</summary>
    private static Transform BuildTopBar(PanelGame hud, Transform safe, GameSceneSetup setup)
    {
        var iconColor = Hex("#3B4A6B");
        var face = Hex("#FFFFFF");
        hud.btnSettings = RoundButton(safe, "btnSettings", TopLeft, new Vector2(90f, -100f), TopButton, face, "icon:gear", iconColor);
        hud.btnRestartLevel = RoundButton(safe, "btnRestartLevel", TopLeft, new Vector2(228f, -100f), TopButton, face, "icon:restart", iconColor);

        // Opaque: through a see-through pill a tree trunk behind read as a "/" before the number.
        var pill = Image(safe, "CoinPill", TopRight, new Vector2(-36f, -100f), new Vector2(272f, 100f), Ink, "panel:rounded", ImageShape.RoundedRectangle);
        // With the pivot on the right edge, the offset of -36 is the gap to the screen's edge, and
        // a wider pill would grow to the left.
        pill.RectTransform.Pivot = new Vector2(1f, 0.5f);
        pill.CornerRadius = 50f;
        pill.RaycastTarget = false;
        // The icon spans 6 to 94 from the pill's left edge and the number's box 100 to 260, so the
        // two do not overlap within the pill's 272.
        var coinIcon = Decoration(pill.Transform, "CoinIcon", Left, new Vector2(50f, 0f), new Vector2(88f), Color.White, "icon:coin").Transform;
        hud.txtCoins = Label(pill.Transform, "txtCoins", Left, new Vector2(180f, 0f), new Vector2(160f, 80f), 52f, "0");

        // Centred under the coin pill: the pill's right gap of 36 plus half its width of 272 gives
        // 172.
        hud.timerText = Label(safe, "timerText", TopRight, new Vector2(-172f, -192f), new Vector2(272f, 64f), 46f);

        hud.txtLevel = Label(safe, "txtLevel", Top, new Vector2(0f, -100f), new Vector2(440f, 110f), 80f, "Level 1");

        var rows = new List<PanelGame.SubLevelsUi>();
        // One row is prepared for each possible stage count, starting at two, so a level with a
        // single stage has none. The row for n stages sits at index n - 2 of subLevelsUi. A
        // MaxSubLevelDots below 2 still yields the two-dot row.
        for (var count = 2; count <= Math.Max(2, setup.MaxSubLevelDots); count++)
        {
            var row = Rect(safe, $"SubLevels{count}", Top, new Vector2(0f, -184f), new Vector2(count * DotSpacing, 48f));
            var dots = new Transform[count];
            for (var d = 0; d < count; d++)
            {
                // Each stage has a dim socket, so an unlit stage still shows how many are left.
                var x = (d - ((count - 1) / 2f)) * DotSpacing;
                // Offsets are centred on the row: three dots give -52, 0 and 52, two give -26 and
                // 26. The division is by 2f because integer division would push rows with an even
                // count off centre.
                var socket = Decoration(row.Transform, $"Socket{d}", Centre, new Vector2(x, 0f), new Vector2(38f), Ink.WithAlpha(0.4f), shape: ImageShape.Circle);
                dots[d] = Decoration(socket.Transform, $"Dot{d}", Centre, Vector2.Zero, new Vector2(32f), Gold, "icon:dot", ImageShape.Circle).Transform;
                dots[d].SceneObject.SetActive(false);
            }

            // Rows share the same place under the caption, so they all start hidden and the one
            // that fits the level has to be switched on.
            row.SceneObject.SetActive(false);
            rows.Add(new PanelGame.SubLevelsUi { subLevelsContainer = row.Transform, subLevelDot = [.. dots] });
        }

        hud.subLevelsUi = [.. rows];
        return coinIcon;
    }

    private static void BuildWaves(PanelGame hud, Transform safe)
    {
        hud.waveImagesHolder = Rect(safe, "WaveImages", Top, new Vector2(0f, -256f), new Vector2(760f, MarkerHeight)).Transform;
        hud.uiWaveImagePrefab = MarkerTemplate();

        var banner = Image(safe, "WaveBanner", Centre, new Vector2(0f, 300f), new Vector2(640f, 170f), AttackRed, "panel:rounded", ImageShape.RoundedRectangle);
        banner.CornerRadius = 44f;
        banner.RaycastTarget = false;
        hud.waveText = FillLabel(banner.Transform, "waveText", 100f, "Wave 1");
        // AutoHide restarts its wait whenever the banner is activated. No rearmOn is set, so
        // changing the text while the banner is up does not prolong it.
        var hide = banner.SceneObject.AddComponent<AutoHide>();
        hide.seconds = 1.6f;
        hide.pop = banner.Transform;
        hud.waveTextHolder = banner.SceneObject;
    }

    private static void BuildNotification(PanelGame hud, Transform safe)
    {
        var strip = Image(safe, "Notification", Top, new Vector2(0f, -380f), new Vector2(880f, 120f), Ink.WithAlpha(0.88f), "panel:rounded", ImageShape.RoundedRectangle);
        strip.CornerRadius = 60f;
        strip.RaycastTarget = false;
        var notification = strip.SceneObject.AddComponent<NotificationUI>();
        notification.notificationText = FillLabel(strip.Transform, "notificationText", 50f);
        var hide = strip.SceneObject.AddComponent<AutoHide>();
        hide.seconds = 2f;
        hide.pop = strip.Transform;
        // AutoHide compares the string by reference, so a newly made string restarts the two
        // seconds even when it reads the same as the last one.
        hide.rearmOn = notification.notificationText;
        strip.SceneObject.SetActive(false);
        hud.notification = notification;
    }

    private static void BuildActionButtons(PanelGame hud, Transform safe, World world)
    {
        var size = new Vector2(ActionButton);

        var attack = RoundButton(safe, "attackButton", Bottom, new Vector2(-230f, 240f), ActionButton, AttackRed, "icon:swords", Color.White);
        // A persistent listener stays in place when RemoveAllListeners clears the ones added by
        // code, as CustomButtonBase does on disable.
        attack.OnClick.AddPersistentListener(hud.OnAttackButtonPressed);
        hud.attackButton = attack;
        // Left showing, so the attack button starts out covered, in step with its paused pulse.
        // The deal button's cover below starts hidden instead.
        hud.attackButtonDeactiveImage = Decoration(attack.Transform, "Inactive", Centre, Vector2.Zero, size, Inactive, shape: ImageShape.Circle);
        hud.attackButtonAnimation = ReadyPulse(world, attack.Transform);

        var deal = RoundButton(safe, "dealButton", Bottom, new Vector2(230f, 240f), ActionButton, DealBlue, "icon:cards", Color.White);
        deal.OnClick.AddPersistentListener(hud.OnDealButtonPressed);
        hud.dealButton = deal;

        // The gauge is a ring round the face: a dim track with the next charge sweeping over it from the top.
        var ring = new Vector2(ActionButton + 36f);
        // The ring measures 316 against the face's 280, so 18 shows on every side.
        var track = Decoration(deal.Transform, "GaugeTrack", Centre, Vector2.Zero, ring, Ink.WithAlpha(0.45f), shape: ImageShape.Circle);
        var fill = Decoration(deal.Transform, "GaugeFill", Centre, Vector2.Zero, ring, Gold, shape: ImageShape.Circle);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillClockwise = true;
        fill.FillAmount = 0f;
        // Children are drawn in sibling order. These indices put the track, then the fill, right
        // above the button's first child and beneath the others. The track has to stay below the
        // fill or it would dim the charge. The cover and counter added afterwards go to the end of
        // the list, above the ring.
        track.Transform.SetSiblingIndex(1);
        fill.Transform.SetSiblingIndex(2);
        hud.dealButtonFillImage = fill;

        hud.dealButtonDeactiveImage = Decoration(deal.Transform, "Inactive", Centre, Vector2.Zero, size, Inactive, shape: ImageShape.Circle);
        hud.dealButtonDeactiveImage.SceneObject.SetActive(false);

        // The centre lies at -(140) - 40 = -180, so the pill reaches from -144 to -216: just below
        // the face, overlapping the ring's lower edge at -158. With the button 240 above the
        // bottom edge, 24 remain beneath it.
        var counter = Image(deal.Transform, "CounterPill", Centre, new Vector2(0f, -(ActionButton / 2f) - 40f), new Vector2(220f, 72f), Ink, "panel:rounded", ImageShape.RoundedRectangle);
        counter.CornerRadius = 36f;
        counter.RaycastTarget = false;
        hud.dealButtonText = FillLabel(counter.Transform, "dealButtonText", 48f);
    }

    /// <summary>
    /// The attack button's idle pulse while a tray is ready. It always swings between scale 1 and a
    /// little more, whatever the scale was when it started, so a restart mid-press cannot shift it.
    /// It waits paused until the first tray is completed.
    /// </summary>
    private static Tween ReadyPulse(World world, Transform button)
    {
        // Endless yoyo loops of 0.45 seconds each way, so a full swell and return takes 0.9
        // seconds. Real time keeps the beat the same when the game's time scale changes.
        var pulse = world.Tweens.Vector3To(button, static () => Vector3.One, v => button.LocalScale = v, new Vector3(1.08f), 0.45f)
            .SetLoops(-1, LoopType.Yoyo)
            .SetEase(Ease.InOutSine)
            .SetRealTime();
        pulse.Pause();
        return pulse;
    }

    private static void BuildEffects(PanelGame hud, Transform coinIcon)
    {
        // Both coin emitters share this one material object, so a change made to it through either
        // shows in both.
        var coinMaterial = new Material("Sprite") { Texture = "icon:coin" };

        // Placed 40 above the top edge and aimed downwards, so the pieces enter from outside the
        // screen.
        var confetti = Emitter(hud.Transform, "Confetti", Top, new Vector2(0f, 40f));
        confetti.Palette = [Gold, AttackRed, DealBlue, Hex("#6BD67A"), Hex("#B678E8"), Color.White];
        confetti.AddBurst(0f, 120);
        confetti.Direction = -Vector2.UnitY;
        confetti.SpreadAngle = 70f;
        confetti.ShapeRadius = 260f;
        confetti.StartSpeed = new FloatRange(150f, 650f);
        confetti.StartLifetime = new FloatRange(1.8f, 2.8f);
        confetti.StartSize = new FloatRange(9f, 17f);
        confetti.StartAngularVelocity = new FloatRange(-8f, 8f);
        confetti.Gravity = 420f;
        confetti.Drag = 0.6f;
        confetti.FadeOut = true;
        // One burst is 120 pieces, which leaves room for 40 still falling when confetti is played
        // again within their lifetime of up to 2.8 seconds.
        confetti.MaxParticles = 160;
        hud.confettiParticles = confetti;

        var reward = Emitter(hud.Transform, "RewardCoins", Centre, Vector2.Zero);
        reward.Material = coinMaterial;
        reward.AddBurst(0f, 18);
        reward.StartSpeed = new FloatRange(250f, 520f);
        reward.StartLifetime = new FloatRange(0.9f, 1.3f);
        reward.StartSize = new FloatRange(30f, 40f);
        reward.AttractionStart = 0.35f;
        // The target is the icon's transform rather than a fixed point, so coins still find it
        // when a different window shape moves the top bar.
        reward.Attractor = coinIcon;
        hud.rewardCoinsParticles = reward;

        var single = Emitter(hud.Transform, "SingleCoin", Centre, Vector2.Zero);
        single.Material = coinMaterial;
        single.AddBurst(0f, 1);
        single.StartSpeed = 260f;
        single.StartLifetime = 0.8f;
        single.StartSize = 36f;
        single.AttractionStart = 0.2f;
        single.Attractor = coinIcon;
        hud.singleCoinUIParticle = single;
    }

    /// <summary>
    /// Common base for one-shot effects. Nothing plays by itself, and with an emission rate of 0
    /// the particles come from bursts alone, so an emitter without an AddBurst call would show
    /// nothing.
    /// </summary>
    private static UiParticleEmitter Emitter(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var emitter = Rect(parent, name, anchor, position, new Vector2(10f)).SceneObject.AddComponent<UiParticleEmitter>();
        emitter.PlayOnAwake = false;
        emitter.Looping = false;
        emitter.Duration = 1f;
        emitter.EmissionRate = 0f;
        return emitter;
    }

    /// <summary>
    /// The factory runs for each instantiation and takes its World as an argument; being static, it
    /// cannot hold on to the HUD that was being built.
    /// </summary>
    private static Template MarkerTemplate() => new("WaveMarker", static world =>
    {
        var root = new SceneObject(world, "WaveMarker");
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(MarkerWidth, MarkerHeight);
        var marker = root.AddComponent<UI_WaveImage>();
        // Both pictures fill the same rectangle, so switching a marker means showing one of them;
        // it begins as waiting.
        marker.deactiveImage = Decoration(root.Transform, "Waiting", Centre, Vector2.Zero, rect.SizeDelta, Ink.WithAlpha(0.45f), "icon:wave");
        marker.activeImage = Decoration(root.Transform, "Arrived", Centre, Vector2.Zero, rect.SizeDelta, Hex("#FF7A45"), "icon:wave");
        marker.activeImage.SceneObject.SetActive(false);
        return root;
    });

    /// <summary>
    /// Carries styling but no words, so the text has to be set on each instance. Wrapping is off,
    /// which keeps a long message on one line even beyond the 620 width.
    /// </summary>
    private static Template MessageTemplate() => new("HudMessage", static world =>
    {
        var root = new SceneObject(world, "Message");
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(620f, 100f);
        var text = root.AddComponent<Text>();
        text.FontSize = 60f;
        text.Bold = true;
        text.Wrap = false;
        text.Color = Color.White;
        root.AddComponent<CanvasGroup>();
        root.AddComponent<Message>();
        root.AddComponent<RiseAndFade>();
        return root;
    });
}
