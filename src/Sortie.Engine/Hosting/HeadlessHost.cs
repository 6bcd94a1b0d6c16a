using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Time;

namespace Sortie.Engine.Hosting;

/// <summary>
/// Drives a World without a window: fixed frame steps, scripted presses, a wall clock that moves only
/// when told. Tests, benchmarks and the simulate command all run on it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        if (!(options.FixedDelta > 0f) || !float.IsFinite(options.FixedDelta))
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.FixedDelta, "The fixed step must be a positive number of seconds.");
        }

        FixedDelta = options.FixedDelta;
        WallClock = new ManualWallClock(options.WallClockStart);
        World = new World(new WorldOptions
        {
            Seed = options.Seed,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            DataDirectory = options.DataDirectory,
            WallClock = WallClock,
            ThrowOnComponentError = options.ThrowOnComponentError,
            LogToConsole = options.LogToConsole,
            RecordsTrails = options.RecordsTrails,
        });
    }

    public World World { get; }

    public ManualWallClock WallClock { get; }

    /// <summary>Real seconds per frame.</summary>
    public float FixedDelta { get; }

    /// <summary>Runs whole frames of the fixed step; the wall clock moves with them.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            WallClock.Advance(TimeSpan.FromSeconds(FixedDelta));
            World.Step(FixedDelta);
        }
    }

    /// <summary>Runs as many fixed frames as it takes for this much real time to pass (at least one).</summary>
    public void StepSeconds(double seconds)
    {
        var frames = Math.Max(1, (int)Math.Ceiling((seconds / FixedDelta) - 1e-6));
        Step(frames);
    }

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames; true if it came to hold.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Raised by every <see cref="Press"/> with the screen point and the real time it was queued at.</summary>
    public event Action<Vector2, double>? Pressed;

    /// <summary>Queues a tap (press and release) at a screen point; the next frame takes it.</summary>
    public void Press(Vector2 screenPoint)
    {
        World.Pointer.QueuePress(screenPoint);
        World.Pointer.QueueRelease(screenPoint);
        Pressed?.Invoke(screenPoint, World.Time.RealTime);
    }

    /// <summary>Queues a tap where a world point appears through the main camera.</summary>
    public void PressWorld(Vector3 worldPoint)
    {
        var camera = World.MainCamera ?? throw new InvalidOperationException("There is no main camera to press through.");
        var p = camera.WorldToScreenPoint(worldPoint);
        Press(new Vector2(p.X, p.Y));
    }

    /// <summary>Moves real time and the wall clock without a frame: the program was suspended or closed.</summary>
    public void AdvanceRealTime(TimeSpan span)
    {
        WallClock.Advance(span);
        World.Time.AdvanceRealOnly(span.TotalSeconds);
    }
}
