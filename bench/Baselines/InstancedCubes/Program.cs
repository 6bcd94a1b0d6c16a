/*
 * Scatters the cubes once from a fixed seed, then gives FramePacer.Run a callback that rebuilds
 * the matrix of each one in a single reused array and draws them together. The timed work of a
 * frame is therefore the matrix arithmetic as well as the drawing. FramePacer.Open has to come
 * before the shader, material and mesh, because raylib needs the window's graphics context to make
 * them.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Sortie.Baselines;

// What a crowd should cost: N cubes lit by one sun, drawn in one instanced call, each turning a little every frame.
var (frames, width, height) = FramePacer.ReadArgs(args);
var count = 2000;
var at = Array.IndexOf(args, "--count");
if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var n) && n > 0)
{
    count = n;
}

FramePacer.Open(width, height, "Cubes");
const string vertex = """
    #version 330
    in vec3 vertexPosition;
    in vec3 vertexNormal;
    in mat4 instanceTransform;
    uniform mat4 mvp;
    out vec3 normal;
    void main()
    {
        normal = normalize(mat3(instanceTransform) * vertexNormal);
        gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
    }
    """;
const string fragment = """
    #version 330
    in vec3 normal;
    out vec4 finalColor;
    void main()
    {
        float light = 0.45 + 0.55 * max(dot(normal, normalize(vec3(0.4, 1.0, 0.3))), 0.0);
        finalColor = vec4(vec3(0.85, 0.35, 0.3) * light, 1.0);
    }
    """;
var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
unsafe
{
    shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
    // The per-instance matrix is a vertex attribute, not a uniform, so its location goes into the
    // model-matrix slot, where raylib's instanced draw looks for it.
    shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
}

var material = Raylib.LoadMaterialDefault();
material.Shader = shader;
var mesh = Raylib.GenMeshCube(0.6f, 0.9f, 0.6f);

// The same patch of ground a crowd of the game stands on, seen the way the game's camera sees it.
var camera = new Camera3D(new Vector3(0f, 14f, -12f), new Vector3(0f, 0f, 9f), Vector3.UnitY, 60f, CameraProjection.Perspective);
var random = new Random(5);
var places = new Vector3[count];
for (var i = 0; i < count; i++)
{
    // Half the cube's height of 0.9 is 0.45, so each stands on the ground plane y = 0.
    places[i] = new Vector3((random.NextSingle() * 9f) - 4.5f, 0.45f, (random.NextSingle() * 16f) + 1f);
}

var transforms = new Matrix4x4[count];
var sky = new Color(200, 228, 245, 255);
var frame = 0;
FramePacer.Run(frames, () =>
{
    frame++;
    for (var i = 0; i < count; i++)
    {
        // Turning before moving spins each cube about its own middle. System.Numerics keeps the
        // translation in the last row and raylib in the last column, hence the transpose. The
        // angle follows the frame count, not the clock: cube 3 in frame 50 is at 50 * 0.02 + 3 = 4
        // radians.
        transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateRotationY((frame * 0.02f) + i) * Matrix4x4.CreateTranslation(places[i]));
    }

    Raylib.ClearBackground(sky);
    Raylib.BeginMode3D(camera);
    unsafe
    {
        fixed (Matrix4x4* p = transforms)
        {
            Raylib.DrawMeshInstanced(mesh, material, p, count);
        }
    }

    Raylib.EndMode3D();
}, FramePacer.Screenshot(args));
