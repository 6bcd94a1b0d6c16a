/*
 * Checks that Helpers.WaitUntil tests its predicate once during the call and afterwards between
 * sleeps, and that a throwing predicate ends up as a failed task.
 */
using Quarn;

namespace Sortie.Game.Tests.Battle;

public class Helpers_WaitUntil
{
    // Only a bound against a hung test: nothing is asserted about how long the polls take.
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    [Fact]
    public void A_predicate_that_already_holds_completes_at_once_after_one_check()
    {
        var checks = 0;

        var task = Helpers.WaitUntil(() => ++checks > 0);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(1, checks);
    }

    [Fact]
    public void A_predicate_that_throws_at_once_fails_the_task_with_its_exception()
    {
        var thrown = new InvalidOperationException("board gone");

        var task = Helpers.WaitUntil(() => throw thrown);

        // The exception is carried by the task; the call itself must not throw.
        Assert.True(task.IsFaulted);
        Assert.Same(thrown, task.Exception!.InnerException);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]  // would spin the caller's thread for ever
    [InlineData(-1)] // would wait for ever
    public async Task It_checks_again_after_each_sleep_until_the_predicate_holds(int sleep)
    {
        var checks = 0;

        // The first check fails during the call, so the task is returned unfinished. Later checks
        // may run on another thread, hence the interlocked count.
        var task = Helpers.WaitUntil(() => Interlocked.Increment(ref checks) >= 3, sleep);
        Assert.False(task.IsCompleted);
        await task.WaitAsync(Bound);

        // Exactly 3: polling must stop once the predicate holds.
        Assert.Equal(3, Volatile.Read(ref checks));
    }

    [Fact]
    public async Task A_predicate_that_throws_on_a_later_check_fails_the_task_with_its_exception()
    {
        var checks = 0;

        // The first check returns false, so the exception comes from a check made after a sleep.
        var task = Helpers.WaitUntil(() => ++checks < 2 ? false : throw new TimeoutException("late"), sleep: 1);

        var error = await Assert.ThrowsAsync<TimeoutException>(() => task.WaitAsync(Bound));
        Assert.Equal("late", error.Message);
    }
}
