using System.Collections;
using System.Globalization;
using Quarn.UI;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Routines;
using Sortie.Engine.UI;

namespace Quarn.Resources;

/// <summary>
/// The player's lives: one is spent on each lost level, they come back one at a time on the wall clock
/// (also while the game is closed), and the display shows the count and the time to the next one.
/// </summary>
public sealed class LivesManager : Component
{
    private const string TotalLivesKey = "totalLives";
    private const string NextLivesTimeKey = "nextLivesTime";
    private const string LastAddedTimeKey = "lastAddedTime";
    private const string TutorialCompletedKey = "tutorialCompleted";
    private const string FullText = "Full";
    private const float CounterSeconds = 1f;

    public static LivesManager? current;

    /// <summary>Set by the builder: the manager initialises itself rather than wait to be told.</summary>
    public bool autoStart;

    public Text? textLives;
    public Text? textTimer;
    public ResourceScriptable? resource;
    public CustomActionButton? buyLivesButton;
    public SceneObject? plusObject;
    public UiParticleEmitter? livesParticle;
    public int totalLives;
    public DateTime nextLivesTime;
    public DateTime lastAddedTime;
    public int tutorialCompleted;
    public bool isRestoring;

    private int _rate;
    private string _timerText = string.Empty;

    // The countdown is rebuilt only when the second it shows changes, and a time is turned into text only
    // when it changed: while restoring, the display and the save run every frame.
    private long _shownSeconds = long.MinValue;
    private int _shownLives = int.MinValue;
    private DateTime _savedNext = DateTime.MinValue;
    private string _savedNextText = string.Empty;
    private DateTime _savedAdded = DateTime.MinValue;
    private string _savedAddedText = string.Empty;

    static LivesManager() => WorldStatics.Register(static () => current = null);

    private int Max => resource?.max ?? 0;

    private int RestoreDuration => resource?.restoreDuration ?? 0;

    private DateTime Now => World.Time.WallClock.Now;

    protected override void Awake()
    {
        current = this;
        var properties = World.Resources.Load<Properties>(ContentNames.PropertiesResource);
        if (properties is not { useLivesSystem: true })
        {
            SceneObject.SetActive(false);
            return;
        }

        // Here rather than at the first frame: the game manager's first run already asks how many lives
        // there are, and it runs before anything on the canvas does.
        if (autoStart)
        {
            Init();
        }
    }

    public void Init()
    {
        World.Log.Info("lives-manager-init");
        if (resource is not { max: >= 1, restoreDuration: >= 1 })
        {
            World.Log.Error("The lives definition is missing or empty; playing with 5 lives that come back every 30 minutes.");
            resource = new ResourceScriptable { max = 5, restoreDuration = 30 * 60 };
        }

        Load();
        ReActivateCouroutine();
    }

    /// <summary>Spends a life; false, with nothing changed and no callback, when there is none.</summary>
    public bool Use(Action? _onComplete = null)
    {
        if (totalLives <= 0)
        {
            return false;
        }

        totalLives--;
        UpdateLives();
        _onComplete?.Invoke();
        if (!isRestoring)
        {
            // Only a stock that was exactly full starts a new countdown; otherwise one is already due.
            if (totalLives + 1 == Max)
            {
                nextLivesTime = AddDuration(Now, RestoreDuration);
            }

            ReActivateCouroutine();
        }

        Save();
        return true;
    }

    public void Refill()
    {
        isRestoring = false;
        totalLives = Max;
        SelfUpdate();
        Save();
    }

    /// <summary>Adds lives with no upper bound and plays the particles; the save follows when they finish.</summary>
    public void AddLives(int amount)
    {
        totalLives += amount;
        if (totalLives >= Max)
        {
            isRestoring = false;
        }

        PaayLivesParticle(amount);
    }

    public void AddInstantLives(int amount)
    {
        totalLives += amount;
        if (totalLives >= Max)
        {
            isRestoring = false;
        }

        UpdateLives();
        Save();
    }

    public void PaayLivesParticle(int amount)
    {
        _rate = amount;
        if (livesParticle is null)
        {
            return;
        }

        livesParticle.EmissionRate = amount / 5;
        livesParticle.Play();
    }

    /// <summary>Counts the label up to the count by the amount last added.</summary>
    public void DoPlayLivesCounter()
    {
        if (textLives is not { } label)
        {
            return;
        }

        World.Tweens.Kill(label);
        World.Tweens.Int(label, totalLives - _rate, totalLives, v => label.Value = v.ToString(CultureInfo.InvariantCulture), CounterSeconds);
    }

    public void OnLastParticleFinished()
    {
        SelfUpdate();
        Save();
    }

    public int GetCurrentLives() => totalLives;

    /// <summary>The countdown as shown: "mm:ss" (with hours in front from an hour on), or "Full".</summary>
    public string GetTimerText() => textTimer?.Value ?? _timerText;

    public void ReActivateCouroutine() => StartRoutine(RestoreRoutine());

    public void OnUse()
    {
        if (!Use(() => World.Log.Info("using lives")))
        {
            World.Log.Info("out of lives!!");
        }
    }

    public void OnLivesBuyButtonPressed() => World.Log.Info("Open Buy Lives Panel");

    public void SetTutorialCompleted(bool _state)
    {
        tutorialCompleted = _state ? 1 : 0;
        World.Preferences.SetInt(TutorialCompletedKey, tutorialCompleted);
        UpdateButtonState();
    }

    internal static DateTime AddDuration(DateTime _time, int _duration) => _time.AddSeconds(_duration);

    private DateTime StringToDate(string _date) => DateTimeText.Read(_date, Now, World.Log);

    private void Load()
    {
        var prefs = World.Preferences;
        totalLives = prefs.GetInt(TotalLivesKey, Max);
        nextLivesTime = StringToDate(prefs.GetString(NextLivesTimeKey, string.Empty));
        lastAddedTime = StringToDate(prefs.GetString(LastAddedTimeKey, string.Empty));
        KeepTimesNearTheClock(Now);
    }

    private void Save()
    {
        var prefs = World.Preferences;
        prefs.SetInt(TotalLivesKey, totalLives);
        prefs.SetString(NextLivesTimeKey, SavedText(nextLivesTime, ref _savedNext, ref _savedNextText));
        prefs.SetString(LastAddedTimeKey, SavedText(lastAddedTime, ref _savedAdded, ref _savedAddedText));
    }

    private void SelfUpdate()
    {
        UpdateTimer();
        UpdateLives();
        UpdateButtonState();
    }

    private void UpdateLives()
    {
        if (textLives is { } label && totalLives != _shownLives)
        {
            _shownLives = totalLives;
            World.Tweens.Kill(label);
            label.Value = totalLives.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void UpdateTimer()
    {
        if (totalLives < Max)
        {
            var left = nextLivesTime - Now;
            var seconds = left <= TimeSpan.Zero ? 0L : (long)left.TotalSeconds;
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                _timerText = Countdown(seconds);
            }
        }
        else
        {
            _shownSeconds = long.MinValue;
            _timerText = FullText;
        }

        if (textTimer is not null)
        {
            textTimer.Value = _timerText;
        }
    }

    /// <summary>The display never sells lives itself: buying is the refill panel's job.</summary>
    private void UpdateButtonState()
    {
        if (buyLivesButton?.GetComponent<Button>() is { } button)
        {
            button.Interactable = false;
        }

        plusObject?.SetActive(false);
    }

    /// <summary>Whole minutes and seconds, two digits each; from an hour on the hours come first.</summary>
    internal static string Countdown(long seconds)
    {
        var hours = seconds / 3600;
        var minutes = (seconds / 60) % 60;
        var rest = seconds % 60;
        return hours > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}:{2:D2}", hours, minutes, rest)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, rest);
    }

    /// <summary>
    /// A clock put back leaves the saved times ahead of it, and lives would stall for as long as it was put
    /// back: the next life is never due more than one restore duration from now, and no life was added later than now.
    /// </summary>
    private void KeepTimesNearTheClock(DateTime now)
    {
        var latest = AddDuration(now, RestoreDuration);
        if (nextLivesTime > latest)
        {
            nextLivesTime = latest;
        }

        if (lastAddedTime > now)
        {
            lastAddedTime = now;
        }
    }

    private IEnumerator RestoreRoutine()
    {
        SelfUpdate();
        isRestoring = true;
        while (true)
        {
            if (totalLives >= Max)
            {
                isRestoring = false;
                yield break;
            }

            var now = Now;
            KeepTimesNearTheClock(now);
            var due = nextLivesTime;
            var added = false;

            // Every life whose time came while the game was closed or away comes back at once, up to a full stock.
            while (now > due)
            {
                if (totalLives >= Max)
                {
                    break;
                }

                totalLives++;
                if (lastAddedTime > due)
                {
                    due = lastAddedTime;
                }

                due = AddDuration(due, RestoreDuration);
                added = true;
            }

            if (added)
            {
                nextLivesTime = due;
                lastAddedTime = Now;
            }

            SelfUpdate();
            Save();
            yield return Wait.NextFrame;
        }
    }

    private static string SavedText(DateTime time, ref DateTime last, ref string text)
    {
        if (time != last || text.Length == 0)
        {
            last = time;
            text = DateTimeText.Write(time);
        }

        return text;
    }
}
