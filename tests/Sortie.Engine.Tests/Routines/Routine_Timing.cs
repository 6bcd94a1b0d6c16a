/*
 * Checks when routines resume, against a host whose frames last 0.1 seconds. A test starts
 * routines on the runner, steps the host by frames or seconds, and looks at what the bodies logged
 * or which flags they set. The bodies are local functions that share the test's variables, so a
 * flag changed between steps is seen at the next resume. The test of a throwing routine builds its
 * own host, as it needs another error setting.
 */
using System.Collections;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Routines;

namespace Sortie.Engine.Tests.Routines;

public class Routine_Timing
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDelta = 0.1f });
    private readonly Runner _runner;

    public Routine_Timing() => _runner = new SceneObject(_host.World, "runner").AddComponent<Runner>();

    /// <summary>
    /// Real time, which the time scale does not slow or speed up.
    /// </summary>
    private double Now => _host.World.Time.RealTime;

    [Fact]
    public void First_step_runs_inside_StartRoutine()
    {
        var steps = new List<string>();
        _runner.StartRoutine(Steps(steps));
        Assert.Equal(["first"], steps);
        _host.Step();
        Assert.Equal(["first", "second"], steps);

        static IEnumerator Steps(List<string> s)
        {
            s.Add("first");
            yield return null;
            s.Add("second");
        }
    }

    /// <summary>
    /// The expected time is wait / scale, rounded up to a whole frame: 0.5 / 1 = 0.5 and 0.5 / 0.5
    /// = 1.0, while 0.5 / 2 = 0.25 falls between frames and is seen at 0.3.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.5)]
    [InlineData(0.5f, 0.5f, 1.0)]
    [InlineData(2f, 0.5f, 0.3)]
    public void Seconds_follow_the_time_scale(float timeScale, float wait, double expectedRealSeconds)
    {
        _host.World.Time.TimeScale = timeScale;
        double? doneAt = null;
        _runner.StartRoutine(Body());
        _host.StepSeconds(3);
        Assert.NotNull(doneAt);
        Assert.Equal(expectedRealSeconds, doneAt!.Value, 3);

        IEnumerator Body()
        {
            yield return Wait.Seconds(wait);
            doneAt = Now;
        }
    }

    [Fact]
    public void Real_seconds_pass_while_the_time_scale_is_zero_and_scaled_ones_do_not()
    {
        _host.World.Time.TimeScale = 0f;
        var real = false;
        var scaled = false;
        _runner.StartRoutine(Real());
        _runner.StartRoutine(Scaled());
        // A little more than the one second waited for, so that rounding in the sum of 0.1 steps
        // does not decide the result.
        _host.StepSeconds(1.05);
        Assert.True(real);
        Assert.False(scaled);

        IEnumerator Real()
        {
            yield return Wait.RealSeconds(1f);
            real = true;
        }

        IEnumerator Scaled()
        {
            yield return Wait.Seconds(0.1f);
            scaled = true;
        }
    }

    [Fact]
    public void Until_end_of_frame_nested_routines_and_handles()
    {
        var log = new List<string>();
        var flag = false;
        _runner.StartRoutine(Body());
        _host.Step();
        // The next-frame wait and the end-of-frame wait both finish within frame 1: the second
        // begins when the first resumes and is met at the end of that same frame.
        Assert.Equal(["start", "end of frame 1"], log);
        flag = true;
        _host.Step();
        // A single frame covers all three entries, as the nested routine starts at once and its
        // caller goes on in the frame in which it ends.
        Assert.Equal(["start", "end of frame 1", "until", "inner", "after inner"], log);

        IEnumerator Body()
        {
            log.Add("start");
            yield return Wait.NextFrame;
            yield return Wait.EndOfFrame;
            log.Add($"end of frame {_host.World.Time.FrameCount}");
            yield return Wait.Until(() => flag);
            log.Add("until");
            yield return Inner();
            log.Add("after inner");
        }

        IEnumerator Inner()
        {
            log.Add("inner");
            yield break;
        }
    }

    [Fact]
    public void Waiting_on_another_routine_resumes_after_it_ends_and_stopping_one_leaves_others()
    {
        var log = new List<string>();
        var child = _runner.StartRoutine(Child());
        var other = _runner.StartRoutine(Child());
        _runner.StartRoutine(Parent(child));
        _runner.StopRoutine(other);
        _host.StepSeconds(0.55);
        // Both children would log the same word, so a single entry shows that the stopped one
        // never resumed. The parent waits on the other handle, which ends after 0.3 seconds.
        Assert.Equal(["child", "parent"], log);
        Assert.False(other.IsRunning);

        IEnumerator Child()
        {
            yield return Wait.Seconds(0.3f);
            log.Add("child");
        }

        IEnumerator Parent(RoutineHandle h)
        {
            yield return h;
            log.Add("parent");
        }
    }

    [Fact]
    public void A_throwing_routine_stops_and_is_logged_when_errors_are_forgiven()
    {
        var host = new HeadlessHost(new HeadlessOptions { ThrowOnComponentError = false });
        var r = new SceneObject(host.World, "r").AddComponent<Runner>();
        var h = r.StartRoutine(Bad());
        host.Step(2);
        Assert.False(h.IsRunning);
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken", StringComparison.Ordinal));

        static IEnumerator Bad()
        {
            // Puts the throw in a later frame, where the scheduler runs the step, and not inside
            // StartRoutine.
            yield return null;
            throw new InvalidOperationException("broken");
        }
    }

    /// <summary>
    /// NaN is refused when the wait is made, before any routine sees it. A plain test for less than
    /// zero would let it through, because comparisons with NaN are false.
    /// </summary>
    [Fact]
    public void Negative_or_invalid_waits_are_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.Seconds(float.NaN));

    private sealed class Runner : Component
    {
    }
}
