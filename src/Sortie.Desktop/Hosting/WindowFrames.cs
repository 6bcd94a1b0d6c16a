using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Time;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// What the window's frames are made of besides the player's input: the wall clock that moves with them,
/// the recording of the run, or a replay playing in the player's place.
/// </summary>
internal sealed class WindowFrames : IDisposable
{
    // Past this much disagreement (a stall, a suspended machine, the clock set) the wall clock catches up at once.
    private static readonly TimeSpan WallSlack = TimeSpan.FromSeconds(0.25);

    private readonly ManualWallClock _wall;
    private readonly RunRecording? _recording;
    private readonly ReplayPlayer? _player;
    private readonly Replay? _replay;
    private readonly string? _replayPath;
    private readonly LevelWatch? _watch;

    public WindowFrames(World world, ManualWallClock wall, GameContent content, PlayOptions options, Replay? replay, string dataDirectory)
    {
        _wall = wall;
        if (replay is not null)
        {
            _replay = replay;
            _replayPath = options.Replay;
            _player = ReplayRun.Launch(replay, content, world, wall);
            return;
        }

        // A designer's reloads change the content under the run, and a stress run's crowd is not made as the game
        // makes a level, so neither is a run a replay could repeat.
        if (!options.Watch && options.Stress == 0)
        {
            _recording = RunRecording.Begin(world, content, RunStart.Describe(options.Level, options.ShowsSplash), options.Record, dataDirectory);
        }

        GameLauncher.Start(world, content, options.Level, options.ShowsSplash, options.Stress);
        if (options.Watch && options.Level is not null)
        {
            _watch = new LevelWatch(world, content, options.Level);
        }
    }

    public bool Replaying => _player is not null;

    public bool ReplayDone => _player?.Done == true;

    /// <summary>
    /// Before a frame the player plays: a watched level is reloaded if it was saved, and the wall clock moves by
    /// the frame, or catches up with the machine's after a stall.
    /// </summary>
    public void BeforeFrame(double delta)
    {
        _watch?.Poll();
        var step = TimeSpan.FromSeconds(delta);
        var behind = DateTime.Now - (_wall.Now + step);
        if (behind > WallSlack)
        {
            step += behind;
        }
        else if (behind < -WallSlack)
        {
            // The machine's clock went back: the game's clock waits for it, never runs backwards.
            step = TimeSpan.Zero;
        }

        _wall.Advance(step);
    }

    public double PrepareReplayFrame() => _player!.PrepareFrame();

    public void FinishFrame() => _player?.FinishFrame();

    /// <summary>After the last frame: a replay says how it came out; returns the exit code (0 but for a replay that differs).</summary>
    public int Finish(TextWriter output)
    {
        _recording?.Dispose();
        if (_player is null || _replay is null)
        {
            return 0;
        }

        // Closed before its end, a replay has nothing to say about the rest.
        return ReplayRun.Report(_replayPath ?? "replay", _replay, _player, output);
    }

    public void Dispose() => _recording?.Dispose();
}
