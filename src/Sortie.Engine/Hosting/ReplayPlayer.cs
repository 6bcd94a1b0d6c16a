using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Time;

namespace Sortie.Engine.Hosting;

/// <summary>
/// Plays a replay into a World made to its header (seed, screen, wall clock, saved values) and started as
/// it says: before each frame the recorded inputs are queued and the clocks moved, the frame runs with the
/// recorded delta, and at each recorded check the game state is hashed and compared.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly Replay _replay;
    private readonly World _world;
    private readonly ManualWallClock _wall;
    private readonly Func<World, ulong> _stateHash;
    private int _next;
    private int _nextCheck;
    private long _lastMatched;

    public ReplayPlayer(Replay replay, World world, ManualWallClock wall, Func<World, ulong> stateHash)
    {
        _replay = replay ?? throw new ArgumentNullException(nameof(replay));
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _wall = wall ?? throw new ArgumentNullException(nameof(wall));
        _stateHash = stateHash ?? throw new ArgumentNullException(nameof(stateHash));
    }

    /// <summary>Every frame played, or a check differed.</summary>
    public bool Done => _next >= _replay.Frames.Count || Mismatch is not null;

    public int FramesPlayed => _next;

    public int ChecksMatched => _nextCheck;

    public ReplayMismatch? Mismatch { get; private set; }

    /// <summary>Options for the World a replay plays in: its seed and screen, and a memory-only store.</summary>
    public static WorldOptions WorldOptionsFor(Replay replay, IWallClock wall, bool throwOnComponentError = false) => new()
    {
        Seed = replay.Seed,
        ScreenWidth = replay.Width,
        ScreenHeight = replay.Height,
        WallClock = wall,
        ThrowOnComponentError = throwOnComponentError,
    };

    /// <summary>Queues the next frame's inputs and moves the clocks; returns the delta to run it with.</summary>
    public double PrepareFrame()
    {
        if (Done)
        {
            throw new InvalidOperationException("The replay has no more frames to play.");
        }

        var frame = _replay.Frames[_next];
        var inputs = _replay.Inputs;
        for (var i = frame.FirstInput; i < frame.FirstInput + frame.InputCount; i++)
        {
            var input = inputs[i];
            switch (input.Kind)
            {
                case ReplayInputKind.PointerDown:
                    _world.Pointer.QueuePress(new Vector2(input.X, input.Y));
                    break;
                case ReplayInputKind.PointerUp:
                    _world.Pointer.QueueRelease(new Vector2(input.X, input.Y));
                    break;
                case ReplayInputKind.Key:
                    _world.Keyboard.QueuePress(input.Key, input.Shift);
                    break;
                default:
                    _world.Screen.Resize((int)input.X, (int)input.Y);
                    break;
            }
        }

        _wall.Advance(frame.WallTicks >= 0 ? TimeSpan.FromTicks(frame.WallTicks) : TimeSpan.FromSeconds(frame.Delta));
        if (frame.RealOnly > 0)
        {
            _world.Time.AdvanceRealOnly(frame.RealOnly);
        }

        return frame.Delta;
    }

    /// <summary>After the frame has ended: compares the state when the recording checked this frame.</summary>
    public void FinishFrame()
    {
        _next++;
        var checks = _replay.Checks;
        if (_nextCheck < checks.Count && checks[_nextCheck].Frame == _world.Time.FrameCount)
        {
            var check = checks[_nextCheck];
            var now = _stateHash(_world);
            if (now != check.Hash)
            {
                Mismatch = new ReplayMismatch(check.Frame, check.Hash, now, _lastMatched);
                return;
            }

            _lastMatched = check.Frame;
            _nextCheck++;
        }
    }

    /// <summary>One whole frame headless.</summary>
    public void Step()
    {
        var delta = PrepareFrame();
        _world.Step(delta);
        FinishFrame();
    }

    /// <summary>Plays every frame headless, stopping at the first check that differs.</summary>
    public void PlayToEnd()
    {
        while (!Done)
        {
            Step();
        }
    }
}
