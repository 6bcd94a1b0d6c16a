using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Quarn;
using Raylib_cs;
using Sortie.Desktop.Rendering;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Storage;
using Sortie.Engine.Time;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// The raylib window that plays the game: it paces frames itself (60 a second, and a press does not wait for
/// its frame to be due), polls input between and within frames so that no tap is lost, steps the World (on a
/// thread of its own, while this one keeps polling), draws it and hands the picture to the screen.
/// The 3D view fills the window whatever its shape; a new shape is handed to the World before its next step,
/// which lays itself out again (canvas, safe area, camera framing) before that frame is drawn.
/// Every way out ends in <see cref="World.Quit"/>: the close button, SIGTERM, SIGINT and SIGHUP, and the
/// window lost under the game. The window's size, place and full-screen state are kept for the next run.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private const double FrameSeconds = 1.0 / 60.0;

    // A frame after a stall (a dragged window, a debugger) must not throw the game a huge step.
    private const double MaxDelta = 0.1;

    private readonly PlayOptions _options;
    private readonly PressScript? _script;
    private readonly Replay? _replay;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly FrameStats _stats = new();
    private World? _world;
    private GameRenderer? _renderer;
    private AudioOutput? _audio;
    private LocalHaptics? _haptics;
    private readonly List<string> _placementWarnings = [];
    private readonly List<PosixSignalRegistration> _signals = [];
    private bool _windowOpen;
    private int _pressesTaken;
    private int _signalsReceived;
    private string? _signalName;
    private string _dataDirectory = string.Empty;
    private WindowPlacement? _saved;
    private WindowPlacement _windowed = new(PlayOptions.DefaultWidth, PlayOptions.DefaultHeight, 0, 0, false) { HasPosition = false };
    private bool _playableReported;
    private bool _opened;
    private bool _placementRead;

    public WindowHost(PlayOptions options, PressScript? script, TextWriter output, TextWriter error, Replay? replay = null)
    {
        _replay = replay;
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _script = script;
        _output = output ?? throw new ArgumentNullException(nameof(output));
        _error = error ?? throw new ArgumentNullException(nameof(error));
    }

    /// <summary>
    /// Opens the window hidden, so that it can be made while the content is still being read and never shows
    /// for a run that does not start; <see cref="Run"/> shows it. Once; false when there is no window.
    /// </summary>
    public bool Open()
    {
        if (!_opened)
        {
            _opened = true;
            OpenHidden(Placement());
        }

        return _windowOpen;
    }

    /// <summary>How tall the window will open, as asked or as it was left; full screen counts as taller than any.</summary>
    public int PlannedHeight => PlannedFullscreen ? int.MaxValue : PlannedSize.Height;

    /// <summary>The size the window opens at (before it is made full screen): as asked, or as it was left last time when no size was asked for.</summary>
    private (int Width, int Height) PlannedSize
    {
        get
        {
            var restore = _options.SizeGiven ? null : Placement();
            return (restore?.Width ?? _options.Width, restore?.Height ?? _options.Height);
        }
    }

    private bool PlannedFullscreen => _options.Fullscreen || (!_options.SizeGiven && Placement() is { Fullscreen: true });

    /// <summary>
    /// On a machine without a GPU, fits the software rasteriser's thread count to the window a run of
    /// <paramref name="options"/> will open (<paramref name="host"/>'s, where it is known yet). Called before the run
    /// starts any worker thread: the count is set in the C library's environment, unsafe to change while another
    /// thread may be reading it.
    /// </summary>
    public static void FitRasteriser(PlayOptions options, WindowHost? host)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!DrawsInSoftware())
        {
            return;
        }

        var (width, height) = host?.PlannedSize ?? (options.Width, options.Height);
        RasteriserThreads.Fit(width, height, host?.PlannedFullscreen ?? options.Fullscreen);
    }

    /// <summary>The placement saved last time, read once.</summary>
    private WindowPlacement? Placement()
    {
        if (!_placementRead)
        {
            _placementRead = true;

            // Not made here: a folder that cannot be made leaves the game playing in memory, and it says so.
            _dataDirectory = _options.DataDirectory ?? DataFolder.DefaultDataDirectory();
            _saved = WindowPlacement.Load(_dataDirectory, _placementWarnings);
        }

        return _saved;
    }

    /// <summary>Shows the window and plays <paramref name="content"/> until it is closed or the frame count is reached; returns the exit code.</summary>
    public int Run(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var dataDirectory = _dataDirectory;
        if (!Open())
        {
            _error.WriteLine("sortie: the window could not be opened; is there a display (DISPLAY is " +
                (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? $"'{d}'" : "not set") + ")?");
            return 1;
        }

        Show(_saved);
        // The wall clock moves with the frames, so a run reads the same date and time again when it is replayed.
        var wall = new ManualWallClock(_replay?.WallStart ?? DateTime.Now);
        var world = _world = _replay is null
            ? new World(new WorldOptions
            {
                Seed = _options.Seed,
                ScreenWidth = Math.Max(1, Raylib.GetScreenWidth()),
                ScreenHeight = Math.Max(1, Raylib.GetScreenHeight()),
                DataDirectory = dataDirectory,
                FirstLogLine = SortieVersion.LogLine,
                WallClock = wall,
            })
            : new World(ReplayPlayer.WorldOptionsFor(_replay, wall));

        // The game's haptics stand-in is the one device; swapped before the scene is built so its controller uses it.
        _haptics = new LocalHaptics(world.Log);
        _haptics.Played += OnHaptic;
        LocalHaptics.Device = _haptics;

        foreach (var warning in _placementWarnings)
        {
            world.Log.Warn(warning);
        }

        ListenForSignals();
        using var frames = new WindowFrames(world, wall, content, _options, _replay, dataDirectory);
        _renderer = new GameRenderer(content.Directory, _error);
        _audio = new AudioOutput(world.Audio, content.Directory);

        // Reading the content and building the models leave several MiB of garbage that no frame will need the
        // room of: collected once, its memory given back, before the first frame (a few milliseconds).
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.GiveBackFreedMemory();

        var pictureSaved = Loop(world, frames);

        // The World no longer steps; a window lost from here on still leaves its placement saved.
        XErrorTrap.Lost = _ => Quit(world);
        Quit(world);
        var outcome = frames.Finish(_output);

        ReportPresses();
        if (_options.Stats)
        {
            _stats.Write(_output);
        }

        return pictureSaved ? outcome : 1;
    }

    public void Dispose()
    {
        foreach (var signal in _signals)
        {
            signal.Dispose();
        }

        _signals.Clear();
        _audio?.Dispose();
        _audio = null;
        _renderer?.Dispose();
        _renderer = null;
        _stats.Dispose();
        if (_haptics is not null)
        {
            _haptics.Played -= OnHaptic;
        }

        // A lost window has nothing left to close, and closing it would only raise more X errors.
        if (_windowOpen && !XErrorTrap.WindowLost)
        {
            Raylib.CloseWindow();
        }

        _windowOpen = false;
    }

    /// <summary>Makes the window, not shown yet, at the size asked, or as it was left last time when no size was asked for.</summary>
    private void OpenHidden(WindowPlacement? saved)
    {
        // raylib goes on past a window system it could not reach and crashes; with no display named there is none to reach.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(DrawsInSoftware() ? flags : flags | ConfigFlags.Msaa4xHint);
        var restore = _options.SizeGiven ? null : saved;
        var width = restore?.Width ?? _options.Width;
        var height = restore?.Height ?? _options.Height;
        Raylib.InitWindow(width, height, "Sortie " + SortieVersion.Text);
        _windowOpen = Raylib.IsWindowReady();
    }

    /// <summary>Shows the window made by <see cref="OpenHidden"/> where it was left last time, full screen if asked or left so.</summary>
    private void Show(WindowPlacement? saved)
    {
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        XErrorTrap.Install();
        WindowIcon.Apply(_error);

        // Esc belongs to the game (settings); the window closes from its close button only.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(180, 320);
        var restore = _options.SizeGiven ? null : saved;
        if (restore is { HasPosition: true } && OnSomeMonitor(restore))
        {
            Raylib.SetWindowPosition(restore.X, restore.Y);
        }

        _windowed = CurrentWindowed();
        if (_options.Fullscreen || restore is { Fullscreen: true })
        {
            Raylib.ToggleBorderlessWindowed();
        }

    }

    /// <summary>A saved place is used only if the window's top left lands on a screen that is there now.</summary>
    private static bool OnSomeMonitor(WindowPlacement placement)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            if (placement.X >= at.X - 40 && placement.Y >= at.Y - 40
                && placement.X < at.X + Raylib.GetMonitorWidth(m) - 80 && placement.Y < at.Y + Raylib.GetMonitorHeight(m) - 80)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static WindowPlacement CurrentWindowed()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, false);
    }

    /// <summary>
    /// SIGTERM (a shutdown, a kill), SIGINT (Ctrl+C) and SIGHUP (the terminal gone) end the run like the close
    /// button, at the next frame. A second one is not held back, so a stuck game can still be stopped.
    /// </summary>
    private void ListenForSignals()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsBrowser())
        {
            return;
        }

        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            _signals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (Interlocked.Increment(ref _signalsReceived) == 1)
                {
                    Volatile.Write(ref _signalName, name);
                    context.Cancel = true;
                }
            }));
        }
    }

    /// <summary>Why the run should end now, or null to go on.</summary>
    private string? EndRequest(InputPump input)
    {
        if (XErrorTrap.Describe() is { } lost)
        {
            return lost;
        }

        if (Volatile.Read(ref _signalName) is { } signal)
        {
            return signal;
        }

        return input.CloseRequested ? "the window's close button" : null;
    }

    /// <summary>Ends the run: the game's quit (progress saved, the abandoned level reported), then the window's placement.</summary>
    private void Quit(World world)
    {
        if (_options.ReportLayout is { } layout)
        {
            world.Guard(() => LayoutReport.Write(world, layout), "the layout report");
        }

        world.Quit();
        if (!XErrorTrap.WindowLost && _windowOpen)
        {
            if (IsFullscreen())
            {
                _windowed = _windowed with { Fullscreen = true };
            }
            else
            {
                _windowed = CurrentWindowed();
            }
        }

        _windowed.Save(_dataDirectory, world.Log);
    }

    /// <summary>
    /// A Linux machine with no GPU device draws with Mesa's software renderer, where multisampling costs
    /// several milliseconds a frame (time in which input is not polled); there the edges go without it.
    /// </summary>
    private static bool DrawsInSoftware() => OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri");

    /// <summary>Plays frames; false when the last frame's picture could not be saved.</summary>
    private bool Loop(World world, WindowFrames frames)
    {
        var input = new InputPump(world.Pointer, world.Keyboard, readRawButtons: true);
        Action poll = input.Poll;
        var renderer = _renderer!;
        renderer.BetweenDraws = poll;
        using var stepper = new WorldStepper(world);

        // A lost window ends the run from inside Xlib's error callback, on this thread: the World is let finish
        // a step in progress, then quits and saves as a close would.
        XErrorTrap.Lost = reason =>
        {
            stepper.WaitForStep(TimeSpan.FromSeconds(2));
            world.Log.Info($"Quitting: {reason}.");
            Quit(world);
            ReportPresses();
        };
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var due = last;
        var played = 0.0;
        var frame = 0;
        while (true)
        {
            if (EndRequest(input) is { } reason)
            {
                world.Log.Info($"Quitting: {reason}.");
                break;
            }

            XErrorTrap.Install();

            // A press starts its frame at once: it is stepped and drawn now, not when the frame was due. A replay
            // plays its own presses at its own pace.
            var pressed = input.PollUntil(clock, due, !frames.Replaying);
            var now = clock.Elapsed.TotalSeconds;
            // Whole microseconds: as exact as the game needs, and short in the run's replay.
            var delta = _options.FixedDelta || frame == 0 ? FrameSeconds : Math.Round(Math.Min(now - last, MaxDelta), 6);
            last = now;

            // Late frames start the next wait from now rather than rushing to catch up; so does a frame a press began early.
            due = pressed ? now + FrameSeconds : Math.Max(due + FrameSeconds, now);

            _stats.BeginFrame();

            // A frame that begins in the game scene is one whose input the game takes (not the splash's).
            var playable = world.Scenes.ActiveSceneIndex == GameScene.BuildIndex;
            HandleKeys(input);
            if (frames.Replaying)
            {
                // The recorded input plays; the window's own (but F11) is not the game's.
                input.Discard();
                delta = frames.PrepareReplayFrame();
            }
            else
            {
                input.Flush();
                QueueScriptedPresses(world, played);
                frames.BeforeFrame(delta);
            }

            _stats.Begin();
            // A replay keeps the screen sizes it recorded.
            stepper.BeginFrame(delta, frames.Replaying ? 0 : Raylib.GetScreenWidth(), frames.Replaying ? 0 : Raylib.GetScreenHeight(), poll);
            played += delta;
            if (world.Pointer.WentDown)
            {
                _pressesTaken++;
            }

            _stats.End(FrameStats.Update);
            input.Poll();

            // A window destroyed under the game is not drawn to again: each further X or GL call on it
            // fails, and the GL driver may not survive many of them. The frame ends and the loop quits.
            if (XErrorTrap.WindowLost)
            {
                stepper.EndFrame(poll);
                continue;
            }

            _stats.Begin();
            Raylib.BeginDrawing();
            ResetView(world.Screen.Width, world.Screen.Height);
            renderer.DrawScene(world);
            _stats.End(FrameStats.Scene);
            input.Poll();
            _stats.Begin();
            renderer.DrawInterface(world);
            _stats.End(FrameStats.Interface);

            // The picture reads the World no more, so the World ends its frame (end-of-frame routines, removals, a
            // preference write that waits on the disk) on its own thread while the picture is finished and shown. A
            // replay checks the World before its frame is shown, and a last picture saved to a file waits as before.
            var endWhileShowing = !frames.Replaying && !(IsLastFrame(frame + 1, playable) && _options.Screenshot is not null);
            if (endWhileShowing)
            {
                stepper.StartEndFrame();
            }
            else
            {
                _stats.Begin();
                stepper.EndFrame(poll);
                _stats.End(FrameStats.Update);
            }

            input.Poll();
            if (XErrorTrap.WindowLost)
            {
                if (endWhileShowing)
                {
                    stepper.Wait(poll);
                }

                continue;
            }

            _stats.Begin();
            renderer.Finish();
            _stats.End(FrameStats.Finish);
            frame++;

            if (!endWhileShowing)
            {
                frames.FinishFrame();
            }

            var isLastFrame = IsLastFrame(frame, playable) || frames.ReplayDone;
            if (isLastFrame && _options.Screenshot is { } path && !SaveScreenshot(path))
            {
                Raylib.EndDrawing();
                return false;
            }

            // Swaps the picture onto the screen and polls once more.
            _stats.Begin();
            Raylib.EndDrawing();
            _stats.End(FrameStats.Present);
            input.TakeEvents();
            if (endWhileShowing)
            {
                _stats.Begin();
                stepper.Wait(poll);
                _stats.End(FrameStats.Update);
            }

            _audio!.Update();
            _stats.EndFrame();
            if (frame == 1 && world.Scenes.ActiveSceneIndex == LoadingScene.BuildIndex)
            {
                CodeWarmup.Start();
            }

            if (playable && !_playableReported)
            {
                // Written once the game itself is up and polled (past the splash), so a test driving real input knows when to begin.
                _playableReported = true;
                ReportPresses();
            }

            if (isLastFrame)
            {
                break;
            }
        }

        return true;
    }

    /// <summary>Whether the run ends after <paramref name="frames"/> frames, a replay's own end aside.</summary>
    private bool IsLastFrame(int frames, bool playable) =>
        (_options.Frames is { } limit && frames >= limit) || (_options.UntilPlayable && playable);

    private void ReportPresses()
    {
        if (_options.ReportPresses is { } report)
        {
            File.WriteAllText(report, _pressesTaken.ToString(CultureInfo.InvariantCulture) + "\n");
        }
    }

    private void HandleKeys(InputPump input)
    {
        if (input.FullscreenPressed)
        {
            input.FullscreenPressed = false;

            // Remembered on the way in, so a run that ends full screen still knows the window to come back to.
            if (!IsFullscreen())
            {
                _windowed = CurrentWindowed();
            }

            Raylib.ToggleBorderlessWindowed();
            XErrorTrap.Install();
        }
    }

    private void QueueScriptedPresses(World world, double played)
    {
        if (_script is null)
        {
            return;
        }

        var height = world.Screen.Height;
        while (_script.TryTakeDue(played, out var press))
        {
            var point = new Vector2(press.X, height - press.Y);
            world.Pointer.QueuePress(point);
            world.Pointer.QueueRelease(point);
        }
    }

    /// <summary>
    /// Sets the viewport and the 2D projection for the size the World was laid out for. Raylib resets them in
    /// its resize callback, which runs inside a poll, and the host polls while the scene's own projection is
    /// pushed: that reset is then popped away, leaving the interface drawn for the old size. So every frame
    /// sets its own.
    /// </summary>
    private static void ResetView(int width, int height)
    {
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                _error.WriteLine($"sortie: the last frame could not be saved to {full}.");
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        return true;
    }

    private void OnHaptic(HapticTypes preset) => _renderer?.Nudge(preset);
}
