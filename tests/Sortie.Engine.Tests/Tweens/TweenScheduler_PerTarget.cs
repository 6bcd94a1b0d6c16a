/*
 * Tests the scheduler's per-target calls with random sequences of operations, using a plain list
 * as the model. The list keeps each tween ever made, ended ones too, and the expected answer is
 * found by filtering it on state and target. Operations create, retarget, kill, complete, pause or
 * step, and after each one IsPlaying is compared for all targets. The fixed seeds make a failure
 * repeatable.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Tweens;

namespace Sortie.Engine.Tests.Tweens;

/// <summary>The per-target calls find exactly the running tweens whose target is the one asked for, however tweens come, end and change target.</summary>
public class TweenScheduler_PerTarget
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Per_target_calls_agree_with_a_look_at_every_tween_made(int seed)
    {
        var random = new Random(seed);
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.1f });
        var tweens = host.World.Tweens;
        var transforms = Enumerable.Range(0, 4).Select(i => new SceneObject(host.World, $"obj{i}").Transform).ToArray();
        // The fifth target is a bare object outside the scene. A target is only compared by
        // reference, so it needs no transform.
        var targets = transforms.Cast<object>().Append(new object()).ToArray();
        var made = new List<Tween>();
        object Any() => targets[random.Next(targets.Length)];

        for (var step = 0; step < 400; step++)
        {
            switch (random.Next(8))
            {
                case 0:
                case 1:
                case 2:
                    // Lasts 0.1 to 0.5 s, about one to five frames, so many tweens end by
                    // themselves between the other operations.
                    var tween = tweens.LocalMove(transforms[random.Next(transforms.Length)], new Vector3(step, 0f, 0f), random.Next(1, 6) * 0.1f);
                    if (random.Next(3) == 0)
                    {
                        tween.SetLoops(-1);
                    }

                    made.Add(tween);
                    break;
                case 3:
                    if (made.Count > 0)
                    {
                        // The pick may already have ended, and giving it a target must not make
                        // the per-target calls find it again. One time in five the target is
                        // cleared.
                        made[random.Next(made.Count)].SetTarget(random.Next(5) == 0 ? null : Any());
                    }

                    break;
                case 4:
                    {
                        var target = Any();
                        var complete = random.Next(2) == 0;
                        // Both lists must be filled before Kill runs. Left as lazy queries, they
                        // would be evaluated afterwards, when the killed tweens are no longer
                        // active. Paused tweens are active, so Kill has to count them.
                        var running = made.Where(t => t.IsActive && ReferenceEquals(t.Target, target)).ToList();
                        var others = made.Where(t => t.IsActive && !ReferenceEquals(t.Target, target)).ToList();
                        Assert.Equal(running.Count, tweens.Kill(target, complete));
                        Assert.All(running, t => Assert.False(t.IsActive));
                        Assert.All(others, t => Assert.True(t.IsActive));
                        break;
                    }

                case 5:
                    {
                        var target = Any();
                        // Endless tweens have Loops of -1 and no end to jump to, so Complete must
                        // leave them out of its count.
                        var ending = made.Count(t => t.IsActive && t.Loops >= 0 && ReferenceEquals(t.Target, target));
                        Assert.Equal(ending, tweens.Complete(target));
                        break;
                    }

                case 6:
                    if (made.Count > 0)
                    {
                        var t = made[random.Next(made.Count)];
                        if (random.Next(2) == 0)
                        {
                            // A paused tween stays active but no longer counts for IsPlaying.
                            t.Pause();
                        }
                        else
                        {
                            t.Kill();
                        }
                    }

                    break;
                default:
                    host.Step();
                    break;
            }

            foreach (var target in targets)
            {
                // Checking each target after each operation shows a wrong answer at the step that
                // caused it.
                Assert.Equal(made.Any(t => t.IsPlaying && ReferenceEquals(t.Target, target)), tweens.IsPlaying(target));
            }
        }
    }
}
