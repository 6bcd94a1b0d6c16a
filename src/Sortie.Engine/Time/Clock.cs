namespace Sortie.Engine.Time;

/// <summary>
/// The clocks of a World. Scaled time follows <see cref="TimeScale"/>; unscaled and real time do not.
/// Times are kept in double precision so long sessions do not drift.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    internal Clock(IWallClock wallClock) => WallClock = wallClock;

    /// <summary>Scaled seconds since the last frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the last frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the World started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the World started, advanced by frames only.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the World started; also moves when the host advances real time between frames.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The wall clock (local date and time), for things that count in days and minutes.</summary>
    public IWallClock WallClock { get; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
            }

            _timeScale = value;
        }
    }

    internal void Advance(double realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = (float)realDelta;
        DeltaTime = (float)(realDelta * _timeScale);
        UnscaledTime += realDelta;
        RealTime += realDelta;
        Time += realDelta * _timeScale;
    }

    /// <summary>Moves real time without a frame (the program was suspended, say).</summary>
    internal void AdvanceRealOnly(double seconds) => RealTime += seconds;
}
