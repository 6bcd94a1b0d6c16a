using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// Figures of a crowd drawn as pictures of themselves: a merged figure small on the screen becomes one quad facing
/// the eye, textured with the figure as seen from nearly that side, and lit per pixel from the normals kept with the
/// picture, as the figure itself would be. A software renderer pays for every triangle it sets up on the window's
/// thread, and a far figure's hundreds of triangles each cover less than a pixel; a quad is two. The pictures are
/// made the first time a side is needed (24 heights of the eye, 48 turns around the figure), from the full figure
/// unposed, picked by the line to the eye taken back through the pose; the quad then takes the pose's lean, hop and
/// squash as a shear of the picture. Each texel keeps how deep its surface lies, so figures crowded into each other
/// cover each other as they would themselves. Hands raised in a cheer are drawn from the figure itself.
/// </summary>
internal sealed unsafe class CrowdImpostors : IDisposable
{
    /// <summary>Pixels a unit of a figure's size may cover at most to be drawn as a picture: past this the picture's texels show.</summary>
    public const float MaxPixelsPerUnit = 48f;

    private const int Turns = 48;
    private const int Heights = 24;

    // The eye's height over the figure, in radians, between one row of pictures and the next: from level to nearly overhead.
    private const float HeightStep = MathF.PI / 2f / Heights;
    private const float TurnStep = MathF.Tau / Turns;

    private const int Cell = 64;
    private const int AtlasWidth = 2048;
    private const int AtlasHeight = 2048;
    private const int Columns = AtlasWidth / Cell;
    private const int Slots = Columns * (AtlasHeight / Cell);

    private const string ImpostorVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 viewPosition;
        uniform vec2 fogRange;
        uniform vec3 atlas;
        out vec2 fragTexCoord;
        // What is one value for the whole figure is handed on flat: a software renderer would otherwise interpolate
        // each of them for every pixel, a sixth of what a crowd's pictures cost it.
        flat out vec3 fragTint;
        flat out vec2 fragTurn;
        flat out vec4 fragEye;
        out vec2 fragClip;
        flat out vec2 fragAlong;
        void main()
        {
            mat4 m = instanceTransform;
            vec3 center = m[0].xyz;
            // The slot and the turn share a number, as do the colour's three bytes: a float holds such whole numbers exactly.
            float slot = floor(m[0].w / 16384.0);
            float angle = (m[0].w - slot * 16384.0) * (6.28318531 / 16384.0);
            vec3 tint = mod(floor(m[2].w / vec3(65536.0, 256.0, 1.0)), 256.0) / 255.0;
            // The quad faces the eye along the line to the figure, as the picture was taken.
            vec3 dir = normalize(center - viewPosition);
            vec3 right = normalize(cross(vec3(0.0, 1.0, 0.0), dir));
            vec3 up = cross(dir, right);
            // The quad covers only the part of the picture the figure's box can reach.
            vec2 q = mix(m[3].xy, m[3].zw, vertexPosition.xy + 0.5);
            vec2 p = vec2(dot(m[1].xy, q) + m[1].z, dot(m[2].xy, q) + m[2].z);
            vec3 world = center + right * p.x + up * p.y;
            float row = floor((slot + 0.5) / atlas.x);
            vec2 origin = vec2(slot - row * atlas.x, row) * atlas.yz;
            fragTexCoord = origin + (q + 0.5) * atlas.yz;
            fragTint = tint;
            fragTurn = vec2(cos(angle), sin(angle));
            // A figure this small is one distance and one direction from the eye: its fog and its line to the eye are the quad's.
            float fog = clamp((distance(viewPosition, center) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            fragEye = vec4(-dir, fog * fog);
            gl_Position = mvp * vec4(world, 1.0);
            // The depth of a surface before or behind the quad, along the line to the eye, in the clip space's terms.
            vec4 along = mvp * vec4(dir * m[1].w, 0.0);
            fragClip = gl_Position.zw;
            fragAlong = along.zw;
        }
        """;

    // The scene's light and rim, with the colour and normal read from the picture: the lit shader's, but for the
    // fog and the line to the eye taken once a figure, and the normal as the picture kept it.
    private const string ImpostorFragment = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec3 fragTint;
        flat in vec2 fragTurn;
        flat in vec4 fragEye;
        in vec2 fragClip;
        flat in vec2 fragAlong;
        uniform sampler2D texture0;
        uniform sampler2D texture2;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord);
            if (albedo.a < 0.004) discard;
            // The picture keeps how far each texel's surface lies before or behind the quad, so figures that overlap
            // cover each other as they would themselves.
            vec2 clip = fragClip + fragAlong * ((albedo.a - 0.0078) / 0.9922 * 2.0 - 1.0);
            gl_FragDepth = clip.x / clip.y * 0.5 + 0.5;
            vec4 kept = texture(texture2, fragTexCoord);
            vec3 own = kept.xyz * 2.0 - 1.0;
            vec3 n = vec3(fragTurn.x * own.x + fragTurn.y * own.z, own.y, fragTurn.x * own.z - fragTurn.y * own.x);
            vec3 base = (kept.a < 0.5 ? albedo.rgb : albedo.rgb * fragTint) * colDiffuse.rgb;
            float wrap = max((dot(n, -lightDirection) + 0.4) / 1.4, 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            float away = 1.0 - max(dot(n, fragEye.xyz), 0.0);
            float rim = away * away * away * clamp(1.0 - n.y, 0.0, 1.0);
            vec3 lit = base * (ambient + lightColor * wrap) + vec3(0.22) * rim;
            finalColor = vec4(mix(lit, fogColor, fragEye.w), 1.0);
        }
        """;

    private const string BakeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
            fragDepth = gl_Position.z;
        }
        """;

    // The colour a vertex brings (the shade a tinted part's instance colour multiplies, or a part's own colour), and in
    // the alpha how deep the surface lies, from a radius before the figure's middle to one behind it (never 0, for empty).
    private const string BakeColourFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragDepth;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor.rgb, 0.0078 + 0.9922 * (fragDepth * 0.5 + 0.5)); }
        """;

    // The normal in the figure's own space, and whether the instance colour tints it (a zero alpha keeps the part's own).
    private const string BakeNormalFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragDepth;
        out vec4 finalColor;
        void main() { finalColor = vec4(normalize(fragNormal) * 0.5 + 0.5, fragColor.a < 0.5 ? 0.0 : 1.0); }
        """;

    // Quads a run of them can number their corners in 16 bits.
    private const int QuadsARun = 65536 / 4;
    private const int GlFloat = 0x1406;

    // The texture unit of the normals' picture, as raylib binds a material's normal map.
    private const int NormalSlot = 2;

    private readonly ModelLibrary _models;
    private readonly Dictionary<Model, Figure> _figures = [];
    private readonly List<(Figure Figure, int Side, int Slot)> _pending = [];
    private readonly InstanceList _instances = new();
    private Shader _shader;
    private Shader _bakeColour;
    private Shader _bakeNormal;
    private Material _colourMaterial;
    private Material _normalMaterial;
    private RenderTexture2D _colour;
    private RenderTexture2D _normal;
    private Corner[] _corners = [];
    private uint _vao;
    private uint _vbo;
    private uint _ebo;
    private int _bufferBytes;
    private int _mvp;
    private int _figure;
    private int _slots;
    private bool _ready;
    private bool _failed;
    private SceneLight _light;

    public CrowdImpostors(ModelLibrary models) => _models = models;

    /// <summary>Pictures taken so far, for the tests.</summary>
    public int Pictures => _slots;

    public int Count => _instances.Count;

    public void Clear() => _instances.Clear();

    /// <summary>
    /// Adds a merged figure placed by <paramref name="world"/> (unposed) and posed by <paramref name="body"/>, in
    /// <paramref name="tint"/>, to be drawn as its picture seen from <paramref name="eye"/>; false where it must be
    /// drawn as itself: turned other than about the upright, mirrored, seen from below, or no room for its picture.
    /// </summary>
    public bool TryAdd(Model model, in Matrix4x4 world, in Matrix4x4 body, Vector4 tint, Vector3 eye)
    {
        if (_failed)
        {
            return false;
        }

        // A squash or stretch along the figure's own axes (an enemy's bounce) joins the pose; what is left must be a turn about the upright.
        var scale = new Vector3(
            new Vector3(world.M11, world.M12, world.M13).Length(),
            new Vector3(world.M21, world.M22, world.M23).Length(),
            new Vector3(world.M31, world.M32, world.M33).Length());
        if (MathF.Min(scale.X, MathF.Min(scale.Y, scale.Z)) < 1e-4f)
        {
            return false;
        }

        var right = new Vector3(world.M11, world.M12, world.M13) / scale.X;
        var up = new Vector3(world.M21, world.M22, world.M23) / scale.Y;
        var forward = new Vector3(world.M31, world.M32, world.M33) / scale.Z;
        if (up.Y < 0.9999f || Vector3.Dot(Vector3.Cross(right, up), forward) < 0f)
        {
            return false;
        }

        var posed = body * Matrix4x4.CreateScale(scale);

        if (!_figures.TryGetValue(model, out var figure))
        {
            figure = new Figure(model, _models.FigureBounds(model));
            _figures.Add(model, figure);
        }

        // The turn about the upright: sine and cosine of the angle that takes the figure's forward to world +z.
        var turnSin = forward.X;
        var turnCos = forward.Z;
        var center = new Vector3(world.M41, world.M42, world.M43) + (right * figure.Center.X) + (up * figure.Center.Y) + (forward * figure.Center.Z);
        var toEye = eye - center;
        var look = -Vector3.Normalize(new Vector3((turnCos * toEye.X) - (turnSin * toEye.Z), toEye.Y, (turnSin * toEye.X) + (turnCos * toEye.Z)));

        // Seen along a line, a posed (stretched, leaning) figure is the unposed one seen along that line taken back
        // through the pose, stretched and leant as a flat picture: so the picture is picked by that line.
        if (!Matrix4x4.Invert(posed, out var unpose))
        {
            return false;
        }

        var ownEye = -Vector3.Normalize(Vector3.TransformNormal(look, unpose));
        var height = MathF.Asin(Math.Clamp(ownEye.Y, -1f, 1f));
        if (height < 0f)
        {
            return false;
        }

        var row = Math.Min((int)MathF.Round(height / HeightStep), Heights - 1);
        var turn = ((int)MathF.Round(MathF.Atan2(ownEye.X, ownEye.Z) / TurnStep) + Turns) % Turns;
        var side = (row * Turns) + turn;
        var slot = figure.Slots[side];
        if (slot < 0)
        {
            if (_slots >= Slots)
            {
                return false;
            }

            slot = figure.Slots[side] = _slots++;
            figure.Rects[side] = figure.Reach(-SideEye(side));
            _pending.Add((figure, side, slot));
        }

        // The picture's own right and up, posed, read along the quad's right and up (those of the line to the eye).
        var (pictureRight, pictureUp) = Basis(-SideEye(side));
        var (r, u) = Basis(look);
        var extent = figure.Radius * 2f;
        var posedR = Vector3.TransformNormal(pictureRight, posed);
        var posedU = Vector3.TransformNormal(pictureUp, posed);
        var shift = Vector3.Transform(figure.Center, posed) - figure.Center;
        var angle = MathF.Atan2(turnSin, turnCos);
        var turnStep = ((int)MathF.Round(angle / MathF.Tau * 16384f) + 16384) % 16384;
        var colour = Vector4.Clamp(tint, Vector4.Zero, Vector4.One) * 255f;
        var rgb = ((int)MathF.Round(colour.X) << 16) | ((int)MathF.Round(colour.Y) << 8) | (int)MathF.Round(colour.Z);
        var rect = figure.Rects[side];
        var m = new Matrix4x4(
            center.X, center.Y, center.Z, (slot * 16384) + turnStep,
            Vector3.Dot(r, posedR) * extent, Vector3.Dot(r, posedU) * extent, Vector3.Dot(r, shift), figure.Radius * (scale.X + scale.Y + scale.Z) / 3f,
            Vector3.Dot(u, posedR) * extent, Vector3.Dot(u, posedU) * extent, Vector3.Dot(u, shift), rgb,
            rect.X, rect.Y, rect.Z, rect.W);
        _instances.Add(m);
        return true;
    }

    /// <summary>Takes the pictures this frame's figures need and had not; called before the scene is drawn, as it draws elsewhere.</summary>
    public void Bake()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Bake(_colour, _colourMaterial);
        Bake(_normal, _normalMaterial);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        _pending.Clear();
    }

    /// <summary>
    /// Draws the crowd's pictures, into the depth as the figures would be (the plane through each figure's middle), with
    /// the 3D matrices loaded. The quads go as one array of vertices, each with its figure's values, not as instances of one
    /// quad: a software renderer runs its whole vertex pipeline once per instance, which for four corners was a microsecond
    /// a figure on the window's thread.
    /// </summary>
    public void Draw(Vector3 eye, Vector3 fogColor, Vector2 fogRange)
    {
        var count = _instances.Count;
        if (count == 0 || !_ready)
        {
            return;
        }

        _light.Set(eye, fogColor, fogRange);
        if (_corners.Length < count * 4)
        {
            Array.Resize(ref _corners, Math.Max(count * 4, _corners.Length * 2));
        }

        var figures = _instances.Items;
        for (var i = 0; i < count; i++)
        {
            ref readonly var figure = ref figures[i];
            var at = i * 4;
            _corners[at] = new Corner(new Vector3(-0.5f, -0.5f, 0f), figure);
            _corners[at + 1] = new Corner(new Vector3(0.5f, -0.5f, 0f), figure);
            _corners[at + 2] = new Corner(new Vector3(0.5f, 0.5f, 0f), figure);
            _corners[at + 3] = new Corner(new Vector3(-0.5f, 0.5f, 0f), figure);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_shader.Id);

        // The matrix raylib's own mesh drawing would send, made by raylib's own arithmetic.
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(_mvp, mvp);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_colour.Texture.Id);
        Rlgl.ActiveTextureSlot(NormalSlot);
        Rlgl.EnableTexture(_normal.Texture.Id);
        Rlgl.EnableVertexArray(_vao);
        var bytes = count * 4 * sizeof(Corner);
        if (bytes > _bufferBytes)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
            _bufferBytes = Math.Max(bytes, _bufferBytes * 2);
            _vbo = Rlgl.LoadVertexBuffer(null, _bufferBytes, true);
        }

        Rlgl.EnableVertexBuffer(_vbo);
        fixed (Corner* corners = _corners)
        {
            Rlgl.UpdateVertexBuffer(_vbo, corners, bytes, 0);
        }

        Rlgl.EnableVertexBufferElement(_ebo);

        // The corners are numbered in 16 bits, so the quads go in runs of as many as that reaches.
        for (var first = 0; first < count; first += QuadsARun)
        {
            Point(first);
            Rlgl.DrawVertexArrayElements(0, Math.Min(QuadsARun, count - first) * 6, null);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Makes the shaders and the pictures' textures, the first time a crowd is drawn; false where this GPU cannot.</summary>
    public bool Ready()
    {
        if (_ready || _failed)
        {
            return _ready;
        }

        _shader = Raylib.LoadShaderFromMemory(ImpostorVertex, ImpostorFragment);
        _bakeColour = Raylib.LoadShaderFromMemory(BakeVertex, BakeColourFragment);
        _bakeNormal = Raylib.LoadShaderFromMemory(BakeVertex, BakeNormalFragment);
        _colour = Raylib.LoadRenderTexture(AtlasWidth, AtlasHeight);
        _normal = Raylib.LoadRenderTexture(AtlasWidth, AtlasHeight);
        if (!Raylib.IsShaderValid(_shader) || !Raylib.IsShaderValid(_bakeColour) || !Raylib.IsShaderValid(_bakeNormal)
            || !Raylib.IsRenderTextureValid(_colour) || !Raylib.IsRenderTextureValid(_normal))
        {
            _failed = true;
            Release();
            return false;
        }

        foreach (var shader in (ReadOnlySpan<Shader>)[_shader, _bakeColour, _bakeNormal])
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }

        _light = new SceneLight(_shader);
        var atlas = new Vector3(Columns, Cell / (float)AtlasWidth, Cell / (float)AtlasHeight);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "atlas"), &atlas, ShaderUniformDataType.Vec3);

        foreach (var texture in (ReadOnlySpan<RenderTexture2D>)[_colour, _normal])
        {
            Raylib.SetTextureFilter(texture.Texture, TextureFilter.Point);
            Raylib.BeginTextureMode(texture);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Raylib.EndTextureMode();
        }

        _colourMaterial = Raylib.LoadMaterialDefault();
        _colourMaterial.Shader = _bakeColour;
        _normalMaterial = Raylib.LoadMaterialDefault();
        _normalMaterial.Shader = _bakeNormal;
        _mvp = Raylib.GetShaderLocation(_shader, "mvp");
        _figure = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        var white = Vector4.One;
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "colDiffuse"), &white, ShaderUniformDataType.Vec4);
        var normalSlot = NormalSlot;
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "texture2"), &normalSlot, ShaderUniformDataType.Int);
        LoadQuads();
        _ready = true;
        return true;
    }

    public void Dispose() => Release();

    /// <summary>The vertex array the quads are drawn from, and the corners' numbers for the longest run of quads, two triangles each.</summary>
    private void LoadQuads()
    {
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _bufferBytes = 1024 * 4 * sizeof(Corner);
        _vbo = Rlgl.LoadVertexBuffer(null, _bufferBytes, true);
        var indices = new ushort[QuadsARun * 6];
        for (var q = 0; q < QuadsARun; q++)
        {
            var corner = (ushort)(q * 4);
            ReadOnlySpan<ushort> two = [corner, (ushort)(corner + 1), (ushort)(corner + 2), corner, (ushort)(corner + 2), (ushort)(corner + 3)];
            two.CopyTo(indices.AsSpan(q * 6));
        }

        fixed (ushort* p = indices)
        {
            _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }

        Rlgl.EnableVertexAttribute(0);
        for (var column = 0; column < 4; column++)
        {
            Rlgl.EnableVertexAttribute((uint)(_figure + column));
        }

        Rlgl.DisableVertexArray();
    }

    /// <summary>Points the vertex array at the corners of the run of quads from <paramref name="first"/> on.</summary>
    private void Point(int first)
    {
        var start = first * 4 * sizeof(Corner);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, sizeof(Corner), start);
        for (var column = 0; column < 4; column++)
        {
            Rlgl.SetVertexAttribute((uint)(_figure + column), 4, GlFloat, false, sizeof(Corner), start + sizeof(Vector3) + (column * sizeof(Vector4)));
        }
    }

    /// <summary>
    /// The orthographic view of a picture: the figure's own space to a cell, looking along <paramref name="look"/>
    /// with the world's upright kept up, nearer points drawn over farther ones.
    /// </summary>
    private static Matrix4x4 PictureView(Vector3 center, float radius, Vector3 look)
    {
        var (r, u) = Basis(look);
        var s = 1f / radius;
        return new Matrix4x4(
            r.X * s, u.X * s, look.X * s, 0f,
            r.Y * s, u.Y * s, look.Y * s, 0f,
            r.Z * s, u.Z * s, look.Z * s, 0f,
            -Vector3.Dot(center, r) * s, -Vector3.Dot(center, u) * s, -Vector3.Dot(center, look) * s, 1f);
    }

    /// <summary>The right and up of a view along <paramref name="look"/> that keeps the world's upright up, as the quad's shader makes them.</summary>
    private static (Vector3 Right, Vector3 Up) Basis(Vector3 look)
    {
        var r = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, look));
        return (r, Vector3.Cross(look, r));
    }

    /// <summary>Where the eye is, from the figure, for the picture of a side.</summary>
    private static Vector3 SideEye(int side)
    {
        var height = side / Turns * HeightStep;
        var turn = side % Turns * TurnStep;
        return new Vector3(MathF.Cos(height) * MathF.Sin(turn), MathF.Sin(height), MathF.Cos(height) * MathF.Cos(turn));
    }

    private void Bake(RenderTexture2D target, Material material)
    {
        Raylib.BeginTextureMode(target);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        var identity = Matrix4x4.Identity;
        foreach (var (figure, side, slot) in _pending)
        {
            Rlgl.Viewport(slot % Columns * Cell, slot / Columns * Cell, Cell, Cell);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            var view = PictureView(figure.Center, figure.Radius, -SideEye(side));
            Rlgl.MultMatrixf(&view.M11);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            foreach (var part in figure.Model.Merged!)
            {
                Raylib.DrawMeshInstanced(_models.Meshes[part.Mesh], material, &identity, 1);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    private void Release()
    {
        foreach (var shader in (ReadOnlySpan<Shader>)[_shader, _bakeColour, _bakeNormal])
        {
            if (shader.Id != 0)
            {
                Raylib.UnloadShader(shader);
            }
        }

        foreach (var texture in (ReadOnlySpan<RenderTexture2D>)[_colour, _normal])
        {
            if (texture.Id != 0)
            {
                Raylib.UnloadRenderTexture(texture);
            }
        }

        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_ebo);
        }

        _shader = _bakeColour = _bakeNormal = default;
        _colour = _normal = default;
        _vao = _vbo = _ebo = 0;
        _ready = false;
    }

    /// <summary>A figure drawn as pictures: its bounding sphere, unposed, and the atlas slot of each side taken so far.</summary>
    private sealed class Figure(Model model, (Vector4 Sphere, Vector3 Low, Vector3 High, Vector3[] Points) bounds)
    {
        public Model Model { get; } = model;

        public Vector3 Center { get; } = new(bounds.Sphere.X, bounds.Sphere.Y, bounds.Sphere.Z);

        public float Radius { get; } = bounds.Sphere.W;

        public int[] Slots { get; } = [.. Enumerable.Repeat(-1, Turns * Heights)];

        /// <summary>For each side taken, the part of its picture (lowest and highest corners, the picture from -0.5 to 0.5) the figure can reach.</summary>
        public Vector4[] Rects { get; } = new Vector4[Turns * Heights];

        /// <summary>
        /// The part of the picture seen along <paramref name="look"/> that the figure's vertices reach, a texel to spare:
        /// the quad is shaded over all of it, and seen at a slant the box's corners reach far past the figure.
        /// </summary>
        public Vector4 Reach(Vector3 look)
        {
            var (right, up) = Basis(look);
            var low = new Vector2(float.PositiveInfinity);
            var high = new Vector2(float.NegativeInfinity);
            foreach (var point in bounds.Points)
            {
                var at = point - Center;
                var seen = new Vector2(Vector3.Dot(at, right), Vector3.Dot(at, up)) / (2f * Radius);
                low = Vector2.Min(low, seen);
                high = Vector2.Max(high, seen);
            }

            var spare = new Vector2(1f / Cell);
            low = Vector2.Clamp(low - spare, new Vector2(-0.5f), new Vector2(0.5f));
            high = Vector2.Clamp(high + spare, new Vector2(-0.5f), new Vector2(0.5f));
            return new Vector4(low, high.X, high.Y);
        }
    }

    /// <summary>A quad's corner as the vertex shader takes it: where in the quad, and the figure's values (each row one of the shader's columns).</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private readonly struct Corner(Vector3 at, Matrix4x4 figure)
    {
        public readonly Vector3 At = at;
        public readonly Matrix4x4 Figure = figure;
    }
}
