using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// The loading scene's presentation: the game's own logo fades in and stays for its length, then the
/// studio's logo takes its place while <see cref="CustomLoading"/> times it (or the loading is told the
/// logos are done at once), and the bar below fills as the awaited events and the background load come in.
/// </summary>
public sealed class SplashScreen : Component
{
    private const float FadeSeconds = 0.2f;

    // Of the bar, each awaited event is one share and the background load a fourth.
    private const float Shares = 4f;

    public CustomLoading? loading;
    public CanvasGroup? firstLogo;
    public CanvasGroup? secondLogo;
    public Image? progressFill;
    public float firstLogoLength;

    private double _startedAt = -1;
    private double _secondAt = -1;
    private bool _firstDone;

    /// <summary>True once the game's own logo has been shown for its length.</summary>
    public bool FirstLogoDone => _firstDone;

    /// <summary>How much of the bar is earned: 0 at start, 1 when everything awaited is in and the scene has loaded.</summary>
    public float Progress
    {
        get
        {
            if (loading is null)
            {
                return 0f;
            }

            var done = 3 - loading.AwaitedCount;
            var load = loading.SplashSettings.UseAsyncLoading
                ? (loading.asyncLoading is { } op ? Math.Min(1f, op.Progress / 0.9f) : 0f)
                : (loading.SceneRequested ? 1f : 0f);
            return Math.Clamp((done + load) / Shares, 0f, 1f);
        }
    }

    protected override void Start()
    {
        if (secondLogo is not null)
        {
            secondLogo.SceneObject.SetActive(false);
        }

        Show(firstLogo, 0f);
        _startedAt = World.Time.RealTime;
    }

    protected override void Update()
    {
        var now = World.Time.RealTime;
        if (!_firstDone)
        {
            Show(firstLogo, (float)((now - _startedAt) / FadeSeconds));
            if (now - _startedAt >= firstLogoLength)
            {
                _firstDone = true;
                ShowSecondLogo(now);
            }
        }
        else if (_secondAt >= 0)
        {
            Show(secondLogo, (float)((now - _secondAt) / FadeSeconds));
        }

        if (progressFill is not null)
        {
            // Eased towards what is earned, so a jump of a whole share reads as movement rather than a snap.
            var target = Progress;
            var step = 1f - MathF.Exp(-12f * World.Time.UnscaledDeltaTime);
            progressFill.FillAmount += (target - progressFill.FillAmount) * step;
        }
    }

    private void ShowSecondLogo(double now)
    {
        var wanted = loading is not null && loading.SplashSettings.UseSecondLogo;
        if (wanted && secondLogo is not null)
        {
            firstLogo?.SceneObject.SetActive(false);
            secondLogo.SceneObject.SetActive(true);
            Show(secondLogo, 0f);
            _secondAt = now;
        }

        loading?.StartSecondLogo();
    }

    private static void Show(CanvasGroup? logo, float share)
    {
        if (logo is not null)
        {
            logo.Alpha = Math.Clamp(share, 0f, 1f);
        }
    }
}
