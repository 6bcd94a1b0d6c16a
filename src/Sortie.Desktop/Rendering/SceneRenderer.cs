using System.Numerics;
using Raylib_cs;
using Sortie.Engine.Animation;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using EngineColor = Sortie.Engine.Core.Color;
using RayColor = Raylib_cs.Color;
using Transform = Sortie.Engine.Core.Transform;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// Draws the World's 3D scene through its main camera: every visible mesh renderer as its model, instanced
/// per mesh; outlines as an inflated back-face hull; soft shadows, colour emblems, particle chunks and
/// trails. It walks the scene once a frame and keeps every list it fills, so a steady frame allocates nothing.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    // Raylib's names for which faces culling removes.
    private const int CullFront = 0;
    private const int CullBack = 1;

    private const float ShadowHeight = 0.012f;

    private const float FogStart = 40f;
    private const float FogEnd = 110f;

    // Merged figures in a frame from which the next frame draws them by the side they are seen from.
    private const int CrowdBySide = 256;

    private readonly ModelLibrary _models;
    private readonly SceneShaders _shaders;
    private readonly SpriteAtlas _atlas;
    private readonly List<InstanceList> _opaque = [];
    private readonly List<InstanceList> _translucent = [];
    private readonly List<InstanceList> _outlines = [];
    private readonly List<InstanceList> _scenery = [];
    private readonly SceneryCache? _sceneryCache;
    private readonly Action<List<InstanceList>, bool> _drawScenery;
    // Room from the start for what a level shows, so its first frames grow nothing.
    private readonly List<ParticleEmitter> _emitters = new(32);
    private readonly List<TrailRenderer> _trails = new(32);
    private readonly List<(Vector3 Position, float Radius, float Alpha)> _shadows = new(128);
    private readonly List<(Vector3 Position, float Size, SpriteRegion Sprite)> _emblems = new(64);
    private readonly CrowdImpostors _impostors;
    private readonly SceneWalk _walk = new();
    private readonly List<List<Placing>> _placedRuns = [];
    private double _time;
    private bool _kept;
    private bool _sky;
    private int _figures;
    private bool _bySide;
    private float _pixelsToWorld;

    public SceneRenderer(ModelLibrary models, SceneShaders shaders, SpriteAtlas atlas)
    {
        _models = models;
        _shaders = shaders;
        _atlas = atlas;
        _sceneryCache = SceneryCache.Usable ? new SceneryCache() : null;
        _impostors = new CrowdImpostors(models);
        _drawScenery = DrawScenery;
        _walk.RunsFound = MakeRoomForRuns;
        _walk.RunWalked = PlaceRun;
        NativeHeap.KeepFreedMemory();
    }

    /// <summary>How many times the kept picture of the scenery was drawn again; 0 where none is kept.</summary>
    public int SceneryRedraws => _sceneryCache?.Redraws ?? 0;

    /// <summary>The camera of the last frame drawn; the interface places world-space canvases with it.</summary>
    public CameraRig Rig { get; private set; }

    public bool HasCamera { get; private set; }

    /// <summary>The field of view of the last frame's camera, in degrees.</summary>
    public float FieldOfView { get; private set; } = 60f;

    /// <summary>The threads the scene is walked on, which the interface shares out its own reading of the scene to.</summary>
    public WorkerCrew Crew => _walk.Crew;

    /// <summary>Interface particle emitters met on the walk; the interface draws them over the canvases.</summary>
    public List<UiParticleEmitter> UiEmitters { get; } = new(8);

    /// <summary>Called between draw calls; the host polls input there, so a long frame has no long deaf spell.</summary>
    public Action? BetweenDraws { get; set; }

    /// <summary>A small shift of the eye for this frame only (the haptics nudge).</summary>
    public Vector3 Nudge { get; set; }

    /// <summary>Takes this frame's camera (with the nudge), which the interface places its world-space canvases with before the scene is drawn.</summary>
    public void Aim(World world)
    {
        var camera = world.MainCamera;
        HasCamera = camera is not null && !camera.IsDestroyed;
        if (!HasCamera)
        {
            return;
        }

        var t = camera!.Transform;
        FieldOfView = camera.FieldOfView;
        Rig = new CameraRig(t.Position + Nudge, t.Rotation, camera.FieldOfView, world.Screen.Aspect, camera.NearClip, camera.FarClip);
    }

    /// <summary>
    /// Walks the scene through the camera <see cref="Aim"/> took this frame and puts the kept picture of its scenery
    /// on the screen. The copy is made on the spot, once the rasteriser has finished all it was given, so it goes
    /// first in a frame: after the interface's own picture was handed over, it would wait for that to be drawn.
    /// </summary>
    public void Begin(World world)
    {
        UiEmitters.Clear();
        _kept = false;
        if (!HasCamera)
        {
            return;
        }

        var camera = world.MainCamera!;

        // The sky is only painted when the top of the view rises above the horizon; the game's camera looks down at the ground.
        var topOfView = Vector3.Transform(new Vector3(0f, MathF.Tan(camera.FieldOfView * MathF.PI / 360f), 1f), camera.Transform.Rotation);
        _sky = topOfView.Y > 0f;
        _time = world.Time.Time;
        _pixelsToWorld = 2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / world.Screen.Height;
        Collect(world);
        _impostors.Bake();

        _shaders.SetScene(Rig.Position, Palette.Rgb(Palette.SkyBottom), FogStart, FogEnd);
        _kept = _sceneryCache is not null && HasAny(_scenery) && _sceneryCache.Draw(_scenery, Rig.View, Rig.Projection, _sky, _drawScenery);
        if (_kept)
        {
            // The copy can hold the main thread a while on a software renderer; a press in it must not wait for the next poll.
            BetweenDraws?.Invoke();
        }
    }

    /// <summary>Draws the scene <see cref="Begin"/> walked, over its scenery.</summary>
    public unsafe void Draw(World world)
    {
        var width = world.Screen.Width;
        var height = world.Screen.Height;
        if (!HasCamera)
        {
            Raylib.ClearBackground(Palette.Ray(Palette.SkyBottom));
            Raylib.DrawRectangleGradientV(0, 0, width, height, Palette.Ray(Palette.SkyTop), Palette.Ray(Palette.SkyBottom));
            CollectInterfaceOnly(world);
            return;
        }

        var kept = _kept;
        var sky = _sky;
        var fog = Palette.Rgb(Palette.SkyBottom);

        // The kept picture covers the whole window, colour and depth, so the window is only cleared without it.
        // A software renderer clears the depth around the stencil it keeps, word by word, and the copy then has to
        // wait for that clear to be finished before it can overwrite it.
        if (!kept)
        {
            Raylib.ClearBackground(Palette.Ray(Palette.SkyBottom));
        }

        if (!kept && sky)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, Palette.Ray(Palette.SkyTop), Palette.Ray(Palette.SkyBottom));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var projection = Rig.Projection;
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var view = Rig.View;
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();

        // The view flips z, which turns every triangle's winding: the faces that point away are the "front" ones now.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        DrawInstances(_opaque, _shaders.LitMaterial);
        if (_impostors.Count > 0)
        {
            _impostors.Draw(Rig.Position, fog, new Vector2(FogStart, FogEnd));
            Rlgl.SetCullFace(CullFront);
            BetweenDraws?.Invoke();
        }

        if (!kept)
        {
            DrawInstances(_scenery, _shaders.LitMaterial);
        }

        Rlgl.SetCullFace(CullBack);
        DrawInstances(_outlines, _shaders.OutlineMaterial);
        Rlgl.SetCullFace(CullFront);

        // The solid part of the scene goes to the rasteriser now: a software renderer draws nothing of a scene until
        // it is handed over, so its threads draw the figures while this one sends the rest and the interface.
        Rlgl.DrawRenderBatchActive();
        GlFlush.Run();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawShadows();
        DrawInstances(_translucent, _shaders.LitMaterial);
        DrawEmblems();
        DrawTrails();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        _sceneryCache?.Dispose();
        _impostors.Dispose();
        _walk.Dispose();
    }

    private static Matrix4x4 WithColor(in Matrix4x4 world, Vector4 color)
    {
        // The shader reads the colour from the bottom row of the column-major matrix raylib sends.
        var m = Matrix4x4.Transpose(world);
        m.M41 = color.X;
        m.M42 = color.Y;
        m.M43 = color.Z;
        m.M44 = color.W;
        return m;
    }

    private void CollectInterfaceOnly(World world)
    {
        _walk.WalkInterface(world.Roots);
        Take(_walk.Entries);
    }

    private void Collect(World world)
    {
        EnsureLists();
        for (var i = 0; i < _opaque.Count; i++)
        {
            _opaque[i].Clear();
            _translucent[i].Clear();
            _outlines[i].Clear();
            _scenery[i].Clear();
        }

        // Each side a figure is seen from is a draw of its own, which pays only where a crowd shares them.
        _bySide = _figures >= CrowdBySide;
        _figures = 0;
        _impostors.Clear();
        _emitters.Clear();
        _trails.Clear();
        _shadows.Clear();
        _emblems.Clear();
        _walk.Walk(world.Roots);
        Take(_walk.Entries);
        for (var i = 0; i < _emitters.Count; i++)
        {
            AddParticles(_emitters[i]);
        }
    }

    private const int ParticleRoom = 512;

    private void EnsureLists()
    {
        while (_opaque.Count < _models.Meshes.Count)
        {
            // Every particle is a chunk: room at once for the bursts a level keeps ready, which a few deaths together fill.
            _opaque.Add(new InstanceList(_opaque.Count == _models.Chunk ? ParticleRoom : InstanceList.DefaultCapacity));
            _translucent.Add(new InstanceList());
            _outlines.Add(new InstanceList());
            _scenery.Add(new InstanceList());
        }
    }

    /// <summary>Adds what the walk found, in the walk's order, with what a run's workers placed (null where none did).</summary>
    private void Take(List<SceneWalk.Found> entries, List<Placing>? placed = null)
    {
        // A run's placings are its renderers', in order.
        var next = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var found = entries[i];
            switch (found.Kind)
            {
                case SceneWalk.Kind.Renderer when placed is not null && placed[next++] is { Model: not null } placing:
                    AddRenderer(placing);
                    break;
                case SceneWalk.Kind.Renderer:
                    Place(found, onWindowThread: true, out var here);
                    AddRenderer(here);
                    break;
                case SceneWalk.Kind.Emitter:
                    _emitters.Add((ParticleEmitter)found.Component!);
                    break;
                case SceneWalk.Kind.Trail:
                    _trails.Add((TrailRenderer)found.Component!);
                    break;
                case SceneWalk.Kind.UiEmitter:
                    UiEmitters.Add((UiParticleEmitter)found.Component!);
                    break;
                case SceneWalk.Kind.Run:
                    Take(_walk.RunEntries(found.Run), _placedRuns[found.Run]);
                    break;
            }
        }
    }

    /// <summary>
    /// Works out what drawing a renderer takes from the scene and the camera alone, reading nothing any other
    /// renderer's placing writes: a crowd's are placed on the walk's workers, each run as soon as it is walked. False,
    /// and nothing placed, for a tray or a wall away from the window thread: a new size of one builds its model there.
    /// </summary>
    private bool Place(in SceneWalk.Found found, bool onWindowThread, out Placing placing)
    {
        placing = default;
        var (renderer, meshName, animator, outline) = ((Renderer)found.Component!, found.Mesh!, found.Animator, found.Outline);
        Transform t = found.Transform!;
        var scale = t.LossyScale;
        if (!onWindowThread && meshName is "Tray" or "Wall")
        {
            return false;
        }

        var model = _models.Resolve(meshName, scale);
        var world = model.SizedToObject
            ? Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position)
            : t.LocalToWorldMatrix;

        var body = Matrix4x4.Identity;
        var hand = Matrix4x4.Identity;
        if (model.Kind == ModelKind.Figure)
        {
            PoseFigure(animator, t.SceneObject.Id, out body, out hand);
        }
        else if (model.Kind == ModelKind.Blob)
        {
            PoseBlob(t.SceneObject.Id, out body);
            hand = body;
        }

        var material = renderer.Material;
        var tint = material is null ? (Vector4?)null : Palette.Vector(material.Color);
        var glow = material is null ? Vector3.Zero : new Vector3(material.Emission.R, material.Emission.G, material.Emission.B);
        var outlineWidth = 0f;
        var outlineColor = Vector4.Zero;
        if (outline is not null)
        {
            var depth = MathF.Max(0.5f, Vector3.Dot(t.Position - Rig.Position, Rig.Forward));
            outlineWidth = outline.Width * depth * _pixelsToWorld;
            outlineColor = Palette.Vector(outline.Color);
        }

        // Merged, every part takes the instance colour; the parts of their own colour have it in their vertices.
        var merged = model.Merged is not null && outlineWidth <= 0f && glow == Vector3.Zero
            && (tint ?? model.Merged[0].Color) is { W: >= 0.999f, X: <= 1f, Y: <= 1f, Z: <= 1f };
        var pixelsPerUnit = 0f;
        var handsUp = false;
        if (merged && model.Lods.Length > 0)
        {
            var depth = Vector3.Dot(t.Position - Rig.Position, Rig.Forward);
            var size = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            pixelsPerUnit = depth > 0.1f ? size / (depth * _pixelsToWorld) : float.PositiveInfinity;

            // In a crowd a small figure is its picture, but for one cheering with its hands up, which the picture has down.
            handsUp = model.Kind == ModelKind.Figure && (hand.M42 >= 0.1f || hand.M11 >= 1.01f);
        }

        placing = new Placing
        {
            Model = model,
            World = world,
            Body = body,
            Hand = hand,
            Tint = tint,
            Glow = glow,
            OutlineWidth = outlineWidth,
            OutlineColor = outlineColor,
            Merged = merged,
            PixelsPerUnit = pixelsPerUnit,
            HandsUp = handsUp,
        };

        if (model.ShadowRadius > 0f && renderer.CastShadows)
        {
            var position = t.Position;
            var lift = MathF.Max(0f, position.Y);
            var radius = model.ShadowRadius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * (1f - (MathF.Min(lift, 2f) * 0.18f));
            placing.Shadow = (position with { Y = ShadowHeight }, radius, 0.34f * Math.Clamp(1f - (lift / 2.5f), 0.3f, 1f));
            placing.HasShadow = true;
        }

        if (model.EmblemAnchor is { } anchor && material?.Texture is { } texture && _atlas.TryGet(texture, out var emblem))
        {
            var at = Vector3.Transform(anchor, body * world);
            var toEye = Rig.Position - at;
            if (toEye.LengthSquared() > 1e-6f)
            {
                at += Vector3.Normalize(toEye) * model.EmblemLift;
            }

            placing.Emblem = (at, model.EmblemSize * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), emblem);
            placing.HasEmblem = true;
        }

        return true;
    }

    /// <summary>Adds a placed renderer to this frame's lists, in the walk's order: as its picture in a crowd, else part by part.</summary>
    private void AddRenderer(in Placing placing)
    {
        // A tray or wall of a new size has just added its mesh.
        EnsureLists();
        var (model, world, body, hand, tint, glow) = (placing.Model, placing.World, placing.Body, placing.Hand, placing.Tint, placing.Glow);
        var (outlineWidth, outlineColor, merged, pixelsPerUnit) = (placing.OutlineWidth, placing.OutlineColor, placing.Merged, placing.PixelsPerUnit);
        var parts = merged ? model.Merged! : model.Parts;
        _figures += merged ? 1 : 0;
        if (merged && model.Lods.Length > 0)
        {
            if (_bySide && pixelsPerUnit <= CrowdImpostors.MaxPixelsPerUnit && !placing.HandsUp && _impostors.Ready()
                && _impostors.TryAdd(model, world, body, tint ?? model.Merged![0].Color, Rig.Position))
            {
                parts = [];
            }
            else
            {
                var lods = model.Lods;
                for (var i = 0; i < lods.Length; i++)
                {
                    if (pixelsPerUnit <= lods[i].PixelsPerUnit)
                    {
                        parts = lods[i].Parts;
                        break;
                    }
                }
            }
        }

        for (var p = 0; p < parts.Length; p++)
        {
            ref readonly var part = ref parts[p];
            var pose = part.Motion switch
            {
                PartMotion.Body => body,
                PartMotion.Hand => hand * body,
                _ => Matrix4x4.Identity,
            };
            var placed = part.Local * pose * world;
            var color = (part.Tinted && tint is { } m ? m : part.Color) * part.Shade;
            color = new Vector4(Vector3.Min(new Vector3(color.X, color.Y, color.Z) + glow, Vector3.One), color.W);
            if (color.W <= 0.002f)
            {
                continue;
            }

            var list = color.W < 0.999f ? _translucent[part.Mesh]
                : model.Scenery && _sceneryCache is not null ? _scenery[part.Mesh]
                : merged && _bySide ? _opaque[FacingMesh(part.Mesh, placed)]
                : _opaque[part.Mesh];
            list.Add(WithColor(placed, color));
            if (outlineWidth > 0f && part.Motion != PartMotion.None)
            {
                var o = Matrix4x4.Transpose(placed);
                o.M41 = outlineWidth;
                o.M42 = outlineColor.X;
                o.M43 = outlineColor.Y;
                o.M44 = outlineColor.Z;
                _outlines[part.Mesh].Add(o);
            }
        }

        if (placing.HasShadow)
        {
            _shadows.Add(placing.Shadow);
        }

        if (placing.HasEmblem)
        {
            _emblems.Add(placing.Emblem);
        }
    }

    private void MakeRoomForRuns(int runs)
    {
        while (_placedRuns.Count < runs)
        {
            _placedRuns.Add([]);
        }
    }

    /// <summary>Places a run's renderers on the thread that walked it, while their objects are fresh in its cache.</summary>
    private void PlaceRun(int run)
    {
        var entries = _walk.RunEntries(run);
        var placed = _placedRuns[run];
        placed.Clear();
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Kind == SceneWalk.Kind.Renderer)
            {
                Place(entries[i], onWindowThread: false, out var placing);
                placed.Add(placing);
            }
        }
    }

    /// <summary>What <see cref="Place"/> worked out for one renderer.</summary>
    private struct Placing
    {
        public Model Model;
        public Matrix4x4 World;
        public Matrix4x4 Body;
        public Matrix4x4 Hand;
        public Vector4? Tint;
        public Vector3 Glow;
        public float OutlineWidth;
        public Vector4 OutlineColor;
        public bool Merged;
        public float PixelsPerUnit;
        public bool HandsUp;
        public bool HasShadow;
        public (Vector3 Position, float Radius, float Alpha) Shadow;
        public bool HasEmblem;
        public (Vector3 Position, float Size, SpriteRegion Sprite) Emblem;
    }

    /// <summary>A merged figure's mesh without the faces turned away from the eye, where the placing keeps the winding.</summary>
    private int FacingMesh(int mesh, in Matrix4x4 placed)
    {
        if (placed.GetDeterminant() <= 0f || !Matrix4x4.Invert(placed, out var inverse))
        {
            return mesh;
        }

        var facing = _models.SeenFrom(mesh, Vector3.Transform(Rig.Position, inverse));

        // The first sight of a figure from a new side has just made its mesh.
        EnsureLists();
        return facing;
    }

    /// <summary>
    /// A soldier's pose from its animator: a hop and a lean while running, a tuck in the air, a double hop
    /// with hands up when it cheers (the "Ready" trigger), and a slow breath otherwise.
    /// </summary>
    private void PoseFigure(Animator? animator, long id, out Matrix4x4 body, out Matrix4x4 hand)
    {
        body = Matrix4x4.Identity;
        hand = Matrix4x4.Identity;
        var phase = (id % 23) * 0.61f;
        var time = animator?.Time ?? _time;
        var running = false;
        var jumping = false;
        var cheer = double.PositiveInfinity;
        if (animator is not null)
        {
            for (var i = 0; i < animator.ParameterCount; i++)
            {
                var parameter = animator.GetParameter(i);
                switch (parameter.Name)
                {
                    case "Running" when parameter.Kind == AnimatorParameterKind.Bool:
                        running = parameter.BoolValue;
                        break;
                    case "Jumping" when parameter.Kind == AnimatorParameterKind.Bool:
                        jumping = parameter.BoolValue;
                        break;
                    case "Ready" when parameter.Kind == AnimatorParameterKind.Trigger:
                        cheer = animator.Time - parameter.LastFiredTime;
                        break;
                }
            }
        }

        var t = (float)time;
        if (jumping)
        {
            body = Matrix4x4.CreateScale(1.1f, 0.8f, 1.1f);
        }
        else if (running)
        {
            var bob = MathF.Abs(MathF.Sin((t * 13f) + phase)) * 0.13f;
            body = Matrix4x4.CreateRotationZ(MathF.Sin((t * 6.5f) + phase) * 0.1f)
                * Matrix4x4.CreateRotationX(0.16f)
                * Matrix4x4.CreateTranslation(0f, bob, 0f);
            hand = Matrix4x4.CreateTranslation(0f, 0.05f, MathF.Sin((t * 13f) + phase) * 0.06f);
        }
        else
        {
            body = Matrix4x4.CreateScale(1f, 1f + (0.018f * MathF.Sin((t * 2.4f) + phase)), 1f);
        }

        const float cheerLength = 1.1f;
        if (cheer is >= 0 and < cheerLength)
        {
            var age = (float)cheer;
            var fade = 1f - (age / cheerLength);
            var hop = MathF.Abs(MathF.Sin(age * MathF.Tau / cheerLength)) * 0.3f * fade;
            body *= Matrix4x4.CreateTranslation(0f, hop, 0f);
            var raise = Math.Clamp(MathF.Min(age * 8f, fade * 4f), 0f, 1f);
            hand = Matrix4x4.CreateScale(1f + (0.2f * raise), 1f, 1f) * Matrix4x4.CreateTranslation(0f, 0.52f * raise, 0f);
        }
    }

    private void PoseBlob(long id, out Matrix4x4 body)
    {
        var s = MathF.Sin(((float)_time * 5.5f) + ((id % 19) * 0.83f)) * 0.032f;
        body = Matrix4x4.CreateScale(1f + s, 1f - (1.6f * s), 1f + s);
    }

    /// <summary>World particles as small tumbling cubes; a fading particle shrinks rather than turning see-through.</summary>
    private void AddParticles(ParticleEmitter emitter)
    {
        var particles = emitter.Particles;
        var material = emitter.Material;
        var tint = material is null ? Vector4.One : Palette.Vector(material.Color);
        var list = _opaque[_models.Chunk];
        var axis = Vector3.Normalize(new Vector3(1f, 1f, 0.3f));
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var c = Palette.Vector(p.Color) * tint;
            var size = p.Size * MathF.Sqrt(Math.Clamp(c.W, 0f, 1f)) * 1.25f;
            if (size <= 0.001f)
            {
                continue;
            }

            var m = Matrix4x4.CreateScale(size)
                * Matrix4x4.CreateFromAxisAngle(axis, (p.Rotation * MathF.PI / 180f) + (p.Age * 6f))
                * Matrix4x4.CreateTranslation(p.Position);
            list.Add(WithColor(m, c with { W = 1f }));
        }
    }

    private static bool HasAny(List<InstanceList> lists)
    {
        for (var i = 0; i < lists.Count; i++)
        {
            if (lists[i].Count > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The scenery into the kept picture, culled and lit as the rest of the scene, ground last.</summary>
    private void DrawScenery(List<InstanceList> scenery, bool mirrored)
    {
        // A mirrored picture turns every triangle's winding once more.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
        DrawInstances(scenery, _shaders.LitMaterial);
        Rlgl.SetCullFace(CullBack);
    }

    private void DrawInstances(List<InstanceList> lists, Raylib_cs.Material material)
    {
        DrawInstances(lists, material, backdrop: false);
        DrawInstances(lists, material, backdrop: true);
    }

    private unsafe void DrawInstances(List<InstanceList> lists, Raylib_cs.Material material, bool backdrop)
    {
        var meshes = _models.Meshes;
        for (var i = 0; i < lists.Count; i++)
        {
            var list = lists[i];
            if (list.Count == 0 || _models.IsBackdrop(i) != backdrop)
            {
                continue;
            }

            fixed (Matrix4x4* transforms = list.Items)
            {
                Raylib.DrawMeshInstanced(meshes[i], material, transforms, list.Count);
            }

            BetweenDraws?.Invoke();
        }
    }

    private void DrawShadows()
    {
        var right = Vector3.UnitX;
        var forward = Vector3.UnitZ;
        Immediate.BeginQuads(_atlas.Texture);
        for (var i = 0; i < _shadows.Count; i++)
        {
            var (position, radius, alpha) = _shadows[i];
            Immediate.Quad(_atlas.Shadow, position, right * radius, forward * radius, new RayColor((byte)0, (byte)0, (byte)0, Palette.ToByte(alpha)));
        }

        Immediate.End();
    }

    private void DrawEmblems()
    {
        var right = Rig.Right;
        var up = Rig.Up;
        var white = new RayColor((byte)255, (byte)255, (byte)255, (byte)255);
        Immediate.BeginQuads(_atlas.Texture);
        for (var i = 0; i < _emblems.Count; i++)
        {
            var (position, size, sprite) = _emblems[i];
            var half = size / 2f;
            Immediate.Quad(sprite, position, right * half, up * half, white);
        }

        Immediate.End();
    }

    /// <summary>Trails as ribbons that thin and fade with age: flat on the ground near it, facing the camera above it.</summary>
    private void DrawTrails()
    {
        var solid = _atlas.Solid;
        var uv = new Vector2((solid.U0 + solid.U1) / 2f, (solid.V0 + solid.V1) / 2f);

        // A piece of ribbon is a quad: its corners, in this order, are numbered into the triangles it is made of.
        Immediate.BeginQuads(_atlas.Texture);
        for (var i = 0; i < _trails.Count; i++)
        {
            var trail = _trails[i];
            var count = trail.PointCount;
            if (count < 1)
            {
                continue;
            }

            var tint = Palette.Multiply(trail.Color, trail.Material?.Color ?? EngineColor.White);
            var head = trail.Transform.Position;
            for (var k = 0; k < count; k++)
            {
                var a = trail.GetPoint(k);
                var bPosition = k + 1 < count ? trail.GetPoint(k + 1).Position : head;
                var bTime = k + 1 < count ? trail.GetPoint(k + 1).Time : _time;
                var dir = bPosition - a.Position;
                if (dir.LengthSquared() < 1e-8f)
                {
                    continue;
                }

                var ageA = (float)(_time - a.Time);
                var ageB = (float)(_time - bTime);
                var sideA = Side(a.Position, dir) * (trail.GetWidthAtAge(ageA) / 2f);
                var sideB = Side(bPosition, dir) * (trail.GetWidthAtAge(ageB) / 2f);
                var alphaA = tint.A * Math.Clamp(1f - (ageA / trail.Time), 0f, 1f);
                var alphaB = tint.A * Math.Clamp(1f - (ageB / trail.Time), 0f, 1f);
                var colorA = Palette.Ray(tint with { A = alphaA });
                var colorB = Palette.Ray(tint with { A = alphaB });
                Rlgl.CheckRenderBatchLimit(4);
                Immediate.Color(colorA);
                Immediate.Vertex(a.Position - sideA, uv);
                Immediate.Color(colorB);
                Immediate.Vertex(bPosition - sideB, uv);
                Immediate.Vertex(bPosition + sideB, uv);
                Immediate.Color(colorA);
                Immediate.Vertex(a.Position + sideA, uv);
            }
        }

        Immediate.End();
    }

    private Vector3 Side(Vector3 at, Vector3 direction)
    {
        var across = at.Y < 0.6f ? Vector3.UnitY : Rig.Position - at;
        var side = Vector3.Cross(direction, across);
        return side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : Vector3.UnitX;
    }
}
