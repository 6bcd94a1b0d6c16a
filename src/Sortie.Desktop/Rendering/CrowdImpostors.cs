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
    /// <summary>Set (to anything), the pictures go in one pass wherever they could go in two: the two must draw the same picture.</summary>
    public const string OnePassVariable = "SORTIE_CROWD_ONE_PASS";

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
        flat out float fragStencil;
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
            fragStencil = vertexPosition.z;
        }
        """;

    // What every pass over the pictures reads.
    private const string PictureInputs = """
        in vec2 fragTexCoord;
        flat in vec3 fragTint;
        flat in vec2 fragTurn;
        flat in vec4 fragEye;
        in vec2 fragClip;
        flat in vec2 fragAlong;
        flat in float fragStencil;
        uniform sampler2D texture0;

        """;

    // The picture keeps how far each texel's surface lies before or behind the quad, so figures that overlap cover each
    // other as they would themselves. One text for both passes that write depth, so both reckon the very same depths.
    private const string TexelDepth = """
            vec4 albedo = texture(texture0, fragTexCoord);
            if (albedo.a < 0.004) discard;
            vec2 clip = fragClip + fragAlong * ((albedo.a - 0.0078) / 0.9922 * 2.0 - 1.0);
            gl_FragDepth = clip.x / clip.y * 0.5 + 0.5;

        """;

    // The scene's light and rim, with the colour and normal read from the picture: the lit shader's, but for the
    // fog and the line to the eye taken once a figure, and the normal as the picture kept it.
    private const string LightUniforms = """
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

        """;

    private const string Lighting = """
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

    // The pictures in one pass: each texel's depth and light together.
    private const string ImpostorFragment = "#version 330\n" + PictureInputs + LightUniforms + TexelDepth + Lighting;

    // The first of two passes: only the depth, and in the stencil the number of the figure's group where it is in front.
    private const string DepthFragment = "#version 330\n#extension GL_ARB_shader_stencil_export : require\n" + PictureInputs
        + "void main()\n{\n" + TexelDepth + "    gl_FragStencilRefARB = int(fragStencil);\n}\n";

    // The second: the light, only where the stencil says the figure is in front, which a software renderer tests before
    // it runs a shader that neither sets the depth nor discards.
    private const string FrontFragment = "#version 330\n" + PictureInputs + LightUniforms
        + "    vec4 albedo = texture(texture0, fragTexCoord);\n" + Lighting;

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

    // The stencil's numbers, of which 0 is no figure's; and the height in pixels of the rows of the screen that the
    // figures' overlaps are looked for in.
    private const int Groups = 256;
    private const int GroupRow = 16;

    private const uint GlStencilTest = 0x0B90;
    private const uint GlStencilBufferBit = 0x400;
    private const uint GlAlways = 0x0207;
    private const uint GlEqual = 0x0202;
    private const uint GlKeep = 0x1E00;
    private const uint GlReplace = 0x1E01;
    private const uint GlZero = 0;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlStencil = 0x1802;
    private const uint GlStencilSize = 0x2217;
    private const uint GlStencilBits = 0x0D57;

    private static readonly delegate* unmanaged<uint, void> Enable = (delegate* unmanaged<uint, void>)GlFunctions.Find("glEnable");
    private static readonly delegate* unmanaged<uint, void> Disable = (delegate* unmanaged<uint, void>)GlFunctions.Find("glDisable");
    private static readonly delegate* unmanaged<uint, int, uint, void> StencilFunc = (delegate* unmanaged<uint, int, uint, void>)GlFunctions.Find("glStencilFunc");
    private static readonly delegate* unmanaged<uint, uint, uint, void> StencilOp = (delegate* unmanaged<uint, uint, uint, void>)GlFunctions.Find("glStencilOp");
    private static readonly delegate* unmanaged<uint, void> StencilMask = (delegate* unmanaged<uint, void>)GlFunctions.Find("glStencilMask");
    private static readonly delegate* unmanaged<uint, void> ClearBuffer = (delegate* unmanaged<uint, void>)GlFunctions.Find("glClear");
    private static readonly delegate* unmanaged<uint, int*, void> GetIntegerv = (delegate* unmanaged<uint, int*, void>)GlFunctions.Find("glGetIntegerv");
    private static readonly delegate* unmanaged<uint> GetError = (delegate* unmanaged<uint>)GlFunctions.Find("glGetError");
    private static readonly delegate* unmanaged<uint, uint, uint, int*, void> AttachmentParameter =
        (delegate* unmanaged<uint, uint, uint, int*, void>)GlFunctions.Proc("glGetFramebufferAttachmentParameteriv");

    private readonly ModelLibrary _models;
    private readonly Dictionary<Model, Figure> _figures = [];
    private readonly List<(Figure Figure, int Side, int Slot)> _pending = [];
    private readonly InstanceList _instances = new();
    private Shader _shader;
    private Shader _depthShader;
    private Shader _frontShader;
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
    private int _depthMvp;
    private int _frontMvp;
    private bool _onePass;
    private (int Width, int Height) _stencilCleared;
    private byte[] _groups = [];
    private int[] _order = [];
    private Int4[] _bounds = [];
    private int[] _byLeft = [];
    private int[] _byLeftFigure = [];
    private int[] _reach = [];
    private readonly int[] _groupSizes = new int[256];
    private int _groupsUsed;
    private int _figure;
    private int _slots;
    private bool _ready;
    private bool _failed;
    private SceneLight _light;
    private SceneLight _depthLight;
    private SceneLight _frontLight;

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
    /// <remarks>
    /// A shader that sets the depth itself is tested only after it has run, so in one pass a software renderer lights
    /// every texel of every picture, most of them hidden behind the figures in front. So the pictures go twice where the
    /// stencil can be set from a shader: first only their depth, each texel in front leaving in the stencil the number of
    /// its figure's group; then lit, a group at a time, only where the stencil holds that group's number, which is tested
    /// before the shader runs. No two figures of a group overlap on the screen, so each pixel is lit by the one figure
    /// the depth pass left in front there, as one pass would have drawn it; and each lit pixel clears its stencil again.
    /// </remarks>
    public void Draw(Vector3 eye, Vector3 fogColor, Vector2 fogRange)
    {
        var count = _instances.Count;
        if (count == 0 || !_ready)
        {
            return;
        }

        // The matrix raylib's own mesh drawing would send, made by raylib's own arithmetic.
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        var twoPasses = !_onePass && Rlgl.GetActiveFramebuffer() == 0 && Group(count, eye, mvp);
        var quads = twoPasses ? count * 2 : count;
        if (_corners.Length < quads * 4)
        {
            Array.Resize(ref _corners, Math.Max(quads * 4, _corners.Length * 2));
        }

        var figures = _instances.Items;
        for (var i = 0; i < count; i++)
        {
            Corners(i * 4, figures[i], twoPasses ? _groups[i] : 0);
        }

        if (twoPasses)
        {
            // The lit pass takes the figures a group after another.
            for (var i = 0; i < count; i++)
            {
                Corners((count + _order[i]) * 4, figures[i], _groups[i]);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_colour.Texture.Id);
        Rlgl.ActiveTextureSlot(NormalSlot);
        Rlgl.EnableTexture(_normal.Texture.Id);
        Rlgl.EnableVertexArray(_vao);
        var bytes = quads * 4 * sizeof(Corner);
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
        if (twoPasses)
        {
            DrawTwoPasses(count, eye, fogColor, fogRange, mvp);
        }
        else
        {
            Rlgl.EnableShader(_shader.Id);
            Rlgl.SetUniformMatrix(_mvp, mvp);
            _light.Set(eye, fogColor, fogRange);
            DrawQuads(0, count);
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
        LoadTwoPasses();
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

    /// <summary>Whether the window has a stencil of 8 bits, a group's number each.</summary>
    private static bool HasStencil()
    {
        if (GetIntegerv == null || GetError == null)
        {
            return false;
        }

        // A core profile asks the window's frame buffer, which an older one may not answer: either will do.
        var bits = 0;
        GetIntegerv(GlStencilBits, &bits);
        if (bits == 0 && AttachmentParameter != null)
        {
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            AttachmentParameter(GlDrawFramebuffer, GlStencil, GlStencilSize, &bits);
        }

        // Whatever was asked in a way this GL does not take leaves an error the next check must not find.
        for (var i = 0; i < 16 && GetError() != 0; i++)
        {
        }

        return bits >= 8;
    }

    /// <summary>
    /// The shaders of the two passes, where this GL sets the stencil from a shader, there is a stencil, and the window is
    /// not multisampled (a pixel's samples would each keep a group); the pictures go in one pass otherwise.
    /// </summary>
    private void LoadTwoPasses()
    {
        _onePass = Environment.GetEnvironmentVariable(OnePassVariable) is { Length: > 0 }
            || Enable == null || Disable == null || StencilFunc == null || StencilOp == null || StencilMask == null || ClearBuffer == null
            || Raylib.IsWindowState(ConfigFlags.Msaa4xHint) || Rlgl.GetFramebufferWidth() <= 0 || !HasStencil();
        if (_onePass)
        {
            return;
        }

        _depthShader = Raylib.LoadShaderFromMemory(ImpostorVertex, DepthFragment);
        _frontShader = Raylib.LoadShaderFromMemory(ImpostorVertex, FrontFragment);
        var fallback = Rlgl.GetShaderIdDefault();
        if (!Raylib.IsShaderValid(_depthShader) || !Raylib.IsShaderValid(_frontShader) || _depthShader.Id == fallback || _frontShader.Id == fallback)
        {
            _onePass = true;
            return;
        }

        var atlas = new Vector3(Columns, Cell / (float)AtlasWidth, Cell / (float)AtlasHeight);
        var white = Vector4.One;
        var normalSlot = NormalSlot;
        foreach (var shader in (ReadOnlySpan<Shader>)[_depthShader, _frontShader])
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "atlas"), &atlas, ShaderUniformDataType.Vec3);
        }

        Raylib.SetShaderValue(_frontShader, Raylib.GetShaderLocation(_frontShader, "colDiffuse"), &white, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_frontShader, Raylib.GetShaderLocation(_frontShader, "texture2"), &normalSlot, ShaderUniformDataType.Int);
        _depthLight = new SceneLight(_depthShader);
        _frontLight = new SceneLight(_frontShader);
        _depthMvp = Raylib.GetShaderLocation(_depthShader, "mvp");
        _frontMvp = Raylib.GetShaderLocation(_frontShader, "mvp");
    }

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

    /// <summary>The four corners of a figure's quad from <paramref name="at"/> on, with the number of its group (the corners' unused depth).</summary>
    private void Corners(int at, in Matrix4x4 figure, int group)
    {
        _corners[at] = new Corner(new Vector3(-0.5f, -0.5f, group), figure);
        _corners[at + 1] = new Corner(new Vector3(0.5f, -0.5f, group), figure);
        _corners[at + 2] = new Corner(new Vector3(0.5f, 0.5f, group), figure);
        _corners[at + 3] = new Corner(new Vector3(-0.5f, 0.5f, group), figure);
    }

    /// <summary>
    /// Draws <paramref name="count"/> quads from the <paramref name="first"/>; the corners are numbered in 16 bits, so
    /// they go in runs of as many as that reaches.
    /// </summary>
    private void DrawQuads(int first, int count)
    {
        for (var run = 0; run < count; run += QuadsARun)
        {
            Point(first + run);
            Rlgl.DrawVertexArrayElements(0, Math.Min(QuadsARun, count - run) * 6, null);
        }
    }

    /// <summary>The depth pass over the figures in their own order, then the lit pass a group at a time (the second half of the corners).</summary>
    private void DrawTwoPasses(int count, Vector3 eye, Vector3 fogColor, Vector2 fogRange, in Matrix4x4 mvp)
    {
        var size = (Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        if (size != _stencilCleared)
        {
            // A new window's stencil is clear only by luck; from then on the lit pass leaves it so.
            StencilMask(0xFF);
            ClearBuffer(GlStencilBufferBit);
            _stencilCleared = size;
        }

        // The depth test is the one pass's (less or equal, a later figure winning a tie), so the stencil ends up
        // holding the group of the figure whose colour the one pass would have left. The quads face the eye as the
        // lit pass's do, so this pass is told where the eye is too.
        Enable(GlStencilTest);
        StencilMask(0xFF);
        Rlgl.EnableShader(_depthShader.Id);
        Rlgl.SetUniformMatrix(_depthMvp, mvp);
        _depthLight.Set(eye, fogColor, fogRange);
        StencilFunc(GlAlways, 0, 0xFF);
        StencilOp(GlKeep, GlKeep, GlReplace);
        Rlgl.ColorMask(false, false, false, false);
        DrawQuads(0, count);
        Rlgl.ColorMask(true, true, true, true);

        Rlgl.EnableShader(_frontShader.Id);
        Rlgl.SetUniformMatrix(_frontMvp, mvp);
        _frontLight.Set(eye, fogColor, fogRange);
        // The depth is settled: only the stencil picks the pixels now, and each one lit is cleared for the next frame.
        Rlgl.DisableDepthTest();
        StencilOp(GlKeep, GlKeep, GlZero);
        var first = count;
        for (var group = 1; group <= _groupsUsed; group++)
        {
            var figures = _groupSizes[group];
            if (figures > 0)
            {
                StencilFunc(GlEqual, group, 0xFF);
                DrawQuads(first, figures);
                first += figures;
            }
        }

        Rlgl.EnableDepthTest();
        Disable(GlStencilTest);
    }

    /// <summary>
    /// Puts every figure in a group (1 to 255) no other figure of which overlaps it on the screen, and orders them by group
    /// for the lit pass: false where that would take more groups than there are, and the pictures go in one pass. The
    /// figures are taken from left to right, each into the lowest group that, in every row of the screen the figure
    /// covers, no figure taken before still reaches across to where this one begins.
    /// </summary>
    private bool Group(int count, Vector3 eye, in Matrix4x4 mvp)
    {
        var width = Rlgl.GetFramebufferWidth();
        var height = Rlgl.GetFramebufferHeight();
        if (width <= 0 || height <= 0)
        {
            return false;
        }

        if (_groups.Length < count)
        {
            var size = Math.Max(count, _groups.Length * 2);
            Array.Resize(ref _groups, size);
            Array.Resize(ref _order, size);
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _byLeft, size);
            Array.Resize(ref _byLeftFigure, size);
        }

        var rows = (height + GroupRow - 1) / GroupRow;
        if (_reach.Length < rows * Groups)
        {
            _reach = new int[rows * Groups];
        }

        _reach.AsSpan(0, rows * Groups).Fill(-1);
        _groupSizes.AsSpan().Clear();
        var figures = _instances.Items;
        var clip = Matrix4x4.Transpose(mvp);
        for (var i = 0; i < count; i++)
        {
            var box = _bounds[i] = ScreenBox(figures[i], eye, clip, width, height);
            _byLeft[i] = box.Y <= box.W && box.X <= box.Z ? box.X : int.MaxValue;
            _byLeftFigure[i] = i;
        }

        Array.Sort(_byLeft, _byLeftFigure, 0, count);
        for (var k = 0; k < count; k++)
        {
            var i = _byLeftFigure[k];
            if (_byLeft[k] == int.MaxValue)
            {
                // Off the screen: it covers no pixel, and any group will do.
                _groups[i] = 1;
                _groupSizes[1]++;
                continue;
            }

            ref readonly var box = ref _bounds[i];
            var top = box.Y / GroupRow;
            var bottom = box.W / GroupRow;
            var group = 1;
            for (; group < Groups; group++)
            {
                var free = true;
                for (var row = top; row <= bottom && free; row++)
                {
                    free = _reach[(row * Groups) + group] < box.X;
                }

                if (free)
                {
                    break;
                }
            }

            if (group == Groups)
            {
                return false;
            }

            for (var row = top; row <= bottom; row++)
            {
                _reach[(row * Groups) + group] = box.Z;
            }

            _groups[i] = (byte)group;
            _groupSizes[group]++;
        }

        _groupsUsed = 0;
        Span<int> start = stackalloc int[256];
        for (var group = 1; group < 256; group++)
        {
            start[group] = start[group - 1] + _groupSizes[group - 1];
            if (_groupSizes[group] > 0)
            {
                _groupsUsed = group;
            }
        }

        for (var i = 0; i < count; i++)
        {
            _order[i] = start[_groups[i]]++;
        }

        return true;
    }

    /// <summary>
    /// The pixels (lowest and highest column and row, a pixel to spare) a figure's quad can cover, as the vertex shader
    /// places its corners; all of the screen where a corner is behind the eye. None (lowest past highest) off the screen.
    /// </summary>
    private static Int4 ScreenBox(in Matrix4x4 m, Vector3 eye, in Matrix4x4 clip, int width, int height)
    {
        var center = new Vector3(m.M11, m.M12, m.M13);
        var dir = Vector3.Normalize(center - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        var up = Vector3.Cross(dir, right);
        var low = new Vector2(float.PositiveInfinity);
        var high = new Vector2(float.NegativeInfinity);
        for (var corner = 0; corner < 4; corner++)
        {
            var q = new Vector2(corner is 0 or 3 ? m.M41 : m.M43, corner < 2 ? m.M42 : m.M44);
            var p = new Vector2((m.M21 * q.X) + (m.M22 * q.Y) + m.M23, (m.M31 * q.X) + (m.M32 * q.Y) + m.M33);
            var at = Vector4.Transform(new Vector4(center + (right * p.X) + (up * p.Y), 1f), clip);
            if (!(at.W > 1e-4f))
            {
                return new Int4(0, 0, width - 1, height - 1);
            }

            var pixel = new Vector2(((at.X / at.W) + 1f) * 0.5f * width, ((at.Y / at.W) + 1f) * 0.5f * height);
            low = Vector2.Min(low, pixel);
            high = Vector2.Max(high, pixel);
        }

        if (!(low.X <= high.X && low.Y <= high.Y))
        {
            return new Int4(0, 0, width - 1, height - 1);
        }

        const float spare = 2f;
        return new Int4(
            (int)MathF.Max(0f, MathF.Floor(low.X - spare)),
            (int)MathF.Max(0f, MathF.Floor(low.Y - spare)),
            (int)MathF.Min(width - 1, MathF.Ceiling(high.X + spare)),
            (int)MathF.Min(height - 1, MathF.Ceiling(high.Y + spare)));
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
        foreach (var shader in (ReadOnlySpan<Shader>)[_shader, _depthShader, _frontShader, _bakeColour, _bakeNormal])
        {
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault())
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

        _shader = _depthShader = _frontShader = _bakeColour = _bakeNormal = default;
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

    /// <summary>A figure's pixels on the screen: lowest column and row, highest column and row.</summary>
    private readonly record struct Int4(int X, int Y, int Z, int W);
}
