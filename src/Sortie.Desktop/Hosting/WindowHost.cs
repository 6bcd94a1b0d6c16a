using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quarn;
using Raylib_cs;
using Sortie.Desktop.Rendering;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Storage;
using Sortie.Engine.Time;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// The raylib window that plays the game: it paces frames itself (60 a second), polls input between and
/// within frames so that no tap is lost, steps the World (on a thread of its own, while this one keeps
/// polling), draws it and hands the picture to the screen.
/// The 3D view fills the window whatever its shape and the canvas scales itself to it, so a resized
/// window never shows bars; the game's portrait framing holds as long as the window is taller than wide.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private const double FrameSeconds = 1.0 / 60.0;

    // A frame after a stall (a dragged window, a debugger) must not throw the game a huge step.
    private const double MaxDelta = 0.1;

    private readonly PlayOptions _options;
    private readonly GameContent _content;
    private readonly PressScript? _script;
    private readonly Replay? _replay;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly FrameStats _stats = new();
    private World? _world;
    private GameRenderer? _renderer;
    private AudioOutput? _audio;
    private LocalHaptics? _haptics;
    private bool _windowOpen;
    private int _pressesTaken;

    public WindowHost(PlayOptions options, GameContent content, PressScript? script, TextWriter output, TextWriter error, Replay? replay = null)
    {
        _replay = replay;
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _content = content ?? throw new ArgumentNullException(nameof(content));
        _script = script;
        _output = output ?? throw new ArgumentNullException(nameof(output));
        _error = error ?? throw new ArgumentNullException(nameof(error));
    }

    /// <summary>Opens the window and plays until it is closed or the frame count is reached; returns the exit code.</summary>
    public int Run()
    {
        if (!OpenWindow())
        {
            _error.WriteLine("sortie: the window could not be opened; is there a display (DISPLAY is " +
                (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? $"'{d}'" : "not set") + ")?");
            return 1;
        }

        var dataDirectory = _options.DataDirectory ?? DataFolder.DefaultDataDirectory();
        Directory.CreateDirectory(dataDirectory);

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

        using var frames = new WindowFrames(world, wall, _content, _options, _replay, dataDirectory);
        _renderer = new GameRenderer(_error);
        _audio = new AudioOutput(world.Audio, _content.Directory);

        var pictureSaved = Loop(world, frames);
        world.Quit();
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
        _audio?.Dispose();
        _audio = null;
        _renderer?.Dispose();
        _renderer = null;
        if (_haptics is not null)
        {
            _haptics.Played -= OnHaptic;
        }

        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }

    private bool OpenWindow()
    {
        // raylib goes on past a window system it could not reach and crashes; with no display named there is none to reach.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(DrawsInSoftware() ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(_options.Width, _options.Height, "Sortie " + SortieVersion.Text);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        _windowOpen = true;
        WindowIcon.Apply(_error);

        // Esc belongs to the game (settings); the window closes from its close button only.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(180, 320);
        if (_options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        return true;
    }

    /// <summary>
    /// A Linux machine with no GPU device draws with Mesa's software renderer, where multisampling costs
    /// several milliseconds a frame (time in which input is not polled); there the edges go without it.
    /// </summary>
    private static bool DrawsInSoftware() => OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri");

    /// <summary>Plays frames; false when the last frame's picture could not be saved.</summary>
    private bool Loop(World world, WindowFrames frames)
    {
        var input = new InputPump(world.Pointer, world.Keyboard);
        Action poll = input.Poll;
        var renderer = _renderer!;
        renderer.BetweenDraws = poll;
        using var stepper = new WorldStepper(world);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var due = last;
        var played = 0.0;
        var frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            input.PollUntil(clock, due);
            var now = clock.Elapsed.TotalSeconds;
            // Whole microseconds: as exact as the game needs, and short in the run's replay.
            var delta = _options.FixedDelta || frame == 0 ? FrameSeconds : Math.Round(Math.Min(now - last, MaxDelta), 6);
            last = now;

            // Late frames start the next wait from now rather than rushing to catch up.
            due = Math.Max(due + FrameSeconds, now);

            _stats.BeginFrame();
            if (frames.Replaying)
            {
                // The recorded input plays; the window's own (but F11) is not the game's.
                input.Discard();
                HandleKeys(world, input);
                delta = frames.PrepareReplayFrame();
            }
            else
            {
                input.Flush();
                HandleKeys(world, input);
                QueueScriptedPresses(world, played);
                KeepScreenSize(world);
                frames.BeforeFrame(delta);
            }

            _stats.Begin();
            stepper.BeginFrame(delta, poll);
            played += delta;
            if (world.Pointer.WentDown)
            {
                _pressesTaken++;
            }

            _stats.End(FrameStats.Update);
            input.Poll();
            _stats.Begin();
            Raylib.BeginDrawing();
            renderer.DrawScene(world);
            _stats.End(FrameStats.Scene);
            input.Poll();
            _stats.Begin();
            renderer.DrawInterface(world);
            _stats.End(FrameStats.Interface);
            _stats.Begin();
            stepper.EndFrame(poll);
            _stats.End(FrameStats.Update);
            input.Poll();
            _stats.Begin();
            renderer.Finish();
            _stats.End(FrameStats.Finish);
            frame++;

            frames.FinishFrame();
            var isLastFrame = (_options.Frames is { } limit && frame >= limit) || (_options.UntilPlayable && world.Scenes.ActiveSceneIndex == GameScene.BuildIndex) || frames.ReplayDone;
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
            _audio!.Update();
            _stats.EndFrame();
            if (frame == 1)
            {
                // Written once the window is up and polled, so a test driving real input knows when to begin.
                ReportPresses();
            }

            if (isLastFrame)
            {
                break;
            }
        }

        return true;
    }

    private void ReportPresses()
    {
        if (_options.ReportPresses is { } report)
        {
            File.WriteAllText(report, _pressesTaken.ToString(CultureInfo.InvariantCulture) + "\n");
        }
    }

    private void HandleKeys(World world, InputPump input)
    {
        if (input.FullscreenPressed)
        {
            input.FullscreenPressed = false;
            Raylib.ToggleBorderlessWindowed();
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

    private static void KeepScreenSize(World world)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();

        // A minimised window reports no size; the game keeps the last one.
        if (width > 0 && height > 0 && (width != world.Screen.Width || height != world.Screen.Height))
        {
            world.Screen.Resize(width, height);
        }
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
