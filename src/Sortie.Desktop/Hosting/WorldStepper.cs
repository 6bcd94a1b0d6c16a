using System.Runtime.ExceptionServices;
using Sortie.Engine.Core;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// Runs the World's frame steps on a thread of their own while the window's thread keeps polling input. A
/// step can take long (code compiled the first time it runs, a level built on a restart), and a tap whose
/// press and release both fall in a deaf spell is lost; this way the window listens throughout.
/// </summary>
/// <remarks>
/// The World is never used by two threads at once: the window thread hands it over for a step and waits
/// (polling) until the step is done, so the World sees one thread at a time, as it expects. The end of a frame
/// may run while the window thread finishes and shows a picture that no longer reads the World, and is waited
/// for before anything else touches it.
/// </remarks>
internal sealed class WorldStepper : IDisposable
{
    private readonly World _world;
    private readonly Thread _thread;
    private readonly SemaphoreSlim _go = new(0, 1);
    private readonly ManualResetEventSlim _done = new(false);
    private readonly Action _beginStep;
    private readonly Action _endStep;
    private Action? _work;
    private double _delta;
    private int _width;
    private int _height;
    private volatile bool _busy;
    private ExceptionDispatchInfo? _fault;
    private bool _stopping;

    public WorldStepper(World world)
    {
        _world = world;
        _beginStep = BeginStep;
        _endStep = EndStep;
        _thread = new Thread(Run, 8 * 1024 * 1024) { Name = "World", IsBackground = true };
        _thread.Start();
    }

    /// <summary>
    /// Steps 1 to 6 of a frame (see <see cref="World.BeginFrame"/>), calling <paramref name="meanwhile"/> until they
    /// are done. A window size that differs from the World's is given to it first, on the World's own thread,
    /// so the layout pass it sets off is over before anything of the frame runs or is drawn.
    /// </summary>
    public void BeginFrame(double delta, int width, int height, Action meanwhile)
    {
        _delta = delta;
        _width = width;
        _height = height;
        Step(_beginStep, meanwhile);
    }

    /// <summary>Waits for a step in progress to finish (from inside <c>meanwhile</c>); false if it did not within the time.</summary>
    public bool WaitForStep(TimeSpan timeout) => !_busy || _done.Wait(timeout);

    /// <summary>The end of a frame (see <see cref="World.EndFrame"/>), calling <paramref name="meanwhile"/> until it is done.</summary>
    public void EndFrame(Action meanwhile) => Step(_endStep, meanwhile);

    /// <summary>Sets the end of a frame going and returns at once; <see cref="Wait"/> must follow before anything else uses the World.</summary>
    public void StartEndFrame() => Start(_endStep);

    /// <summary>Waits for the step set going, calling <paramref name="meanwhile"/> until it is done, and passes on what it threw.</summary>
    public void Wait(Action meanwhile)
    {
        while (!_done.Wait(1))
        {
            meanwhile();
        }

        _busy = false;

        if (_fault is { } fault)
        {
            _fault = null;
            fault.Throw();
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _go.Release();
        _thread.Join(TimeSpan.FromSeconds(5));
        _go.Dispose();
        _done.Dispose();
    }

    private void BeginStep()
    {
        // A minimised window reports no size; the World keeps the last one.
        if (_width > 0 && _height > 0)
        {
            _world.Screen.Resize(_width, _height);
        }

        _world.BeginFrame(_delta);
    }

    private void EndStep() => _world.EndFrame();

    private void Step(Action work, Action meanwhile)
    {
        Start(work);
        Wait(meanwhile);
    }

    private void Start(Action work)
    {
        if (_busy)
        {
            throw new InvalidOperationException("A World step was set going while the last one was not waited for.");
        }

        _work = work;
        _done.Reset();
        _busy = true;
        _go.Release();
    }

    private void Run()
    {
        while (true)
        {
            _go.Wait();
            if (_stopping)
            {
                return;
            }

            try
            {
                _work!();
            }
            catch (Exception ex)
            {
                _fault = ExceptionDispatchInfo.Capture(ex);
            }

            _done.Set();
        }
    }
}
