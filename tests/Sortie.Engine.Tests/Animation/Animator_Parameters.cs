/*
 * Checks how an Animator stores named parameters and how its clock dates triggers. A test gets its
 * own headless world, makes an animator on a new object and then reads or sets parameters by name.
 * Setting an unknown name creates the parameter, and its kind is fixed from then on. Frames last
 * 0.1 s, so expected times follow from the number of steps, the animator's speed and the time
 * scale.
 */
using Sortie.Engine.Animation;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Animation;

public class Animator_Parameters
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDelta = 0.1f });

    private Animator MakeAnimator() => new SceneObject(_host.World, "soldier").AddComponent<Animator>();

    [Fact]
    public void Unknown_names_read_as_defaults_and_setting_creates_them()
    {
        var animator = MakeAnimator();
        Assert.False(animator.GetBool("Running"));
        Assert.Equal(0f, animator.GetFloat("Blend"));
        Assert.Equal(0, animator.GetInteger("Pose"));
        Assert.False(animator.IsTriggerSet("Ready"));
        // The reads above returned defaults without creating anything; otherwise this count would
        // be 4.
        Assert.Equal(0, animator.ParameterCount);

        animator.SetBool("Running", true);
        animator.SetFloat("Blend", 0.25f);
        animator.SetInteger("Pose", 3);
        // Set twice but created once, so five sets leave four parameters.
        animator.SetBool("Jumping", true);
        animator.SetBool("Jumping", false);

        Assert.True(animator.GetBool("Running"));
        Assert.False(animator.GetBool("Jumping"));
        Assert.Equal(0.25f, animator.GetFloat("Blend"));
        Assert.Equal(3, animator.GetInteger("Pose"));
        Assert.Equal(4, animator.ParameterCount);
        // Index 0 is the first parameter created. A bool leaves the other value fields at zero
        // and, having never fired, carries negative infinity as its time.
        Assert.Equal(new AnimatorParameter("Running", AnimatorParameterKind.Bool, true, 0f, 0, 0, double.NegativeInfinity), animator.GetParameter(0));
    }

    [Fact]
    public void A_trigger_is_consumed_once_per_firing_and_remembers_when_it_fired()
    {
        var animator = MakeAnimator();
        animator.Speed = 2f;
        Assert.Equal(double.NegativeInfinity, animator.GetTriggerLastFiredTime("Ready"));

        _host.Step(5);
        animator.SetTrigger("Ready");
        Assert.True(animator.IsTriggerSet("Ready"));
        // 5 frames x 0.1 s x speed 2 = 1.0 on the animator's own clock.
        Assert.Equal(1.0, animator.GetTriggerLastFiredTime("Ready"), 5);

        Assert.True(animator.ConsumeTrigger("Ready"));
        Assert.False(animator.ConsumeTrigger("Ready"));
        Assert.False(animator.IsTriggerSet("Ready"));

        // A reset withdraws the pending trigger but not its history: the fire count still reaches
        // 2.
        animator.SetTrigger("Ready");
        animator.ResetTrigger("Ready");
        Assert.False(animator.ConsumeTrigger("Ready"));
        Assert.Equal(2, animator.GetTriggerFireCount("Ready"));

        // The clock runs at the animator's speed on scaled time: frozen at time scale 0.
        _host.World.Time.TimeScale = 0f;
        _host.Step(3);
        Assert.Equal(1.0, animator.Time, 5);
        _host.World.Time.TimeScale = 1f;
        // Two frames at normal scale add 2 x 0.1 x 2 = 0.4 to the 1.0 held through the frozen
        // frames.
        _host.Step(2);
        Assert.Equal(1.4, animator.Time, 5);
    }

    [Fact]
    public void A_name_keeps_the_kind_it_was_made_with()
    {
        var animator = MakeAnimator();
        animator.SetBool("Running", true);
        animator.SetTrigger("Ready");

        Assert.Throws<InvalidOperationException>(() => animator.SetFloat("Running", 1f));
        Assert.Throws<InvalidOperationException>(() => animator.GetInteger("Running"));
        Assert.Throws<InvalidOperationException>(() => animator.SetBool("Ready", true));
        // Consuming a bool throws instead of returning false, so a mix-up of kinds can't pass for
        // a trigger that isn't set.
        Assert.Throws<InvalidOperationException>(() => animator.ConsumeTrigger("Running"));
        Assert.Throws<ArgumentException>(() => animator.SetBool("", true));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.SetFloat("Blend", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.Speed = -1f);
        // The refused calls left the stored value as it was.
        Assert.True(animator.GetBool("Running"));
    }

    [Fact]
    public void Setting_existing_parameters_allocates_nothing()
    {
        var animator = MakeAnimator();
        // Create the parameters before measuring, because only later sets must be free of
        // allocation.
        animator.SetBool("Running", false);
        animator.SetFloat("Blend", 0f);
        animator.SetTrigger("Ready");
        animator.ConsumeTrigger("Ready");

        // The counter covers this thread alone, so work on other threads doesn't disturb the exact
        // zero expected below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            animator.SetBool("Running", (i & 1) == 0);
            animator.SetFloat("Blend", i);
            animator.SetTrigger("Ready");
            animator.ConsumeTrigger("Ready");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
