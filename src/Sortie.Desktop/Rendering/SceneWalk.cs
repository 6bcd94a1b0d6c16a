using Sortie.Engine.Animation;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.UI;
using Transform = Sortie.Engine.Core.Transform;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// Finds, in the order of a walk of the scene, what the scene renderer draws: each visible mesh renderer with the
/// animator and outline it takes from itself or an ancestor, the particle emitters and trails, and the interface's
/// particle emitters. Reading a scene object is mostly waiting for memory (its components, its transform and its
/// children lie apart), so where one object has many children (a crowd) its children are walked in runs on worker
/// threads at once, each run into a list of its own, and the lists are read in the walk's order after.
/// </summary>
/// <remarks>
/// The walk only reads the scene, which nothing changes while the window draws it; a run's objects are each read by
/// one thread. Tidying a transform's children (which reading them may do) is done for the object split before its
/// children are handed out.
/// </remarks>
internal sealed class SceneWalk : IDisposable
{
    // Children of one object from which they are walked in runs, and how many a run takes.
    private const int SplitAt = 256;
    private const int RunLength = 64;

    // Room from the start for a level's few hundred objects and for the first runs of one crowd.
    private readonly List<Found> _found = new(512);
    private readonly List<Run> _runs = new(8);
    private readonly List<List<Found>> _runFound = [new(RunLength), new(RunLength), new(RunLength), new(RunLength)];
    private readonly Action<int> _walkRun;

    public SceneWalk() => _walkRun = WalkRun;

    /// <summary>The threads the runs are walked on, free between walks for other reading of the scene.</summary>
    public WorkerCrew Crew { get; } = new("Scene walk");

    /// <summary>Called on the calling thread with the number of runs, before they are walked.</summary>
    public Action<int>? RunsFound { get; set; }

    /// <summary>
    /// Called with a run's number on the thread that walked it, as soon as it has: to read the run's objects while
    /// that thread has them in its cache. It must read nothing but the scene and write nothing another run reads.
    /// </summary>
    public Action<int>? RunWalked { get; set; }

    /// <summary>What a found entry stands for.</summary>
    public enum Kind : byte
    {
        Renderer,
        Emitter,
        Trail,
        UiEmitter,

        /// <summary>The place of a run's entries: <see cref="Found.Run"/>.</summary>
        Run,
    }

    /// <summary>The entries of the last walk, in its order; a <see cref="Kind.Run"/> entry stands for the run's own entries.</summary>
    public List<Found> Entries => _found;

    /// <summary>The entries a run found, in their order.</summary>
    public List<Found> RunEntries(int run) => _runFound[run];

    /// <summary>Finds only the interface's particle emitters, for a frame without a camera.</summary>
    public void WalkInterface(IReadOnlyList<SceneObject> roots)
    {
        _found.Clear();
        for (var i = 0; i < roots.Count; i++)
        {
            FindUiEmitters(roots[i].Transform, _found);
        }
    }

    public void Walk(IReadOnlyList<SceneObject> roots)
    {
        _found.Clear();
        _runs.Clear();
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i].Transform, null, null, _found, split: true);
        }

        if (_runs.Count == 0)
        {
            return;
        }

        while (_runFound.Count < _runs.Count)
        {
            _runFound.Add([]);
        }

        for (var i = 0; i < _runs.Count; i++)
        {
            _runFound[i].Clear();
        }

        RunsFound?.Invoke(_runs.Count);
        Crew.Run(_runs.Count, _walkRun);
    }

    public void Dispose() => Crew.Dispose();

    private static void FindUiEmitters(Transform t, List<Found> found)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiParticleEmitter { IsActiveAndEnabled: true } ui)
            {
                found.Add(new Found(Kind.UiEmitter, ui));
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            FindUiEmitters(t.GetChild(i), found);
        }
    }

    private void WalkRun(int run)
    {
        var (parent, start, end, animator, outline) = _runs[run];
        var found = _runFound[run];
        for (var i = start; i < end; i++)
        {
            Visit(parent.GetChild(i), animator, outline, found, split: false);
        }

        RunWalked?.Invoke(run);
    }

    private void Visit(Transform t, Animator? animator, Outline? outline, List<Found> found, bool split)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Animator a when a.IsActiveAndEnabled:
                    animator = a;
                    break;
                case Outline o when o.Visible:
                    outline = o;
                    break;
                case Canvas { RenderMode: CanvasRenderMode.ScreenSpaceOverlay }:
                    // Overlay canvases hold no meshes; their widgets are the interface's to draw.
                    FindUiEmitters(t, found);
                    return;
            }
        }

        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer { Visible: true, Mesh: { } mesh } mr:
                    found.Add(new Found(Kind.Renderer, mr, t, animator, outline, mesh));
                    break;
                case SkinnedMeshRenderer { Visible: true, Mesh: { } skinned } smr:
                    found.Add(new Found(Kind.Renderer, smr, t, animator, outline, skinned));
                    break;
                case ParticleEmitter { IsActiveAndEnabled: true } emitter:
                    found.Add(new Found(Kind.Emitter, emitter));
                    break;
                case TrailRenderer { Visible: true } trail:
                    found.Add(new Found(Kind.Trail, trail));
                    break;
                case UiParticleEmitter { IsActiveAndEnabled: true } ui:
                    found.Add(new Found(Kind.UiEmitter, ui));
                    break;
            }
        }

        var children = t.ChildCount;
        if (split && children >= SplitAt)
        {
            // Every run's transforms are placed under this one: worked out here, it is only read by their threads.
            _ = t.LossyScale;
            for (var start = 0; start < children; start += RunLength)
            {
                found.Add(new Found(Kind.Run, null, Run: _runs.Count));
                _runs.Add(new Run(t, start, Math.Min(children, start + RunLength), animator, outline));
            }

            return;
        }

        for (var i = 0; i < children; i++)
        {
            Visit(t.GetChild(i), animator, outline, found, split);
        }
    }

    /// <summary>One thing the walk found, with what it takes from where it was found.</summary>
    public readonly record struct Found(Kind Kind, Component? Component, Transform? Transform = null, Animator? Animator = null, Outline? Outline = null, string? Mesh = null, int Run = 0);

    private readonly record struct Run(Transform Parent, int Start, int End, Animator? Animator, Outline? Outline);
}
