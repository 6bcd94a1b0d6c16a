using System.Numerics;
using Sortie.Engine.Audio;
using Sortie.Engine.Effects;
using Sortie.Engine.Navigation;
using Sortie.Engine.Physics;
using Sortie.Engine.Routines;
using Sortie.Engine.Storage;
using Sortie.Engine.Time;
using Sortie.Engine.Tweens;
using Sortie.Engine.UI;

namespace Sortie.Engine.Core;

/// <summary>
/// One run of the game: the scene, the clocks, the pointer, the schedulers, physics and agents, the
/// resources, the preferences, the log and the random generator. A frame runs in a fixed order
/// (see <see cref="BeginFrame"/> and <see cref="EndFrame"/>).
/// </summary>
public sealed class World
{
    [ThreadStatic]
    private static World? _current;

    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _updatables = [];

    // How many updating components the spares built so far hold: the update list keeps room for them all coming back.
    private int _spareUpdatables;
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _startNow = [];
    private readonly List<Component> _buildPending = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<(SceneObject Obj, int Generation, double At)> _delayedDestroy = [];

    // Destroyed instances of recyclable templates: first waiting for the update pass to drop their components, then spare.
    // Room for the trees of a busy frame's dead, so the first frame with many does not grow it.
    private readonly List<SceneObject> _comingSpares = new(64);
    private readonly Dictionary<object, Stack<SceneObject>> _spares = [];

    // What each recyclable template builds here, found at its first build; and the tree of each pool's first template.
    private readonly Dictionary<Template, Shape> _shapes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, Shape> _poolShapes = [];

    // Kept here rather than on every object, most of which are never recycled: each field there is paid by all.
    private readonly Dictionary<SceneObject, Instance> _recycled = new(ReferenceEqualityComparer.Instance);

    // The objects and components the innermost build of a recyclable template has made so far, or none.
    private Recording? _recording;
    private readonly List<Camera> _cameras = [];
    private readonly Stack<List<Component>> _componentLists = new();
    private readonly Stack<List<SceneObject>> _objectLists = new();
    // Enough for the bursts of a busy battle; beyond it destroyed instances are left to the collector.
    private const int MaxSparesPerTemplate = 512;

    private readonly bool _throwOnError;
    private long _nextObjectId;
    private long _nextComponentOrder;
    private int _buildDepth;
    private bool _inFrame;
    private IInputSink? _inputSink;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        WorldStatics.ResetAll();
        _current = this;
        _throwOnError = options.ThrowOnComponentError;
        Options = options;
        Log = new Log();
        if (options.LogToConsole)
        {
            Log.AddSink(new ConsoleLogSink());
        }

        if (options.DataDirectory is not null)
        {
            // A log file that cannot be written falls back on the console, unless the console has the lines already.
            Log.AddSink(new FileLogSink(Path.Combine(options.DataDirectory, "sortie.log"), options.LogToConsole ? null : new ConsoleLogSink()));
        }

        if (options.FirstLogLine is not null)
        {
            Log.Info(options.FirstLogLine);
        }

        Time = new Clock(options.WallClock ?? new SystemWallClock());
        Random = new GameRandom(options.Seed);
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight, OnScreenChanged);
        Pointer = new Pointer();
        Keyboard = new Keyboard();
        Resources = new ResourceRegistry();
        Routines = new RoutineScheduler(this);
        Tweens = new TweenScheduler(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationSystem(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Scenes = new SceneManager(this);
        Preferences = PreferenceStore.Open(options.DataDirectory, Log, Time.WallClock);
    }

    /// <summary>The World most recently created or stepped on this thread.</summary>
    public static World? Current => _current;

    public WorldOptions Options { get; }

    public Clock Time { get; }

    public GameRandom Random { get; }

    public Screen Screen { get; }

    public Pointer Pointer { get; }

    public Keyboard Keyboard { get; }

    public Log Log { get; }

    public ResourceRegistry Resources { get; }

    public RoutineScheduler Routines { get; }

    public TweenScheduler Tweens { get; }

    public PhysicsWorld Physics { get; }

    public NavigationSystem Navigation { get; }

    public UiSystem Ui { get; }

    public AudioSystem Audio { get; }

    public SceneManager Scenes { get; }

    public PreferenceStore Preferences { get; }

    /// <summary>Particle arrays of emitters that have gone, for the next ones to reuse.</summary>
    public BufferPool<Particle> ParticleBuffers { get; } = new();

    /// <summary>Point arrays of trails that have gone, for the next ones to reuse.</summary>
    public BufferPool<TrailPoint> TrailBuffers { get; } = new();

    /// <summary>The objects at the root of the scene, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The first active camera tagged "MainCamera", else the first active camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            foreach (var c in _cameras)
            {
                if (c.CompareTag("MainCamera"))
                {
                    return c;
                }

                any ??= c;
            }

            return any;
        }
    }

    /// <summary>Raised between the update and end-of-frame steps; the desktop host draws here.</summary>
    public event Action<World>? Drawing;

    /// <summary>
    /// Raised when the screen's size or safe area changes, before the canvases are laid out again: what
    /// depends on the window's shape (a safe-area fit, the camera's framing) refits here, so the next frame
    /// is laid out, picked and drawn for the new size throughout.
    /// </summary>
    public event Action? ScreenChanged;

    /// <summary>How many times the screen has changed since the World was made.</summary>
    public int ScreenVersion { get; private set; }

    /// <summary>Raised once when the program is about to end (the window closed, or a run finished).</summary>
    public event Action? Quitting;

    /// <summary>True once <see cref="Quit"/> has run.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>
    /// Ends the run: raises <see cref="Quitting"/> once, then writes any changed preferences at once,
    /// so what the quitting handlers saved is on disk before the process ends.
    /// </summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }

        HasQuit = true;
        if (Quitting is { } handlers)
        {
            foreach (var d in handlers.GetInvocationList())
            {
                var handler = (Action)d;
                Guard(handler, "a quit handler");
            }
        }

        // Also a write that failed before: space that came back since saves what was earned.
        Preferences.FlushNow();
    }

    /// <summary>The layout pass of a new window shape: the handlers refit, then every canvas is placed again.</summary>
    private void OnScreenChanged()
    {
        ScreenVersion++;
        if (ScreenChanged is { } handlers)
        {
            foreach (var d in handlers.GetInvocationList())
            {
                Guard((Action)d, "a screen-change handler");
            }
        }

        Ui.UpdateLayout();
    }

    /// <summary>Runs one whole frame of <paramref name="realDelta"/> seconds.</summary>
    public void Step(double realDelta)
    {
        BeginFrame(realDelta);
        Drawing?.Invoke(this);
        EndFrame();
    }

    /// <summary>Steps 1 to 6 of a frame: clocks, pointer and UI press, Start, physics, Update, routines and tweens.</summary>
    public void BeginFrame(double realDelta)
    {
        if (double.IsNaN(realDelta) || realDelta < 0 || double.IsInfinity(realDelta))
        {
            throw new ArgumentOutOfRangeException(nameof(realDelta), realDelta, "A frame lasts a finite, non-negative number of seconds.");
        }

        if (_inFrame)
        {
            throw new InvalidOperationException("BeginFrame was called twice without EndFrame.");
        }

        _current = this;
        _inFrame = true;
        _inputSink?.FrameBeginning(realDelta);
        Time.Advance(realDelta);

        Pointer.Sample();
        if (Pointer.WentDown)
        {
            try
            {
                Pointer.PressWasOnUi = Ui.DispatchPress(Pointer.Position);
            }
            catch (Exception ex) when (!_throwOnError && ex is not OutOfMemoryException)
            {
                Log.Error($"Error in a button press: {ex.GetType().Name}: {ex.Message}");
            }
        }

        Keyboard.Sample();
        RunStarts();
        Navigation.Step(Time.DeltaTime);
        Physics.Step(Time.DeltaTime);
        RunUpdates();
        Routines.ResumeWaiting();
        Tweens.Advance();
    }

    /// <summary>Step 8 of a frame: end-of-frame routines, destruction, scene loads, preference writes.</summary>
    public void EndFrame()
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("EndFrame was called without BeginFrame.");
        }

        Routines.ResumeEndOfFrame();
        ProcessDelayedDestroy();
        FlushDestroyed();
        Scenes.EndOfFrame();
        FlushDestroyed();
        Preferences.FlushIfChanged();
        _inFrame = false;
        _inputSink?.FrameEnded();
    }

    /// <summary>Builds a fresh tree from a template and puts it in the scene at a world position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template, nameof(template));
        if (parent is not null && parent.SceneObject.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot instantiate '{template.Name}' under '{parent.SceneObject.Name}': that object has been destroyed.");
        }

        return BuildTree(template, parent, placed: true, position, rotation);
    }

    /// <summary>Builds a fresh tree from a template under a parent, keeping the template's own local placement.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template, nameof(template));
        return BuildTree(template, parent, placed: false, default, default);
    }

    /// <summary>
    /// Runs <paramref name="build"/> with waking held back, then wakes every component it added,
    /// in creation order, so that Awake can already see the whole tree.
    /// </summary>
    public void Build(Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _buildDepth++;
        try
        {
            build();
        }
        finally
        {
            _buildDepth--;
        }

        WakeBuilt();
    }

    /// <summary>
    /// What <see cref="Build"/> does for one template, inline: through Build, a closure would be made for every unit,
    /// shot and burst of a battle.
    /// </summary>
    private SceneObject BuildTree(Template template, Transform? parent, bool placed, Vector3 position, Quaternion rotation)
    {
        SceneObject root;
        _buildDepth++;
        try
        {
            var outer = _recording;
            if (template.IsRecyclable && _shapes.TryGetValue(template, out var shape) && _spares.TryGetValue(shape.Pool, out var spares) && spares.TryPop(out var spare))
            {
                // What it makes again is its own, not the template building around it.
                _recording = null;
                try
                {
                    root = Renew(template, shape, spare);
                }
                finally
                {
                    _recording = outer;
                }
            }
            else if (template.IsRecyclable)
            {
                var recording = new Recording();
                _recording = recording;
                try
                {
                    root = template.Build(this);
                }
                finally
                {
                    _recording = outer;
                }

                if (Record(template, root, recording) is { } instance)
                {
                    _recycled[root] = instance;
                }
            }
            else
            {
                root = template.Build(this);
            }

            if (parent is not null)
            {
                root.Transform.SetParent(parent, keepWorldPosition: false);
            }

            if (placed)
            {
                root.Transform.Position = position;
                root.Transform.Rotation = rotation;
            }
        }
        finally
        {
            _buildDepth--;
        }

        WakeBuilt();
        return root;
    }

    /// <summary>
    /// Builds spares of a recyclable template ahead, up to <paramref name="count"/> waiting, so the busiest moment of what
    /// comes later takes them rather than making new ones. Reserving changes nothing the game sees: a spare is built
    /// asleep, outside the scene, and gives back the ids and the creation order it took, which the build that takes it
    /// draws again; whatever its components hold while they run (a burst's particles) is laid by for them too.
    /// Returns how many are waiting; fewer than asked when the template's instances cannot come back.
    /// </summary>
    public int Reserve(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (!template.IsRecyclable || _buildDepth > 0)
        {
            return 0;
        }

        count = Math.Min(count, MaxSparesPerTemplate);
        var waiting = SparesOf(template);
        while (waiting is null || waiting.Count < count)
        {
            if (ReserveOne(template) is not { } spare)
            {
                break;
            }

            waiting ??= SparesOf(template)!;
            waiting.Push(spare);
        }

        // Room made now rather than in the frame the spares come back to a busy battle.
        _updatables.EnsureCapacity(_updatables.Count + _spareUpdatables);

        return waiting?.Count ?? 0;
    }

    private Stack<SceneObject>? SparesOf(Template template)
    {
        if (!_shapes.TryGetValue(template, out var shape))
        {
            return null;
        }

        if (!_spares.TryGetValue(shape.Pool, out var spares))
        {
            spares = new Stack<SceneObject>();
            _spares[shape.Pool] = spares;
        }

        return spares;
    }

    /// <summary>One fresh build of a recyclable template, undone at once: never woken, out of the scene, its numbers given back.</summary>
    private SceneObject? ReserveOne(Template template)
    {
        var (ids, orders) = (_nextObjectId, _nextComponentOrder);
        var (roots, updatables, pending) = (_roots.Count, _updatables.Count, _buildPending.Count);
        var outer = _recording;
        var recording = new Recording();
        SceneObject root;
        _buildDepth++;
        _recording = recording;
        try
        {
            root = template.Build(this);
        }
        finally
        {
            _recording = outer;
            _buildDepth--;
            _nextObjectId = ids;
            _nextComponentOrder = orders;
        }

        // Only what this build made joined these lists, each at its end.
        var updating = _updatables.Count - updatables;
        _roots.RemoveRange(roots, _roots.Count - roots);
        _updatables.RemoveRange(updatables, updating);
        _buildPending.RemoveRange(pending, _buildPending.Count - pending);
        var instance = Record(template, root, recording);
        foreach (var obj in recording.Objects)
        {
            obj.IsDestroying = true;
            obj.IsDestroyed = true;
            obj.MarkReserved();
        }

        foreach (var c in recording.Components)
        {
            c.ObjectDestroying = true;
            c.IsDestroyed = true;
            if (instance is not null)
            {
                c.OnReserved();
            }
        }

        if (instance is null)
        {
            return null;
        }

        _spareUpdatables += updating;
        _recycled[root] = instance;
        return root;
    }

    /// <summary>
    /// What a fresh build of a recyclable template made, when all of it can come back: every object under the root
    /// it returned (or under another of its own), every component one that allows it, the same tree as the
    /// template's builds before.
    /// </summary>
    private Instance? Record(Template template, SceneObject root, Recording recording)
    {
        var objects = recording.Objects;
        if (objects.Count == 0 || !ReferenceEquals(objects[0], root) || root.Transform.Parent is not null)
        {
            return null;
        }

        var n = objects.Count;
        var parents = new int[n];
        var counts = new int[n];
        var total = 0;
        for (var i = 0; i < n; i++)
        {
            var obj = objects[i];
            parents[i] = i == 0 ? -1 : objects.IndexOf(obj.Transform.Parent?.SceneObject!);
            if (i > 0 && parents[i] < 0)
            {
                return null;
            }

            counts[i] = obj.Components.Count;
            total += counts[i];
        }

        var components = recording.Components;
        if (components.Count != total)
        {
            return null;
        }

        var types = new Type[components.Count];
        for (var i = 0; i < components.Count; i++)
        {
            if (!components[i].CanBeRenewed || components[i].IsDestroyed)
            {
                return null;
            }

            types[i] = components[i].GetType();
        }

        if (!_shapes.TryGetValue(template, out var shape))
        {
            var looks = new SceneObject.BuiltLook[n];
            for (var i = 0; i < n; i++)
            {
                looks[i] = SceneObject.BuiltLook.Of(objects[i]);
            }

            shape = new Shape(template.Pool, parents, counts, types, looks);

            // Templates of one pool share their spares only while they build the same tree.
            if (_poolShapes.TryGetValue(shape.Pool, out var first) && !first.SameTree(shape))
            {
                shape = shape with { Pool = template };
            }

            _poolShapes.TryAdd(shape.Pool, shape);
            _shapes[template] = shape;
        }
        else if (!shape.SameTree(new Shape(shape.Pool, parents, counts, types, shape.Looks)))
        {
            return null;
        }

        return new Instance(template, shape, [.. objects], [.. components]);
    }

    /// <summary>
    /// A spare tree made into a new one: the same ids, creation order and update order as a fresh build would
    /// have taken, each object as the template builds it, its components restarted as if just added, then the
    /// template's settings.
    /// </summary>
    private SceneObject Renew(Template template, Shape shape, SceneObject root)
    {
        var instance = _recycled[root];
        instance.Template = template;
        var objects = instance.Objects;

        // Until now it still named the parent it was destroyed under, as any destroyed object does.
        root.Transform.ForgetParent();
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i].Renew(shape.Looks[i], isRoot: i == 0);
        }

        root.ResetActiveInHierarchy(parentActive: true);
        var components = instance.Components;
        for (var i = 0; i < components.Length; i++)
        {
            var c = components[i];
            c.Restart();
            c.OnRenewed();
            OnComponentAdded(c);
        }

        template.Renew!(root);
        return root;
    }

    /// <summary>
    /// A destroyed instance whose tree is still as it was built (every object under its own parent, no component added
    /// or taken away) waits to be made into the next one, without what else was put under it.
    /// </summary>
    private void KeepIfIntact(SceneObject root, Instance instance)
    {
        var objects = instance.Objects;
        var shape = instance.Shape;
        var intact = root.Components.Count == shape.ComponentCounts[0];
        for (var i = 1; intact && i < objects.Length; i++)
        {
            var t = objects[i].Transform;
            var parent = objects[shape.Parents[i]].Transform;
            intact = ReferenceEquals(t.Parent, parent) && parent.HasChild(t) && objects[i].Components.Count == shape.ComponentCounts[i];
        }

        if (!intact)
        {
            _recycled.Remove(root);
            return;
        }

        for (var i = 0; i < objects.Length; i++)
        {
            objects[i].Transform.KeepOnlyChildrenIn(objects);
        }

        // Gone with what it was under: a spare must not hold a whole level that has gone.
        if (root.Transform.Parent is { SceneObject.IsDestroying: true })
        {
            root.Transform.ForgetParent();
        }

        _comingSpares.Add(root);
    }

    /// <summary>At the end of the outermost build, wakes what it added.</summary>
    private void WakeBuilt()
    {
        if (_buildDepth == 0 && _buildPending.Count > 0)
        {
            // Taken out first: waking may build more, and that build wakes its own components.
            var pending = Take(_componentLists, _buildPending);
            foreach (var c in pending)
            {
                if (!c.IsAwake && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
                {
                    Wake(c);
                }
            }

            Give(_componentLists, pending);
        }
    }

    /// <summary>Marks an object for destruction; it leaves the scene at the end of the frame, with its children.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroying || obj.IsDestroyed)
        {
            return;
        }

        MarkDestroying(obj);
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys an object after this many seconds of scaled time.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (!(delaySeconds > 0f))
        {
            Destroy(obj);
            return;
        }

        _delayedDestroy.Add((obj, GenerationOf(obj), Time.Time + delaySeconds));
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.SceneObjectOrNull is null)
        {
            return;
        }

        _componentDestroyQueue.Add(component);
    }

    /// <summary>Keeps a root object (and so its subtree) when a scene is loaded.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Transform.Parent is not null)
        {
            obj.Transform.SetParent(null);
        }

        obj.SurvivesSceneLoad = true;
    }

    /// <summary>The first component of type T in the scene: roots in order, each depth first.</summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var r in _roots)
        {
            if (r.IsDestroyed)
            {
                continue;
            }

            var found = r.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        foreach (var r in _roots)
        {
            if (!r.IsDestroyed)
            {
                r.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    /// <summary>Calls a game callback, logging (or, in tests, rethrowing) what it throws.</summary>
    public void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex) when (!_throwOnError && ex is not OutOfMemoryException)
        {
            Log.Error($"Error in {what}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>Sends every queued input and frame edge to a recorder (one at a time), or to none.</summary>
    internal void SetInputSink(IInputSink? sink)
    {
        _inputSink = sink;
        Pointer.Sink = sink;
        Keyboard.Sink = sink;
    }

    internal IInputSink? InputSink => _inputSink;

    internal long NextObjectId() => ++_nextObjectId;

    internal int GenerationOf(SceneObject obj) => obj.Generation;

    internal void OnObjectCreated(SceneObject obj) => _recording?.Objects.Add(obj);

    /// <summary>
    /// The subtree of <paramref name="top"/> changed what lies above it (it moved, or a canvas came or went at its top):
    /// the canvases in it, and only those, ask again whether they are roots.
    /// </summary>
    internal static void CanvasesMoved(Transform top, bool includeTop)
    {
        if (includeTop)
        {
            var components = top.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UI.Canvas canvas)
                {
                    canvas.ForgetRoot();
                }
            }
        }

        for (var i = 0; i < top.ChildCount; i++)
        {
            CanvasesMoved(top.GetChild(i), true);
        }
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void RegisterCamera(Camera c)
    {
        if (!_cameras.Contains(c))
        {
            _cameras.Add(c);
        }
    }

    internal void UnregisterCamera(Camera c) => _cameras.Remove(c);

    internal void OnComponentAdded(Component c)
    {
        c.Order = ++_nextComponentOrder;
        _recording?.Components.Add(c);
        if (c is UI.RectTransform)
        {
            // Seen by layout at once, awake or not: the canvases below look above them again.
            c.Transform.MarkLayoutChanged();
            CanvasesMoved(c.Transform, includeTop: false);
        }

        if (Overrides(c.GetType(), nameof(Component.Update)) && c.UpdatesIn(this))
        {
            _updatables.Add(c);
        }

        if (_buildDepth > 0)
        {
            _buildPending.Add(c);
        }
        else if (c.SceneObject.ActiveInHierarchy)
        {
            Wake(c);
        }
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (!c.IsAwake)
            {
                if (_buildDepth == 0)
                {
                    Wake(c);
                }
            }
            else if (c.Enabled && !c.IsEnabledCalled)
            {
                Enable(c);
            }
        }
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsEnabledCalled)
            {
                Disable(c);
            }
        }

        Routines.StopAllOf(obj);
    }

    internal void OnComponentEnabledChanged(Component c, bool enabled)
    {
        if (enabled && !c.IsEnabledCalled)
        {
            Enable(c);
        }
        else if (!enabled && c.IsEnabledCalled)
        {
            Disable(c);
        }
    }

    /// <summary>Destroys every root object that does not survive scene loads, at once.</summary>
    internal void DestroySceneObjectsForLoad()
    {
        foreach (var r in _roots.ToArray())
        {
            if (!r.SurvivesSceneLoad)
            {
                Destroy(r);
            }
        }

        FlushDestroyed();
    }

    private static readonly Dictionary<(Type, string), bool> OverrideCache = [];
    private static readonly Lock OverrideGate = new();

    private static bool Overrides(Type type, string method)
    {
        lock (OverrideGate)
        {
            if (!OverrideCache.TryGetValue((type, method), out var yes))
            {
                var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
                yes = m is not null && m.DeclaringType != typeof(Component);
                OverrideCache[(type, method)] = yes;
            }

            return yes;
        }
    }

    /// <summary>
    /// One lifecycle call, reported like <see cref="Guard"/>; without a delegate or a message made in
    /// advance, since objects wake and leave every frame in a busy battle.
    /// </summary>
    private void Call(Component c, Lifecycle step)
    {
        try
        {
            switch (step)
            {
                case Lifecycle.Awake:
                    c.Awake();
                    break;
                case Lifecycle.OnEnable:
                    c.OnEnable();
                    break;
                case Lifecycle.Start:
                    c.Start();
                    break;
                case Lifecycle.OnDisable:
                    c.OnDisable();
                    break;
                default:
                    c.OnDestroy();
                    break;
            }
        }
        catch (Exception ex) when (!_throwOnError && ex is not OutOfMemoryException)
        {
            Log.Error($"Error in {c.GetType().Name}.{step} on '{c.SceneObjectOrNull?.Name}': {ex.GetType().Name}: {ex.Message}");
        }
    }

    private void Wake(Component c)
    {
        c.IsAwake = true;
        Call(c, Lifecycle.Awake);
        if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy && !c.IsEnabledCalled)
        {
            Enable(c);
        }
    }

    private void Enable(Component c)
    {
        c.IsEnabledCalled = true;
        Call(c, Lifecycle.OnEnable);
        if (!c.HasStarted && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void Disable(Component c)
    {
        c.IsEnabledCalled = false;
        Call(c, Lifecycle.OnDisable);
    }

    private void RunStarts()
    {
        // Components made during a Start wait for the next frame, as they were not there when this step began.
        if (_startQueue.Count == 0)
        {
            return;
        }

        _startNow.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startNow)
        {
            c.StartQueued = false;
            if (c.HasStarted || c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                // One that is disabled now is queued again when it is next enabled.
                continue;
            }

            if (c.SceneObject.IsDestroying)
            {
                // Replaced before its first frame: it never ran, so it does not start on its way out.
                continue;
            }

            c.HasStarted = true;
            Call(c, Lifecycle.Start);
        }

        _startNow.Clear();
    }

    private void RunUpdates()
    {
        // Destroyed components leave the list here, in the one pass that reads every entry anyway; order is kept.
        // Those added during the pass are appended past the end it started with and wait for the next frame.
        var count = _updatables.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            // Fetched ahead in two stages, as the navigation pass does: the component, then its transform. An enemy's
            // flags lie past its third cache line, a soldier's state often in its third, a transform's end in its fourth.
            // The second stage reads the component itself, so it comes well after the first: many entries here are
            // skipped or do little (an animator's clock), and four apart the component was often still on its way.
            if (i + 16 < count)
            {
                Prefetch.Object(_updatables[i + 16], 4);
            }

            if (i + 4 < count)
            {
                Prefetch.Object(_updatables[i + 4].TransformOrNull, 4);
            }

            var c = _updatables[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (kept != i)
            {
                _updatables[kept] = c;
            }

            kept++;

            // On its way out, as for its routines and trigger contacts: an Update now could reach whatever
            // replaces it (an enemy of a level just restarted would join the new level's battlefield).
            if (!c.HasStarted || !c.IsEnabledCalled || c.ObjectDestroying)
            {
                continue;
            }

            try
            {
                c.Update();
            }
            catch (Exception ex) when (!_throwOnError && ex is not OutOfMemoryException)
            {
                Log.Error($"Error in {c.GetType().Name}.Update on '{c.SceneObject.Name}': {ex.GetType().Name}: {ex.Message}");
            }
        }

        if (kept != count)
        {
            _updatables.RemoveRange(kept, count - kept);
        }

        // Their components are out of the list now, so coming back cannot put them in it twice.
        for (var i = 0; i < _comingSpares.Count; i++)
        {
            var obj = _comingSpares[i];
            var pool = _recycled[obj].Shape.Pool;
            if (!_spares.TryGetValue(pool, out var spares))
            {
                spares = new Stack<SceneObject>();
                _spares[pool] = spares;
            }

            if (spares.Count < MaxSparesPerTemplate)
            {
                spares.Push(obj);
            }
            else
            {
                _recycled.Remove(obj);
            }
        }

        _comingSpares.Clear();
    }

    private void MarkDestroying(SceneObject obj)
    {
        obj.IsDestroying = true;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            comps[i].ObjectDestroying = true;
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            MarkDestroying(t.GetChild(i).SceneObject);
        }
    }

    private void ProcessDelayedDestroy()
    {
        for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, generation, at) = _delayedDestroy[i];
            if (obj.IsDestroyed || GenerationOf(obj) != generation)
            {
                _delayedDestroy.RemoveAt(i);
            }
            else if (Time.Time + 1e-9 >= at)
            {
                _delayedDestroy.RemoveAt(i);
                Destroy(obj);
            }
        }
    }

    private void FlushDestroyed()
    {
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = Take(_componentLists, _componentDestroyQueue);
                foreach (var c in comps)
                {
                    if (c.IsDestroyed)
                    {
                        continue;
                    }

                    var owner = c.SceneObject;
                    DestroyComponent(c);
                    owner.RemoveComponent(c);
                }

                Give(_componentLists, comps);
            }

            if (_destroyQueue.Count > 0)
            {
                var objs = Take(_objectLists, _destroyQueue);
                foreach (var obj in objs)
                {
                    if (obj.IsDestroyed)
                    {
                        continue;
                    }

                    var parent = obj.Transform.Parent;
                    if (parent is null)
                    {
                        _roots.Remove(obj);
                    }
                    else
                    {
                        parent.DetachChildForDestroy(obj.Transform);
                    }

                    DestroyTree(obj);
                }

                Give(_objectLists, objs);
            }
        }
    }

    /// <summary>
    /// Moves a queue's entries into a spare list, so callbacks may queue more while these are handled
    /// (and handle them re-entrantly) without a new array every frame.
    /// </summary>
    private static List<T> Take<T>(Stack<List<T>> spares, List<T> queue)
    {
        var list = spares.Count > 0 ? spares.Pop() : new List<T>(queue.Count);
        list.AddRange(queue);
        queue.Clear();
        return list;
    }

    private static void Give<T>(Stack<List<T>> spares, List<T> list)
    {
        list.Clear();
        spares.Push(list);
    }

    private void DestroyTree(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i].IsEnabledCalled && !comps[i].IsDestroyed)
            {
                Disable(comps[i]);
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            DestroyTree(t.GetChild(i).SceneObject);
        }

        for (var i = 0; i < comps.Count; i++)
        {
            if (!comps[i].IsDestroyed)
            {
                DestroyComponent(comps[i]);
            }
        }

        Tweens.OnObjectDestroyed(obj);
        obj.IsDestroying = true;
        obj.IsDestroyed = true;

        // Also one destroyed with what it was put under: the trees below are done by now, so one built inside another
        // is kept on its own before the outer one lets go of it.
        if (_recycled.Count > 0 && _recycled.TryGetValue(obj, out var instance))
        {
            KeepIfIntact(obj, instance);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsEnabledCalled)
        {
            Disable(c);
        }

        if (c.IsAwake)
        {
            Call(c, Lifecycle.OnDestroy);
        }

        Routines.OnComponentDestroyed(c);
        c.IsDestroyed = true;
        // A whole tree on its way out takes the canvases below this one with it.
        if (c is UI.Canvas or UI.RectTransform && !c.SceneObject.IsDestroying)
        {
            c.Transform.MarkLayoutChanged();
            CanvasesMoved(c.Transform, includeTop: false);
        }
    }

    /// <summary>
    /// An instance of a recyclable template: where it goes back to; its objects in creation order (the root first),
    /// each one's parent among them, component count and built look; its components in the order they were added.
    /// </summary>
    private sealed class Instance(Template template, Shape shape, SceneObject[] objects, Component[] components)
    {
        /// <summary>The template it was last made by.</summary>
        public Template Template { get; set; } = template;

        public Shape Shape { get; } = shape;

        public SceneObject[] Objects { get; } = objects;

        public Component[] Components { get; } = components;
    }

    /// <summary>
    /// The tree a recyclable template builds: each object's parent among them, its component count and its built look,
    /// and the types of the components in the order they were added; and the pool its spares go to.
    /// </summary>
    private sealed record Shape(object Pool, int[] Parents, int[] ComponentCounts, Type[] ComponentTypes, SceneObject.BuiltLook[] Looks)
    {
        public bool SameTree(Shape other) =>
            Parents.AsSpan().SequenceEqual(other.Parents) && ComponentCounts.AsSpan().SequenceEqual(other.ComponentCounts) && ComponentTypes.AsSpan().SequenceEqual(other.ComponentTypes);
    }

    /// <summary>What a fresh build of a recyclable template makes, as it makes it.</summary>
    private sealed class Recording
    {
        public List<SceneObject> Objects { get; } = [];

        public List<Component> Components { get; } = [];
    }
}
