namespace Sortie.Desktop.Rendering;

/// <summary>
/// A few threads kept asleep between frames that share out numbered jobs with the window thread: reading a scene of
/// thousands of objects is mostly waiting for memory, which several cores wait for at once. The window thread takes
/// jobs too and returns once every job is done, so nothing is read by a worker after <see cref="Run"/> returns.
/// </summary>
internal sealed class WorkerCrew : IDisposable
{
    private readonly Thread[] _workers;
    private readonly SemaphoreSlim _start = new(0);
    private readonly CountdownEvent _finished = new(1);
    private Action<int>? _job;
    private int _next;
    private int _count;
    private volatile bool _stopping;
    private Exception? _failure;

    public WorkerCrew(string name)
    {
        _workers = new Thread[Math.Clamp(Environment.ProcessorCount - 1, 0, 3)];
        for (var i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = $"{name} {i + 1}" };
            _workers[i].Start();
        }
    }

    /// <summary>
    /// Runs <paramref name="job"/> for every number from 0 to <paramref name="count"/> - 1, each once, in no set order
    /// and on any thread; a job must only write what no other job reads. The first failure is thrown here.
    /// </summary>
    public void Run(int count, Action<int> job)
    {
        if (count <= 0)
        {
            return;
        }

        _failure = null;
        _job = job;
        _next = 0;
        Volatile.Write(ref _count, count);

        // Every worker is woken and waited for, so none is still in a job when the next run hands out others.
        if (_workers.Length > 0 && count > 1)
        {
            _finished.Reset(_workers.Length);
            _start.Release(_workers.Length);
            TakeJobs();
            _finished.Wait();
        }
        else
        {
            TakeJobs();
        }

        Volatile.Write(ref _count, 0);
        _job = null;
        if (_failure is { } failure)
        {
            throw new InvalidOperationException("A job shared out among the window's workers failed.", failure);
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _start.Release(_workers.Length);
        foreach (var worker in _workers)
        {
            worker.Join();
        }

        _start.Dispose();
        _finished.Dispose();
    }

    private void Work()
    {
        while (true)
        {
            _start.Wait();
            if (_stopping)
            {
                return;
            }

            TakeJobs();
            _finished.Signal();
        }
    }

    private void TakeJobs()
    {
        var count = Volatile.Read(ref _count);
        var job = _job!;
        int next;
        while ((next = Interlocked.Increment(ref _next) - 1) < count)
        {
            try
            {
                job(next);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, e, null);
            }
        }
    }
}
