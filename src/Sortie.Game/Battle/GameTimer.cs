using System.Globalization;
using Sortie.Engine.Core;

namespace Quarn;

/// <summary>
/// A countdown for the level, shown on the game HUD. It runs only while unlocked and the game is in play;
/// at zero it opens the failure panel and locks itself until more time is given.
/// </summary>
public sealed class GameTimer : Component
{
    public float levelTime;
    public bool timerLocked = true;
    public float timer;

    // The text is rebuilt only when the shown minute or second changes, not every frame.
    private int _shownMinutes = -1;
    private int _shownSeconds = -1;

    // The clock's texts by whole second, written the first time the clock shows: a countdown then builds no string as it runs.
    private string[]? _clockTexts;

    // A countdown is given at most this much; beyond it the text is written when shown.
    private const int MaxKeptSeconds = 3600;

    public void SetLevelTime(float levelTime) => this.levelTime = levelTime;

    public void SetTimerLocked(bool timerLocked) => this.timerLocked = timerLocked;

    /// <summary>Closes the failure panel, frees the countdown and gives it <paramref name="addValue"/> more seconds.</summary>
    public void AddExtraTime(float addValue)
    {
        MenuManager.PanelFailed?.SetEnabled(false, true, true);

        // Running out paused the level; more time puts it back in play, or the countdown would never run again.
        Game.state = GameState.play;
        timerLocked = false;
        timer += addValue;

        // The texts for the seconds just given are written now, as the countdown goes on.
        if (_clockTexts is not null)
        {
            PrepareClockTexts();
        }
    }

    /// <summary>Minutes and whole seconds, each at least two digits: 01:05 for 65.7 seconds.</summary>
    public static string Format(float seconds)
    {
        Split(seconds, out var minutes, out var whole);
        return Write(minutes, whole);
    }

    protected override void Start()
    {
        // The starting time is read here only; a later SetLevelTime leaves a running countdown alone.
        timer = levelTime;
        if (MenuManager.PanelGame is not null)
        {
            ShowTime();
        }
    }

    protected override void Update()
    {
        if (timerLocked || Game.state != GameState.play)
        {
            return;
        }

        timer -= World.Time.DeltaTime;
        if (timer <= 0f)
        {
            World.Log.Info("Time Left < Fail: the level timer ran out, so the level is lost.");

            // The level is lost now: a wall that falls afterwards must not fail it (and spend a life) again.
            Game.state = GameState.pause;
            MenuManager.PanelFailed?.SetEnabled(true, true, true);
            timer = 0f;
            timerLocked = true;
        }

        ShowTime();
    }

    protected override void OnDestroy()
    {
        // A level without a time limit may follow: it must not show this level's last reading.
        if (MenuManager.PanelGame is { IsDestroyed: false, timerText: { } text })
        {
            text.Value = string.Empty;
        }
    }

    private static string Write(int minutes, int whole) => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, whole);

    private static void Split(float seconds, out int minutes, out int whole)
    {
        minutes = (int)MathF.Floor(seconds / 60f);
        whole = (int)MathF.Floor(seconds - (minutes * 60f));
    }

    private void ShowTime()
    {
        if (MenuManager.PanelGame?.timerText is not { } text)
        {
            return;
        }

        Split(timer, out var minutes, out var whole);
        if (minutes == _shownMinutes && whole == _shownSeconds && text.Value.Length > 0)
        {
            return;
        }

        _shownMinutes = minutes;
        _shownSeconds = whole;
        if (_clockTexts is null)
        {
            PrepareClockTexts();
        }

        var second = (minutes * 60) + whole;
        text.Value = minutes >= 0 && whole is >= 0 and < 60 && second < _clockTexts!.Length
            ? _clockTexts[second]
            : Write(minutes, whole);
    }

    private void PrepareClockTexts()
    {
        var longest = MathF.Max(timer, levelTime);
        var count = float.IsFinite(longest) ? (int)Math.Clamp(MathF.Ceiling(longest) + 1f, 1f, MaxKeptSeconds + 1) : 1;
        if (_clockTexts is { } kept && kept.Length >= count)
        {
            return;
        }

        var texts = new string[count];
        for (var i = 0; i < count; i++)
        {
            texts[i] = _clockTexts is { } old && i < old.Length
                ? old[i]
                : Write(i / 60, i % 60);
        }

        _clockTexts = texts;
    }
}
