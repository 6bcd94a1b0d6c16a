using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Loader;

namespace Quarn;

/// <summary>
/// Plays many headless sub-levels at once, one worker thread per core. The game keeps its state in statics
/// (the game state, the level in play, the panel registry), so two Worlds cannot share a copy of the game's
/// code: each worker loads the game and the engine afresh into a load context of its own, and is handed
/// only plain values.
/// </summary>
public static class SimulationPool
{
    // The game's assembly on disk; empty in a single-file build, which is exactly what the pool needs to know.
#pragma warning disable IL3000
    private static readonly string GameFile = typeof(SimulationPool).Assembly.Location;
#pragma warning restore IL3000

    /// <summary>
    /// The workers a pool can run: those asked for, but one when the program is bundled into a single file,
    /// as the release build is, since its assemblies have no files to load a second copy from.
    /// </summary>
    public static int Workers(int asked) => string.IsNullOrEmpty(GameFile) ? 1 : Math.Max(1, asked);

    /// <summary>
    /// Plays every job on up to <paramref name="workers"/> threads and returns the results in the order of the
    /// jobs. <paramref name="progress"/> hears the number of jobs done after each one, from the worker threads.
    /// </summary>
    public static IReadOnlyList<SimulationResult> Play(string contentDirectory, IReadOnlyList<SimulationJob> jobs, int workers, Action<int>? progress = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentDirectory);
        ArgumentNullException.ThrowIfNull(jobs);
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        var results = new SimulationResult[jobs.Count];
        if (string.IsNullOrEmpty(GameFile))
        {
            // One World at a time is all the game's statics allow in the program's own load context.
            for (var i = 0; i < jobs.Count; i++)
            {
                var job = jobs[i];
                results[i] = SimulationWorker.Decode(job.Level, SimulationWorker.Play(contentDirectory, job.Level, job.Seed, job.Skill ?? 1f, job.Skill is not null));
                progress?.Invoke(i + 1);
            }

            return results;
        }

        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, jobs.Count));
        var done = 0;
        var failures = new ConcurrentQueue<Exception>();
        var threads = new List<Thread>();
        for (var w = 0; w < Math.Min(workers, Math.Max(1, jobs.Count)); w++)
        {
            var thread = new Thread(() =>
            {
                try
                {
                    var play = LoadWorker();
                    while (queue.TryDequeue(out var i))
                    {
                        var job = jobs[i];
                        var line = (string)play.Invoke(null, [contentDirectory, job.Level, job.Seed, job.Skill ?? 1f, job.Skill is not null])!;
                        results[i] = SimulationWorker.Decode(job.Level, line);
                        progress?.Invoke(Interlocked.Increment(ref done));
                    }
                }
                catch (TargetInvocationException ex) when (ex.InnerException is not null)
                {
                    failures.Enqueue(ex.InnerException);
                }
                catch (Exception ex) when (ex is IOException or BadImageFormatException or InvalidOperationException)
                {
                    failures.Enqueue(ex);
                }
            })
            {
                IsBackground = true,
                Name = "simulation " + w,
            };
            threads.Add(thread);
            thread.Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        if (!failures.IsEmpty)
        {
            throw new AggregateException("A simulation worker failed.", failures);
        }

        return results;
    }

    /// <summary>The worker's entry in a fresh load context that holds its own copy of every assembly of the program.</summary>
    private static MethodInfo LoadWorker()
    {
        var context = new WorkerContext(Path.GetDirectoryName(GameFile)!);
        var game = context.LoadFromAssemblyName(typeof(SimulationPool).Assembly.GetName());
        return game.GetType(typeof(SimulationWorker).FullName!, throwOnError: true)!
            .GetMethod(nameof(SimulationWorker.Play), BindingFlags.Public | BindingFlags.Static)
            ?? throw new InvalidOperationException("The simulation worker has no entry.");
    }

    private sealed class WorkerContext(string directory) : AssemblyLoadContext("simulation", isCollectible: false)
    {
        // The program's own assemblies come fresh from its folder; the framework's are shared.
        protected override Assembly? Load(AssemblyName assemblyName)
        {
            var path = Path.Combine(directory, assemblyName.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
