using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// The game played from the keyboard, beside the mouse: 1 to 9 and 0 tap the first ten trays in board order,
/// the arrows move a tray cursor (Enter taps it), Space attacks, D deals, Esc opens or closes the settings.
/// While a panel (or the welcome notice, or the tutorial's dimmed screen) is up, Tab and the arrows move
/// between its buttons and Enter or Space presses the focused one, the panel's main button to begin with;
/// on the board, Tab walks the HUD's buttons. The cursor tray, the selected tray and the focused button are
/// ringed while the keyboard is in use; a mouse press puts the rings away until the next key.
/// </summary>
public sealed class KeyboardPlay : Component
{
    private const float RingThickness = 7f;
    private const float RingPadding = 8f;

    // A button that covers most of the screen is a panel's backdrop (a tap outside closes), not one to focus.
    private const float BackdropShare = 0.6f;

    private static readonly Color CursorColor = new(1f, 1f, 1f, 0.95f);
    private static readonly Color SelectedColor = new(1f, 0.78f, 0.24f, 0.95f);
    private static readonly Color FocusColor = new(0.35f, 0.85f, 1f, 1f);

    private readonly List<Button> _buttons = [];

    // The level's welcome notices, found once per level: they are built with it, and searching a level of
    // thousands of units for them every frame took a fifth of a crowded battle's step.
    private readonly List<PanelBlockerWelcome> _notices = [];
    private Level? _noticesLevel;
    private Canvas _canvas = null!;
    private RectTransform _cursorRing = null!;
    private RectTransform _selectedRing = null!;
    private RectTransform _focusRing = null!;
    private SceneObject? _focusOwner;
    private Level? _cursorLevel;

    /// <summary>The tray the arrows have reached, as an index into the level's trays; -1 before any.</summary>
    public int cursor = -1;

    /// <summary>The button Enter presses; none until a panel is up or Tab is pressed on the board.</summary>
    public Button? focused;

    /// <summary>The keyboard was used since the last mouse press: the rings are shown.</summary>
    public bool keyboardInUse;

    /// <summary>Builds the keyboard's player and the canvas its rings are drawn on, over every panel.</summary>
    public static KeyboardPlay Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        KeyboardPlay? play = null;
        world.Build(() =>
        {
            var root = new SceneObject(world, "KeyboardPlay");
            root.AddComponent<RectTransform>();
            var canvas = root.AddComponent<Canvas>();
            canvas.SortingOrder = 1000;
            play = root.AddComponent<KeyboardPlay>();
            play._canvas = canvas;
            play._cursorRing = Ring(root.Transform, "CursorRing", CursorColor);
            play._selectedRing = Ring(root.Transform, "SelectedRing", SelectedColor);
            play._focusRing = Ring(root.Transform, "FocusRing", FocusColor);
        });
        return play!;
    }

    protected override void Update()
    {
        if (World.Pointer.WentDown)
        {
            keyboardInUse = false;
        }

        var key = World.Keyboard.Pressed;
        if (key != Key.None)
        {
            keyboardInUse = true;
            Act(key, World.Keyboard.Shift);
        }

        FollowPanels();

        PlaceRings();
    }

    private void Act(Key key, bool shift)
    {
        if (key == Key.Escape)
        {
            MenuManager.PanelSettings?.Toggle();
            return;
        }

        FollowPanels();
        var panel = _focusOwner;
        if (panel is not null)
        {
            ActOnPanel(panel, key, shift);
            return;
        }

        ActOnBoard(key, shift);
    }

    /// <summary>When a panel comes or goes, the focus starts on its main button (on the board, on nothing).</summary>
    private void FollowPanels()
    {
        var panel = OpenPanel(out var main);
        if (!ReferenceEquals(panel, _focusOwner))
        {
            _focusOwner = panel;
            focused = main;
        }
    }

    private void ActOnPanel(SceneObject panel, Key key, bool shift)
    {
        switch (key)
        {
            case Key.Tab:
            case Key.Left or Key.Right or Key.Up or Key.Down:
                MoveFocus(panel, shift || key is Key.Left or Key.Up ? -1 : 1);
                return;
            case Key.Enter or Key.Space:
                if (focused is { IsDestroyed: false } button && button.SceneObject.ActiveInHierarchy)
                {
                    button.Click();
                }

                return;
            default:
                return;
        }
    }

    private void ActOnBoard(Key key, bool shift)
    {
        var hud = MenuManager.PanelGame;
        switch (key)
        {
            case Key.Tab when hud is { IsDestroyed: false }:
                MoveFocus(hud.SceneObject, shift ? -1 : 1);
                return;
            case Key.Space:
                Press(hud?.attackButton);
                return;
            case Key.D:
                Press(hud?.dealButton);
                return;
            case Key.Enter when focused is { IsDestroyed: false } button && button.SceneObject.ActiveInHierarchy:
                button.Click();
                return;
            case Key.Enter:
                if (PerformsTutorialStep())
                {
                    return;
                }

                Tap(cursor);
                return;
            case >= Key.Digit0 and <= Key.Digit9:
                // 1 is the first tray and 0 the tenth, as the keys lie on the keyboard.
                Tap(key == Key.Digit0 ? 9 : key - Key.Digit1);
                return;
            case Key.Left or Key.Right or Key.Up or Key.Down:
                MoveCursor(key);
                return;
            default:
                return;
        }
    }

    /// <summary>A tap on a tray by its index, as a press on it would be: only while the board takes taps.</summary>
    private void Tap(int index)
    {
        focused = null;
        if (Game.currentLevel is not { IsDestroyed: false, ready: true } level || index < 0 || index >= level.trays.Count)
        {
            return;
        }

        _cursorLevel = level;
        cursor = index;
        if (Game.state != GameState.play)
        {
            return;
        }

        HapticController.PlayDirect(HapticTypes.LightImpact);
        level.TapTray(level.trays[index]);
    }

    private static void Press(Button? button)
    {
        if (button is { IsDestroyed: false } b && b.SceneObject.ActiveInHierarchy)
        {
            b.Click();
        }
    }

    /// <summary>A tutorial step that any tap performs is performed by Enter too.</summary>
    private static bool PerformsTutorialStep()
    {
        if (TutorialHandler.current is { IsDestroyed: false, activeStep: { dontForce: true } step } handler
            && handler.SceneObject.ActiveInHierarchy && step.SceneObject.ActiveInHierarchy)
        {
            step.PerformStep();
            return true;
        }

        return false;
    }

    private void MoveCursor(Key key)
    {
        focused = null;
        if (Game.currentLevel is not { IsDestroyed: false } level || level.trays.Count == 0)
        {
            return;
        }

        var trays = level.trays;
        if (!ReferenceEquals(level, _cursorLevel) || cursor < 0 || cursor >= trays.Count)
        {
            _cursorLevel = level;
            cursor = 0;
            return;
        }

        if (key is Key.Left or Key.Right)
        {
            cursor = (cursor + (key == Key.Right ? 1 : -1) + trays.Count) % trays.Count;
            return;
        }

        // Up and down go to the nearest tray of the next row that way, if there is one.
        var row = trays[cursor].rowIndex + (key == Key.Down ? 1 : -1);
        var x = trays[cursor].Transform.Position.X;
        var best = -1;
        for (var i = 0; i < trays.Count; i++)
        {
            if (trays[i].rowIndex == row && (best < 0 || MathF.Abs(trays[i].Transform.Position.X - x) < MathF.Abs(trays[best].Transform.Position.X - x)))
            {
                best = i;
            }
        }

        if (best >= 0)
        {
            cursor = best;
        }
    }

    private void MoveFocus(SceneObject panel, int step)
    {
        CollectButtons(panel);
        if (_buttons.Count == 0)
        {
            focused = null;
            return;
        }

        var at = focused is null ? -1 : _buttons.IndexOf(focused);
        at = at < 0 ? (step > 0 ? 0 : _buttons.Count - 1) : (at + step + _buttons.Count) % _buttons.Count;
        focused = _buttons[at];
    }

    /// <summary>The buttons of a panel a player can press now, in the order they were built.</summary>
    private void CollectButtons(SceneObject panel)
    {
        _buttons.Clear();
        panel.GetComponentsInChildren(_buttons);
        var screen = World.Screen;
        var screenArea = (float)screen.Width * screen.Height;
        for (var i = _buttons.Count - 1; i >= 0; i--)
        {
            var b = _buttons[i];
            var rect = b.GetComponent<RectTransform>();
            // A panel fading in takes no presses yet, but its buttons can already be walked to.
            if (!b.SceneObject.ActiveInHierarchy || !b.Enabled || rect is null || rect.Canvas is null || rect.GetScreenRect().Width * rect.GetScreenRect().Height > BackdropShare * screenArea)
            {
                _buttons.RemoveAt(i);
            }
        }
    }

    /// <summary>The level's first welcome notice that is up, in the order a search of the level meets them.</summary>
    private PanelBlockerWelcome? ShownNotice(Level level)
    {
        if (!ReferenceEquals(level, _noticesLevel))
        {
            _noticesLevel = level;
            _notices.Clear();
            level.SceneObject.GetComponentsInChildren(_notices, includeInactive: true);
        }

        foreach (var notice in _notices)
        {
            if (!notice.IsDestroyed && notice.SceneObject.ActiveInHierarchy)
            {
                return notice;
            }
        }

        return null;
    }

    /// <summary>
    /// The panel on top, if any, and its main button: the refill offer (which can sit on the failed panel),
    /// the welcome notice, the tutorial's dimmed screen, then settings, time's up, failed and completed.
    /// </summary>
    private SceneObject? OpenPanel(out Button? main)
    {
        main = null;
        if (Shown(MenuManager.PanelRefillLives) is { } refill)
        {
            main = refill.reviveButton?.button ?? refill.reviveButton?.GetComponent<Button>();
            return refill.SceneObject;
        }

        if (Game.currentLevel is { IsDestroyed: false } level && ShownNotice(level) is { } notice)
        {
            main = notice.closeButton;
            return notice.SceneObject;
        }

        if (TutorialHandler.current is { IsDestroyed: false, forcedButton: { IsDestroyed: false } forced } && forced.SceneObject.ActiveInHierarchy)
        {
            main = forced;
            return forced.SceneObject;
        }

        if (Shown(MenuManager.PanelSettings) is { } settings)
        {
            main = settings.btnClose;
            return settings.SceneObject;
        }

        if (Shown(MenuManager.PanelTimesUp) is { } timesUp)
        {
            return timesUp.SceneObject;
        }

        if (Shown(MenuManager.PanelFailed) is { } failed)
        {
            main = failed.btnRetry;
            return failed.SceneObject;
        }

        if (Shown(MenuManager.PanelCompleted) is { } completed)
        {
            main = completed.btnNextLevel;
            return completed.SceneObject;
        }

        return null;
    }

    private static T? Shown<T>(T? panel)
        where T : BasePanel => panel is { IsDestroyed: false } p && p.SceneObject.ActiveInHierarchy ? p : null;

    private void PlaceRings()
    {
        var level = Game.currentLevel is { IsDestroyed: false } l ? l : null;
        var trays = level?.trays;
        var showTrays = keyboardInUse && trays is not null && _focusOwner is null;
        Place(_cursorRing, showTrays && ReferenceEquals(level, _cursorLevel) && cursor >= 0 && cursor < trays!.Count ? TrayRect(trays[cursor]) : null);
        Place(_selectedRing, showTrays && level!.selectedTray is { IsDestroyed: false } selected ? TrayRect(selected) : null);
        Place(_focusRing, keyboardInUse && focused is { IsDestroyed: false } f && f.SceneObject.ActiveInHierarchy && f.GetComponent<RectTransform>() is { Canvas: not null } r ? r.GetScreenRect() : null);
    }

    /// <summary>Where a tray stands on the screen: its collider's box seen through the main camera.</summary>
    private Rect? TrayRect(Tray tray)
    {
        if (World.MainCamera is not { } camera || tray.GetComponent<Collider>() is not { } collider)
        {
            return null;
        }

        return camera.WorldToScreenRect(collider.Bounds);
    }

    private void Place(RectTransform ring, Rect? screenRect)
    {
        if (screenRect is not { } r)
        {
            ring.SceneObject.SetActive(false);
            return;
        }

        var scale = _canvas.ScaleFactor;
        var pad = RingPadding;
        ring.AnchoredPosition = _canvas.ScreenToCanvas(new Vector2(r.X, r.Y)) - new Vector2(pad);
        ring.SizeDelta = (new Vector2(r.Width, r.Height) / scale) + new Vector2(2f * pad);
        ring.SceneObject.SetActive(true);
    }

    /// <summary>A hollow rectangle of four bars, placed by its lower-left corner in canvas units.</summary>
    private static RectTransform Ring(Transform parent, string name, Color color)
    {
        var ring = new SceneObject(parent.SceneObject.World, name, parent).AddComponent<RectTransform>();
        ring.SetAnchors(Vector2.Zero, Vector2.Zero);
        ring.Pivot = Vector2.Zero;
        Bar(ring, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, RingThickness), color);
        Bar(ring, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, RingThickness), color);
        Bar(ring, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(RingThickness, 0f), color);
        Bar(ring, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(RingThickness, 0f), color);
        ring.SceneObject.SetActive(false);
        return ring;
    }

    private static void Bar(RectTransform ring, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Color color)
    {
        var bar = new SceneObject(ring.World, "Bar", ring.Transform).AddComponent<RectTransform>();
        bar.SetAnchors(anchorMin, anchorMax);
        bar.Pivot = pivot;
        bar.SizeDelta = size;
        bar.AnchoredPosition = Vector2.Zero;
        var image = bar.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
    }
}
