using System.Numerics;
using Raylib_cs;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// The two instanced shaders of the 3D scene. Each instance's colour travels in the bottom row of its
/// transform (a row an affine matrix does not use), so one draw covers every colour of a mesh; the shader
/// puts the row back to (0, 0, 0, 1) before use. The outline shader reads its width from the same row.
/// Both shaders take the instance transform at the same attribute slots, past raylib's own: the meshes'
/// vertex arrays are shared, and a slot left per-instance by one shader would garble the other's vertex colours.
/// </summary>
internal sealed class SceneShaders : IDisposable
{
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            // The cofactor matrix turns normals as the inverse transpose does, up to scale, for three cross products.
            mat3 m = mat3(model);
            fragNormal = normalize(mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1])) * vertexNormal);
            fragPosition = world.xyz;
            // A vertex of zero alpha keeps its own colour: a part of a merged figure that the instance colour does not tint.
            fragColor = vertexColor.a < 0.5 ? vec4(vertexColor.rgb, 1.0) : vertexColor * tint;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The light of the scene, for a surface of colour <c>base</c> and normal <c>n</c> at <c>position</c>: the uniforms
    /// <see cref="SetScene"/> sets and the function every lit fragment shader ends with.
    /// </summary>
    internal const string Lighting = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        vec3 light(vec3 base, vec3 n, vec3 position)
        {
            // Wrapped Lambert keeps the shaded side soft, as a toy under a bright sky.
            float wrap = max((dot(n, -lightDirection) + 0.4) / 1.4, 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(viewPosition - position);
            // Rim light on the sides of things, not on the ground seen at a glancing angle.
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * clamp(1.0 - n.y, 0.0, 1.0);
            vec3 lit = base * (ambient + lightColor * wrap) + vec3(0.22) * rim;
            float fog = clamp((distance(viewPosition, position) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            return mix(lit, fogColor, fog * fog);
        }
        """;

    private const string LitFragment = $$"""
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        {{Lighting}}
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            finalColor = vec4(light(base.rgb, normalize(fragNormal), fragPosition), base.a);
        }
        """;

    private const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            float width = model[0][3];
            fragColor = vec4(model[1][3], model[2][3], model[3][3], 1.0);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            mat3 m = mat3(model);
            vec3 n = normalize(mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1])) * vertexNormal);
            vec4 world = model * vec4(vertexPosition, 1.0);
            world.xyz += n * width;
            gl_Position = mvp * world;
        }
        """;

    private const string OutlineFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private readonly SceneLight _light;

    public unsafe SceneShaders()
    {
        Lit = Raylib.LoadShaderFromMemory(LitVertex, LitFragment);
        Outline = Raylib.LoadShaderFromMemory(OutlineVertex, OutlineFragment);
        if (!Raylib.IsShaderValid(Lit) || !Raylib.IsShaderValid(Outline))
        {
            throw new InvalidOperationException("The scene shaders did not compile; this GPU needs OpenGL 3.3.");
        }

        // Raylib sends instance transforms to the attribute at the model-matrix slot.
        Lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Lit, "instanceTransform");
        Outline.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Outline, "instanceTransform");
        _light = new SceneLight(Lit);

        var lit = Raylib.LoadMaterialDefault();
        lit.Shader = Lit;
        LitMaterial = lit;
        var outline = Raylib.LoadMaterialDefault();
        outline.Shader = Outline;
        OutlineMaterial = outline;
    }

    public Shader Lit { get; }

    public Shader Outline { get; }

    /// <summary>The material every lit batch is drawn with; its diffuse colour stays white.</summary>
    public Material LitMaterial { get; }

    public Material OutlineMaterial { get; }

    /// <summary>Sets the light, ambient and fog for a frame seen from <paramref name="eye"/>.</summary>
    public void SetScene(Vector3 eye, Vector3 fogColor, float fogStart, float fogEnd) => _light.Set(eye, fogColor, new Vector2(fogStart, fogEnd));

    public void Dispose()
    {
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Outline);
    }
}
