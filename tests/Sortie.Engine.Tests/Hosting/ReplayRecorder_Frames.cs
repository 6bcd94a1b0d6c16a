/*
 * A replay recorder is run against a world and checked both for what it writes and for what it
 * allocates. The first test plays 150 frames into a memory stream, finishes the recorder, parses
 * the bytes and compares the result with what was fed in. The second warms the recorder up and
 * then measures 250 frames. In both, the wall clock is moved by hand before the world steps, so
 * recorded times can be predicted.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Time;

namespace Sortie.Engine.Tests.Hosting;

public class ReplayRecorder_Frames
{
    /// <summary>
    /// Being a plain function of the frame number, the hash lets a check be verified from its own
    /// frame. It captures nothing and allocates nothing when called.
    /// </summary>
    private static readonly Func<World, ulong> FrameHash = static w => (ulong)w.Time.FrameCount * 31UL;

    [Fact]
    public void A_recorded_run_reads_back_with_every_frame_input_and_check_in_place()
    {
        var wall = new ManualWallClock(new DateTime(2026, 3, 1, 9, 30, 0));
        var world = new World(new WorldOptions { Seed = 7, ScreenWidth = 540, ScreenHeight = 960, WallClock = wall });
        // The preferences are set before the recorder is made, and are expected back as the state
        // the run started from. The quotes and the line break must survive being written and
        // parsed.
        world.Preferences.SetInt("coins", 12);
        world.Preferences.SetString("odd \"key\"", "a value with \"quotes\" and a\nnewline");
        using var file = new MemoryStream();
        var recorder = new ReplayRecorder(world, "abc123", "level L1_1", FrameHash, [file]);
        for (var frame = 1; frame <= 150; frame++)
        {
            // Input is queued before the step of its frame, so it belongs to frame 10, which is
            // index 9 in the replay.
            if (frame == 10)
            {
                world.Pointer.QueuePress(new Vector2(100.5f, 200.25f));
                world.Pointer.QueueRelease(new Vector2(100.5f, 200.25f));
                world.Keyboard.QueuePress(Key.Tab, shift: true);
            }

            if (frame == 40)
            {
                world.Screen.Resize(1000, 700);
                // This comes on top of the frame's own length, so frame 40 must show 5 s plus 1/60
                // s of wall time.
                wall.Advance(TimeSpan.FromSeconds(5));
            }

            // Window frames: a length of their own now and then.
            var delta = frame % 7 == 0 ? 0.017 : 1.0 / 60.0;
            wall.Advance(TimeSpan.FromSeconds(delta));
            world.Step(delta);
        }

        // The recorder must finish before the bytes are parsed; the replay is then expected not to
        // be marked as cut short.
        recorder.Finish();
        var replay = Replay.Parse(file.ToArray(), "run");

        Assert.Equal(("abc123", 7, 540, 960, "level L1_1"), (replay.ContentHash, replay.Seed, replay.Width, replay.Height, replay.Start));
        Assert.Equal(new DateTime(2026, 3, 1, 9, 30, 0), replay.WallStart);
        // A text preference reads back with the number 0, and a number preference with null text.
        Assert.Contains(new ReplayPreference("odd \"key\"", 0, "a value with \"quotes\" and a\nnewline"), replay.Preferences);
        Assert.Contains(new ReplayPreference("coins", 12, null), replay.Preferences);
        Assert.Equal(150, replay.Frames.Count);
        Assert.False(replay.CutShort);
        // Inputs sit in one list for the whole run, and a frame points to its share by first index
        // and count.
        var tenth = replay.Frames[9];
        Assert.Equal(
            [new ReplayInput(ReplayInputKind.PointerDown, 100.5f, 200.25f), new ReplayInput(ReplayInputKind.PointerUp, 100.5f, 200.25f), new ReplayInput(ReplayInputKind.Key, 0, 0, Key.Tab, true)],
            replay.Inputs.Skip(tenth.FirstInput).Take(tenth.InputCount));
        Assert.Equal(new ReplayInput(ReplayInputKind.Resize, 1000, 700), replay.Inputs[replay.Frames[39].FirstInput]);
        Assert.Equal(TimeSpan.FromSeconds(5 + (1.0 / 60.0)).Ticks, replay.Frames[39].WallTicks);
        // Index 6 is frame 7, the first one given the odd length.
        Assert.Equal(0.017, replay.Frames[6].Delta);
        Assert.All(replay.Checks, c => Assert.Equal((ulong)c.Frame * 31UL, c.Hash));
        Assert.Equal(2, replay.Checks.Count);
    }

    [Fact]
    public void Recording_frames_of_changing_and_same_length_allocates_nothing_checks_included()
    {
        var wall = new ManualWallClock(new DateTime(2026, 1, 1));
        var world = new World(new WorldOptions { WallClock = wall });
        // The null stream discards what is written, so no growing target adds to the measured
        // bytes.
        var recorder = new ReplayRecorder(world, "abc", "game", FrameHash, [Stream.Null]);
        void Frame(double delta)
        {
            // As the window moves its clock: with the frame.
            wall.Advance(TimeSpan.FromSeconds(delta));
            world.Step(delta);
        }

        // Past the first check, which makes the buffers kept for the rest.
        for (var i = 0; i < 110; i++)
        {
            Frame(0.0101 + (i * 1e-6));
        }

        // Two and a half seconds: a length of its own every other frame, runs of the same length between, two checks.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 250; i++)
        {
            Frame(i % 2 == 0 ? 0.0102 + (i * 1e-6) : 0.01);
        }

        // The difference is taken before finishing, so closing the recording is not part of the
        // promise.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        recorder.Finish();
    }
}
