using System.Numerics;
using Raylib_cs;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// Resolves the mesh names the World uses to models, built once on the GPU. Most models are a few parts
/// over a handful of shared meshes (a sphere, a rounded cube, a cylinder...), so every soldier, enemy and
/// eye in a frame lands in the same few instanced draws. Trays and the wall are built for each size they
/// come in. An unknown name draws as a cube.
/// </summary>
internal sealed class ModelLibrary : IDisposable
{
    private readonly List<Mesh> _meshes = [];
    private readonly List<bool> _backdrop = [];
    // Silhouette error, in pixels, that a figure drawn coarser for its distance may show at most.
    private const float LodError = 0.5f;

    // A figure's pose stretches it by up to this much (a jump, raised hands).
    private const float PoseMargin = 1.1f;

    // How deep inside another part, in the figure's units, a triangle must lie to be left out of a merged figure:
    // enough that no depth-buffer tie can let it show through.
    private const float HiddenMargin = 0.002f;

    // Pixels a unit of the figure's own size covers, up to which each coarser version is drawn. Close steps: a
    // figure is drawn with the version built for the nearest size above its own, not one made for twice it.
    private static readonly float[] LodPixelsPerUnit = [12f, 16f, 20f, 24f, 28f, 32f, 36f, 40f, 44f, 48f, 56f, 64f];

    private readonly Dictionary<int, Action<MeshData, float>> _shapes = [];
    private readonly Dictionary<int, FacingBody> _facing = [];
    private readonly Dictionary<Model, (Vector4, Vector3, Vector3)> _bounds = [];
    private readonly Dictionary<string, Model> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<(int, int, int), Model> _trays = [];
    private readonly Dictionary<(int, int, int), Model> _walls = [];
    private readonly Func<Vector3, Model> _buildTray;
    private readonly Func<Vector3, Model> _buildWall;
    private readonly int _sphere;
    private readonly int _bead;
    private readonly int _roundCube;
    private readonly int _cylinder;
    private readonly int _dome;
    private readonly int _disc;

    public ModelLibrary()
    {
        // Made once: a method group passed on every lookup would be a new delegate each frame.
        _buildTray = TrayModel;
        _buildWall = WallModel;

        // Vertices are what a software renderer pays for, so small parts get a coarser sphere.
        _sphere = Shape((m, px) => SphereAt(m, px, 10, 16));
        _bead = Shape((m, px) => SphereAt(m, px, 6, 10));
        _roundCube = Shape((m, px) => RoundedBoxAt(m, px, 0.14f, 3));
        _cylinder = Shape((m, px) => m.Cylinder(Vector3.Zero, 1f, 1f, Segments(px, 18)));
        _dome = Shape((m, px) =>
        {
            var n = Segments(px, 22);
            m.Dome(Vector3.Zero, 1f, Rings(n, 22, 7, 4), n);
        });
        _disc = Add(Build(m => m.Disc(Vector3.Zero, 1f, 28)));

        Cube = Register(new Model
        {
            Name = "Cube",
            Parts = [ModelPart.Tint(_roundCube, Matrix4x4.Identity, 0xE4E4EA)],
            ShadowRadius = 0.55f,
        });
        Register(new Model { Name = "Sphere", Parts = [ModelPart.Tint(_sphere, Scale(0.5f), 0xE4E4EA)], ShadowRadius = 0.5f });
        Register(new Model
        {
            Name = "Capsule",
            Parts = [ModelPart.Tint(Add(Build(m => m.Capsule(new Vector3(0f, -0.5f, 0f), 0.5f, 0.5f))), Matrix4x4.Identity, 0xE4E4EA)],
            ShadowRadius = 0.5f,
        });
        Register(new Model { Name = "Plane", Parts = [ModelPart.Tint(Add(Build(m => m.FlatRect(Vector3.Zero, new Vector2(10f)))), Matrix4x4.Identity, 0xE4E4EA)] });
        Register(new Model { Name = "Ground", Scenery = true, Parts = [ModelPart.Tint(Add(Build(m => m.FlatRect(new Vector3(0f, -0.03f, 0f), new Vector2(400f))), backdrop: true), Matrix4x4.Identity, Palette.Grass)] });
        Register(new Model { Name = "Meadow", Scenery = true, Parts = MeadowParts() });
        Register(SoldierModel());
        Register(EnemyModel());
        Register(FlagModel());
        Register(new Model
        {
            Name = "PlaceIndicator",
            Parts = [ModelPart.Tint(_disc, Matrix4x4.CreateScale(0.27f, 1f, 0.27f) * Matrix4x4.CreateTranslation(0f, 0.014f, 0f), Palette.Indicator, alpha: 0.6f, motion: PartMotion.None)],
        });
        Register(new Model { Name = "Bullet", Parts = [ModelPart.Tint(_sphere, Scale(0.15f), Palette.Bullet)], ShadowRadius = 0.16f });

        // Particle chunks and other small things borrow the shared meshes directly.
        Chunk = _roundCube;
    }

    /// <summary>Every GPU mesh, by the index parts refer to.</summary>
    public IReadOnlyList<Mesh> Meshes => _meshes;

    /// <summary>
    /// Whether a mesh is ground that covers most of the view: it is drawn after everything else, so the depth
    /// test throws away the parts hidden behind things instead of shading them.
    /// </summary>
    public bool IsBackdrop(int mesh) => _backdrop[mesh];

    public Model Cube { get; }

    /// <summary>The mesh particle bursts are drawn with.</summary>
    public int Chunk { get; }

    /// <summary>
    /// The mesh to draw for <paramref name="mesh"/> seen from <paramref name="eye"/> (in the mesh's own space, through
    /// a placing that keeps the winding): a merged figure's part without the faces that surely point away from there, which
    /// culling would throw away anyway but only after transforming their corners. Made the first time it is needed.
    /// </summary>
    public int SeenFrom(int mesh, Vector3 eye)
    {
        if (!_facing.TryGetValue(mesh, out var facing))
        {
            return mesh;
        }

        var side = FacingSide.Pick(facing.Center, facing.Radius, eye);
        if (side < 0)
        {
            return mesh;
        }

        ref var built = ref facing.Meshes[side];
        if (built < 0)
        {
            var data = facing.Data ?? MeshData.ReadBack(_meshes[mesh]);
            var without = data.WithoutFacing(FacingSide.Directions[side], FacingSide.Cosine);
            built = without is null ? mesh : Add(without.Upload());
        }

        return built;
    }

    /// <summary>
    /// The sphere (centre, radius) and the box that hold a merged figure unposed, in its own space; made the first time
    /// a crowd asks, so that a run without one never builds them.
    /// </summary>
    public (Vector4 Sphere, Vector3 Low, Vector3 High) FigureBounds(Model model)
    {
        if (!_bounds.TryGetValue(model, out var bounds))
        {
            var all = new MeshData();
            foreach (var part in model.Parts)
            {
                var shape = new MeshData();
                _shapes[part.Mesh](shape, float.PositiveInfinity);
                all.Append(shape, part.Local, Vector4.One);
            }

            var (low, high) = all.Box();
            bounds = (all.Bounds(), low, high);
            _bounds.Add(model, bounds);
        }

        return bounds;
    }

    /// <summary>The model for a mesh name; sized models are picked by the object's world scale.</summary>
    public Model Resolve(string name, Vector3 worldScale)
    {
        if (name == "Tray")
        {
            return Sized(_trays, worldScale, _buildTray);
        }

        if (name == "Wall")
        {
            return Sized(_walls, worldScale, _buildWall);
        }

        return _byName.TryGetValue(name, out var model) ? model : Cube;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        _meshes.Clear();
    }

    private static Matrix4x4 Scale(float s) => Matrix4x4.CreateScale(s);

    private static Matrix4x4 At(Vector3 scale, Vector3 position) => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position);

    private static Matrix4x4 At(float scale, Vector3 position) => At(new Vector3(scale), position);

    private static Mesh Build(Action<MeshData> build)
    {
        var data = new MeshData();
        build(data);
        return data.Upload();
    }

    private int Add(Mesh mesh, bool backdrop = false)
    {
        _meshes.Add(mesh);
        _backdrop.Add(backdrop);
        return _meshes.Count - 1;
    }

    /// <summary>
    /// A mesh that figures are built of. <paramref name="build"/> makes it for a size in pixels (of one unit of
    /// the shape's own space); infinity makes the mesh drawn close by, which is uploaded here. The builder is
    /// kept, so that a figure can be merged into one mesh at any size.
    /// </summary>
    private int Shape(Action<MeshData, float> build)
    {
        var mesh = Add(Build(m => build(m, float.PositiveInfinity)));
        _shapes.Add(mesh, build);
        return mesh;
    }

    /// <summary>Segments enough for a circle of <paramref name="pixels"/> radius to stray from round by no more than the LOD error; even, at least four (a bead a pixel or two across).</summary>
    private static int Segments(float pixels, int full)
    {
        if (float.IsPositiveInfinity(pixels))
        {
            return full;
        }

        var cos = 1f - (LodError / MathF.Max(pixels, 1e-3f));
        var n = cos <= 0f ? 0 : (int)MathF.Ceiling(MathF.PI / MathF.Acos(cos));
        n += n & 1;
        return Math.Clamp(n, Math.Min(4, full), full);
    }

    /// <summary>Rings for <paramref name="segments"/> around: as close as the segments along an arc of a 1 / <paramref name="share"/> turn.</summary>
    private static int Rings(int segments, int fullSegments, int fullRings, int share) =>
        segments == fullSegments ? fullRings : Math.Clamp((segments + share - 1) / share, 2, fullRings);

    private static void SphereAt(MeshData m, float pixels, int rings, int segments)
    {
        var n = Segments(pixels, segments);
        m.Sphere(Vector3.Zero, 1f, Math.Max(3, Rings(n, segments, rings, 2)), n);
    }

    /// <summary>
    /// A rounded box whose bevel, too small to show, becomes a chamfer and then a plain edge: a sharp corner
    /// stands 0.29 of the bevel out of the round one, a chamfer's middle 0.08 of it in.
    /// </summary>
    private static void RoundedBoxAt(MeshData m, float pixels, float radius, int steps)
    {
        var bevel = radius * pixels;
        if (bevel * 0.29f < LodError)
        {
            m.Box(Vector3.Zero, Vector3.One);
            return;
        }

        m.RoundedBox(Vector3.Zero, Vector3.One, radius, float.IsPositiveInfinity(bevel) ? steps : Math.Min(steps, bevel * 0.08f < LodError ? 1 : 2));
    }

    private static float LargestScale(in Matrix4x4 m) => MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    /// <summary>The coarser versions of a merged figure, one for each size it may be drawn at; empty where it cannot be merged.</summary>
    private ModelLod[] Lods(ModelPart[] parts)
    {
        var lods = new List<ModelLod>();
        foreach (var pixelsPerUnit in LodPixelsPerUnit)
        {
            if (Merge(parts, pixelsPerUnit) is { } merged)
            {
                lods.Add(new ModelLod(pixelsPerUnit, merged));
            }
        }

        return [.. lods];
    }

    /// <summary>
    /// The parts of a figure merged into one mesh for each motion, so that a crowd costs one instance a figure
    /// (and one more for its hands) rather than one a part. A part's own colour is kept in its vertices, marked
    /// by a zero alpha that tells the shader to leave the instance colour off; a tinted part's shade goes to its
    /// vertices too. Null when the parts cannot share one instance colour: tinted parts of different fallbacks,
    /// or see-through ones.
    /// </summary>
    private ModelPart[]? Merge(ModelPart[] parts, float pixelsPerUnit = float.PositiveInfinity)
    {
        Vector4? fallback = null;
        foreach (var part in parts)
        {
            if (!_shapes.ContainsKey(part.Mesh) || part.Color.W < 1f || (part.Tinted && fallback is { } f && f != part.Color))
            {
                return null;
            }

            if (part.Tinted)
            {
                fallback = part.Color;
            }
        }

        var merged = new List<ModelPart>();
        foreach (var motion in (ReadOnlySpan<PartMotion>)[PartMotion.None, PartMotion.Body, PartMotion.Hand])
        {
            var data = new MeshData();
            var solids = new List<(int First, int End)>();
            foreach (var part in parts)
            {
                if (part.Motion == motion)
                {
                    var shape = new MeshData();
                    _shapes[part.Mesh](shape, pixelsPerUnit * LargestScale(part.Local) * PoseMargin);
                    var first = data.IndexCount;
                    data.Append(shape, part.Local, part.Tinted ? part.Shade : new Vector4(part.Color.X, part.Color.Y, part.Color.Z, 0f));
                    solids.Add((first, data.IndexCount));
                }
            }

            if (data.VertexCount > 0)
            {
                // The parts of one motion move as one, so a piece buried in another part (the top of the head under
                // the helmet) stays buried in every pose. Only for the coarser versions a crowd draws: for the full
                // figure, of many more triangles, the search would cost the start-up more than it saves.
                if (!float.IsPositiveInfinity(pixelsPerUnit))
                {
                    data.RemoveHidden(solids, HiddenMargin);
                }

                data.Weld();
                var mesh = Add(data.Upload());
                if (motion != PartMotion.None)
                {
                    var bounds = data.Bounds();
                    // The welded vertices are not kept where they can be read back from the GPU: most runs never
                    // draw a crowd near enough to want a side's version, and the rest read them back once a side.
                    _facing.Add(mesh, new FacingBody(MeshData.CanReadBack ? null : data, new Vector3(bounds.X, bounds.Y, bounds.Z), bounds.W, [.. Enumerable.Repeat(-1, FacingSide.Directions.Length)]));
                }

                merged.Add(new ModelPart(mesh, Matrix4x4.Identity, true, fallback ?? Vector4.One, Vector4.One, motion));
            }
        }

        return [.. merged];
    }

    private Model Register(Model model)
    {
        _byName.Add(model.Name, model);
        return model;
    }

    private Model Sized(Dictionary<(int, int, int), Model> cache, Vector3 scale, Func<Vector3, Model> build)
    {
        // Centimetres are fine enough: two trays that differ by less are drawn the same.
        var key = ((int)MathF.Round(MathF.Abs(scale.X) * 100f), (int)MathF.Round(MathF.Abs(scale.Y) * 100f), (int)MathF.Round(MathF.Abs(scale.Z) * 100f));
        if (!cache.TryGetValue(key, out var model))
        {
            var size = new Vector3(MathF.Max(key.Item1, 1), MathF.Max(key.Item2, 1), MathF.Max(key.Item3, 1)) / 100f;
            model = build(size);
            cache.Add(key, model);
        }

        return model;
    }

    private Model SoldierModel()
    {
        var body = Shape((m, px) =>
        {
            var n = Segments(px * 0.23f, 20);
            m.Capsule(new Vector3(0f, 0.27f, 0f), 0.54f, 0.23f, Rings(n, 20, 6, 4), n);
        });
        ModelPart[] parts =
        [
            ModelPart.Tint(body, Matrix4x4.Identity, 0xDDDDDD),
            ModelPart.Fixed(_cylinder, At(new Vector3(0.238f, 0.055f, 0.238f), new Vector3(0f, 0.3f, 0f)), 0x5A4034),
            ModelPart.Fixed(_sphere, At(0.2f, new Vector3(0f, 0.9f, 0f)), Palette.Skin),
            ModelPart.Fixed(_bead, At(0.032f, new Vector3(-0.072f, 0.91f, 0.18f)), Palette.Ink),
            ModelPart.Fixed(_bead, At(0.032f, new Vector3(0.072f, 0.91f, 0.18f)), Palette.Ink),
            ModelPart.Tint(_dome, At(new Vector3(0.222f, 0.2f, 0.222f), new Vector3(0f, 0.94f, 0f)), 0xDDDDDD, 0.92f),
            ModelPart.Tint(_cylinder, At(new Vector3(0.25f, 0.028f, 0.25f), new Vector3(0f, 0.925f, 0.01f)), 0xDDDDDD, 0.75f),
            ModelPart.Tint(_roundCube, At(new Vector3(0.26f, 0.26f, 0.12f), new Vector3(0f, 0.5f, -0.22f)), 0xDDDDDD, 0.72f),
            ModelPart.Fixed(_bead, At(0.085f, new Vector3(-0.285f, 0.4f, 0.03f)), Palette.Skin, PartMotion.Hand),
            ModelPart.Fixed(_bead, At(0.085f, new Vector3(0.285f, 0.4f, 0.03f)), Palette.Skin, PartMotion.Hand),
            ModelPart.Fixed(_bead, At(new Vector3(0.09f, 0.06f, 0.12f), new Vector3(-0.1f, 0.05f, 0.04f)), 0x4A3B34),
            ModelPart.Fixed(_bead, At(new Vector3(0.09f, 0.06f, 0.12f), new Vector3(0.1f, 0.05f, 0.04f)), 0x4A3B34),
        ];
        return new Model
        {
            Name = "Soldier",
            Kind = ModelKind.Figure,
            ShadowRadius = 0.34f,
            // The board is seen from above and behind, so the emblem sits on the helmet, where the camera looks.
            EmblemAnchor = new Vector3(0f, 1.0f, 0f),
            EmblemLift = 0.3f,
            EmblemSize = 0.28f,
            Parts = parts,
            Merged = Merge(parts),
            Lods = Lods(parts),
        };
    }

    private Model EnemyModel()
    {
        ModelPart[] parts =
        [
            ModelPart.Tint(_sphere, At(new Vector3(0.5f, 0.43f, 0.5f), new Vector3(0f, 0.43f, 0f)), Palette.NeutralEnemy),
            ModelPart.Tint(_bead, At(new Vector3(0.13f, 0.07f, 0.15f), new Vector3(-0.21f, 0.05f, 0.12f)), Palette.NeutralEnemy, 0.7f),
            ModelPart.Tint(_bead, At(new Vector3(0.13f, 0.07f, 0.15f), new Vector3(0.21f, 0.05f, 0.12f)), Palette.NeutralEnemy, 0.7f),
            ModelPart.Fixed(_sphere, At(0.135f, new Vector3(-0.17f, 0.56f, 0.36f)), 0xFFFFFF),
            ModelPart.Fixed(_sphere, At(0.135f, new Vector3(0.17f, 0.56f, 0.36f)), 0xFFFFFF),
            ModelPart.Fixed(_bead, At(0.068f, new Vector3(-0.17f, 0.565f, 0.475f)), Palette.Ink),
            ModelPart.Fixed(_bead, At(0.068f, new Vector3(0.17f, 0.565f, 0.475f)), Palette.Ink),
            ModelPart.Fixed(_roundCube, At(new Vector3(0.17f, 0.045f, 0.06f), Vector3.Zero) * Matrix4x4.CreateRotationZ(-0.35f) * Matrix4x4.CreateTranslation(-0.17f, 0.72f, 0.42f), Palette.Ink),
            ModelPart.Fixed(_roundCube, At(new Vector3(0.17f, 0.045f, 0.06f), Vector3.Zero) * Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateTranslation(0.17f, 0.72f, 0.42f), Palette.Ink),
        ];
        return new Model { Name = "Enemy", Kind = ModelKind.Blob, ShadowRadius = 0.55f, Parts = parts, Merged = Merge(parts), Lods = Lods(parts) };
    }

    private Model FlagModel()
    {
        var pennant = Add(Build(m => m.Prism(new Vector2(0.03f, 1.42f), new Vector2(0.03f, 0.98f), new Vector2(0.64f, 1.2f), 0.035f)));
        return new Model
        {
            Name = "Flag",
            EmblemAnchor = new Vector3(0.23f, 1.2f, 0f),
            EmblemLift = 0.04f,
            EmblemSize = 0.21f,
            Parts =
            [
                ModelPart.Fixed(_cylinder, At(new Vector3(0.1f, 0.05f, 0.1f), Vector3.Zero), Palette.WoodRim),
                ModelPart.Fixed(_cylinder, At(new Vector3(0.032f, 1.46f, 0.032f), Vector3.Zero), 0xF4EFE6),
                ModelPart.Fixed(_bead, At(0.062f, new Vector3(0f, 1.49f, 0f)), Palette.Gold),
                ModelPart.Tint(pennant, Matrix4x4.Identity, 0xE5533D),
            ],
        };
    }

    /// <summary>A wooden tray of the given outer size: a floor with a board or two, and a darker rim.</summary>
    private Model TrayModel(Vector3 size)
    {
        var rim = new Vector4(0x9C / (float)0xC9, 0x66 / (float)0x8B, 0x40 / (float)0x5A, 1f);
        var mesh = Add(Build(m =>
        {
            var wall = 0.1f;
            var height = MathF.Max(0.2f, size.Y * 1.2f);
            m.Shade = Vector4.One;
            m.RoundedBox(new Vector3(0f, -0.03f, 0f), new Vector3(size.X, 0.08f, size.Z), 0.035f, 2);
            m.Shade = MeshData.Grey(0.86f);
            // Seams between the places, which sit 0.9 apart with half that to spare at each end.
            for (var z = (-size.Z / 2f) + 0.9f; z < (size.Z / 2f) - 0.3f; z += 0.9f)
            {
                m.Box(new Vector3(0f, 0.012f, z), new Vector3(size.X - (2f * wall), 0.006f, 0.03f));
            }

            m.Shade = rim;
            m.RoundedBox(new Vector3((-size.X / 2f) + (wall / 2f), height / 2f, 0f), new Vector3(wall, height, size.Z), 0.04f, 2);
            m.RoundedBox(new Vector3((size.X / 2f) - (wall / 2f), height / 2f, 0f), new Vector3(wall, height, size.Z), 0.04f, 2);
            m.RoundedBox(new Vector3(0f, height / 2f, (-size.Z / 2f) + (wall / 2f)), new Vector3(size.X, height, wall), 0.04f, 2);
            m.RoundedBox(new Vector3(0f, height / 2f, (size.Z / 2f) - (wall / 2f)), new Vector3(size.X, height, wall), 0.04f, 2);
        }));
        return new Model { Name = "Tray", SizedToObject = true, Scenery = true, Parts = [ModelPart.Tint(mesh, Matrix4x4.Identity, Palette.Wood, motion: PartMotion.None)] };
    }

    /// <summary>
    /// A low stone rampart of the given width and depth, standing on y = 0: a body with mortar lines, a cap and
    /// merlons. It is drawn lower than the wall's own height, about a metre, so that the enemies striking it
    /// from behind stay in view of the camera.
    /// </summary>
    private Model WallModel(Vector3 size)
    {
        var mesh = Add(Build(m =>
        {
            var w = size.X;
            var h = MathF.Min(size.Y, 1.3f);
            var d = size.Z;
            var bodyHeight = h * 0.62f;
            m.Shade = MeshData.Rgb(Palette.Stone);
            m.RoundedBox(new Vector3(0f, bodyHeight / 2f, 0f), new Vector3(w, bodyHeight, d), 0.07f, 2);

            // Mortar on the side facing the board, in courses with staggered joints.
            m.Shade = MeshData.Rgb(0x76839A);
            var courses = 2;
            var course = bodyHeight / courses;
            for (var c = 1; c < courses; c++)
            {
                m.Box(new Vector3(0f, c * course, (-d / 2f) - 0.006f), new Vector3(w - 0.1f, 0.04f, 0.02f));
            }

            for (var c = 0; c < courses; c++)
            {
                var offset = c % 2 == 0 ? 0f : 0.55f;
                for (var x = (-w / 2f) + 0.5f + offset; x < (w / 2f) - 0.3f; x += 1.1f)
                {
                    m.Box(new Vector3(x, (c + 0.5f) * course, (-d / 2f) - 0.006f), new Vector3(0.04f, course - 0.06f, 0.02f));
                }
            }

            m.Shade = MeshData.Rgb(Palette.StoneCap);
            m.RoundedBox(new Vector3(0f, bodyHeight + 0.07f, 0f), new Vector3(w + 0.14f, 0.14f, d + 0.14f), 0.05f, 2);
            var merlons = Math.Max(2, (int)MathF.Round(w / 1.25f));
            var pitch = w / merlons;
            for (var i = 0; i < merlons; i++)
            {
                var x = (-w / 2f) + ((i + 0.5f) * pitch);
                m.Shade = MeshData.Rgb(Palette.Stone);
                m.RoundedBox(new Vector3(x, bodyHeight + 0.14f + (h * 0.12f), 0f), new Vector3(pitch * 0.56f, h * 0.24f, d * 0.86f), 0.06f, 2);
                m.Shade = MeshData.Rgb(0xCDD6E2);
                m.RoundedBox(new Vector3(x, bodyHeight + 0.14f + (h * 0.24f) + 0.03f, 0f), new Vector3((pitch * 0.56f) + 0.06f, 0.06f, (d * 0.86f) + 0.06f), 0.025f, 1);
            }
        }));
        return new Model { Name = "Wall", SizedToObject = true, Scenery = true, Parts = [ModelPart.Tint(mesh, Matrix4x4.Identity, 0xFFFFFF, motion: PartMotion.None)] };
    }

    /// <summary>
    /// The meadow the levels are played in: grass, a paler lane for the battle beyond the wall, a sandy
    /// patch under the board, and trees, bushes, stones and flowers off to the sides, placed the same way
    /// every run.
    /// </summary>
    private ModelPart[] MeadowParts()
    {
        // Nearest layers first: the grass under the lane and the sand is then rejected by the depth test, not shaded.
        var ground = Add(
            Build(m =>
            {
                m.Shade = MeshData.Rgb(Palette.Sand);
                m.FlatRect(new Vector3(0f, -0.015f, -8f), new Vector2(16f, 18f));
                m.Shade = MeshData.Rgb(0xD9C38F);
                m.FlatRect(new Vector3(0f, -0.018f, -8f), new Vector2(16.6f, 18.6f));
                m.Shade = MeshData.Rgb(Palette.Lane);
                m.FlatRect(new Vector3(0f, -0.02f, 70f), new Vector2(10.4f, 139f));
                m.Shade = MeshData.Rgb(0x7DBE5E);
                m.FlatRect(new Vector3(0f, -0.025f, 70f), new Vector2(11.2f, 139f));
                m.Shade = MeshData.Rgb(Palette.Grass);
                m.FlatRect(new Vector3(0f, -0.03f, 40f), new Vector2(400f, 400f));
            }),
            backdrop: true);

        var random = new Random(7);
        var trees = new MeshData();
        var bushes = new MeshData();
        for (var i = 0; i < 34; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var z = 2f + (i * 1.9f) + ((float)random.NextDouble() * 1.5f);
            var x = side * (7.4f + ((float)random.NextDouble() * 7f));
            var scale = 0.8f + ((float)random.NextDouble() * 0.5f);
            Tree(trees, new Vector3(x, 0f, z), scale, random);
        }

        // Bushes near the board and along the lane, where trees would hide the play.
        for (var i = 0; i < 26; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var z = -14f + (i * 2.4f) + ((float)random.NextDouble() * 1.2f);
            var near = z < 1.5f;
            var x = side * ((near ? 8.6f : 6.1f) + ((float)random.NextDouble() * 1.4f));
            Bush(bushes, new Vector3(x, 0f, z), 0.7f + ((float)random.NextDouble() * 0.5f), random);
        }

        for (var i = 0; i < 70; i++)
        {
            var x = ((float)random.NextDouble() * 30f) - 15f;
            var z = ((float)random.NextDouble() * 60f) - 14f;
            if (MathF.Abs(x) < 6f || (z < 1.5f && MathF.Abs(x) < 8.4f))
            {
                continue;
            }

            Span<uint> flowers = [0xFFFFFF, 0xFFE36E, 0xFF9EC4, 0xC9B6FF];
            bushes.Shade = MeshData.Rgb(flowers[i % flowers.Length]);
            bushes.Sphere(new Vector3(x, 0.08f, z), 0.09f, 3, 5);
        }

        for (var i = 0; i < 12; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var z = (i * 4.3f) - 6f;
            var x = side * (6.4f + ((float)random.NextDouble() * 8f));
            if (z < 1.5f && MathF.Abs(x) < 8.6f)
            {
                x = side * 9f;
            }

            bushes.Shade = MeshData.Rgb(i % 3 == 0 ? 0xB3B3BFu : 0x9C9CAAu);
            var s = 0.25f + ((float)random.NextDouble() * 0.3f);
            bushes.RoundedBox(new Vector3(x, s * 0.35f, z), new Vector3(s * 1.6f, s, s * 1.2f), s * 0.35f, 2);
        }

        return
        [
            ModelPart.Fixed(ground, Matrix4x4.Identity, 0xFFFFFF, PartMotion.None),
            ModelPart.Fixed(Add(trees.Upload()), Matrix4x4.Identity, 0xFFFFFF, PartMotion.None),
            ModelPart.Fixed(Add(bushes.Upload()), Matrix4x4.Identity, 0xFFFFFF, PartMotion.None),
        ];
    }

    private static void Tree(MeshData m, Vector3 at, float scale, Random random)
    {
        m.Shade = MeshData.Rgb(0x8A5A3B);
        m.Cylinder(at, 0.17f * scale, 1.1f * scale, 8);
        Span<uint> leaves = [0x5FAE4E, 0x6DBB57, 0x56A346];
        var puffs = 3;
        for (var p = 0; p < puffs; p++)
        {
            m.Shade = MeshData.Rgb(leaves[(p + random.Next(3)) % leaves.Length]);
            var angle = (MathF.Tau * p / puffs) + (float)random.NextDouble();
            var offset = new Vector3(MathF.Cos(angle) * 0.45f, 1.55f + (p * 0.25f), MathF.Sin(angle) * 0.45f) * scale;
            m.Sphere(at + offset, (0.85f - (p * 0.1f)) * scale, 6, 9);
        }
    }

    private static void Bush(MeshData m, Vector3 at, float scale, Random random)
    {
        Span<uint> leaves = [0x74C45E, 0x69B853];
        for (var p = 0; p < 3; p++)
        {
            m.Shade = MeshData.Rgb(leaves[p % 2]);
            var offset = new Vector3(((float)random.NextDouble() - 0.5f) * 0.8f, 0.25f, ((float)random.NextDouble() - 0.5f) * 0.5f) * scale;
            m.Ellipsoid(at + offset, new Vector3(0.5f, 0.42f, 0.5f) * scale, 5, 8);
        }
    }

    /// <summary>A merged part kept for making its versions without faces turned away, and those made so far by side.</summary>
    private sealed record FacingBody(MeshData? Data, Vector3 Center, float Radius, int[] Meshes);
}
