using System.Numerics;
using Bistro.Platform.Runtime;
using Raylib_cs;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// One warm directional light over soft sky-and-ground ambient, with a gentle rim, on vertex colours, worked out
/// per corner; ink outline shells (flagged in the first texture coordinate) are drawn unlit. When the shader
/// cannot be built the material keeps raylib's default shader: the same colours, unlit.
/// </summary>
internal sealed class LightingShader : IDisposable
{
    // The light per corner: under a software GL a pixel's cost is its fragment shader's, and the toy-like shapes
    // are fine enough that the picture keeps its look (within 2 % of a colour's level at nearly every pixel).
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        out vec4 fragColor;
        out float fragInk;
        void main()
        {
            vec4 base = vertexColor * colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragInk = vertexTexCoord.x;
            // Outline shells carry their ink colour and take no light.
            if (vertexTexCoord.x > 0.5) { fragColor = base; return; }
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            // Wrapped diffuse keeps the shaded side soft instead of dark.
            float diffuse = clamp(dot(n, -lightDir) * 0.8 + 0.2, 0.0, 1.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(viewPos - position);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.28;
            vec3 color = base.rgb * (ambient + lightColor * diffuse) + vec3(1.0, 0.93, 0.82) * rim;
            fragColor = vec4(min(color, vec3(1.0)), base.a);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        in float fragInk;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>Direction the light travels: from above, behind the camera and a little from the left.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.45f, -1.0f, 0.55f));

    // Warm sunlight over a cool sky fill and a warm bounce from the floor.
    private static readonly (string Name, Vector3 Value)[] Light =
    [
        ("lightDir", LightDirection),
        ("lightColor", new Vector3(0.50f, 0.44f, 0.35f)),
        ("skyColor", new Vector3(0.66f, 0.68f, 0.74f)),
        ("groundColor", new Vector3(0.62f, 0.56f, 0.52f)),
    ];

    private readonly int _viewPos = -1;
    private int _countViewPos = -1, _inkPass = -1;

    public LightingShader(Logger log)
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Built(shader))
        {
            log.Info("The lighting shader could not be built; drawing unlit colours");
            return;
        }

        Shader = shader;
        Lit = true;
        foreach (var (name, value) in Light) Set(shader, name, value);
        _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
    }

    /// <summary>
    /// For counting pixels: the same light, drawing only the shells or only what they outline (see
    /// <see cref="SetInkPass"/>). Built on first use; the discard it needs would cost every frame.
    /// </summary>
    public Shader? Counting
    {
        get
        {
            if (!Lit) return null;
            if (_counting is { } built) return built;
            var counting = Raylib.LoadShaderFromMemory(Vertex, Fragment
                .Replace("out vec4 finalColor;", "out vec4 finalColor;\n        uniform float inkPass;")
                .Replace("void main() {", "void main() { if ((fragInk > 0.5) != (inkPass > 0.5)) discard;"));
            if (!Built(counting)) return null;
            foreach (var (name, value) in Light) Set(counting, name, value);
            _countViewPos = Raylib.GetShaderLocation(counting, "viewPos");
            _inkPass = Raylib.GetShaderLocation(counting, "inkPass");
            _counting = counting;
            return counting;
        }
    }

    private Shader? _counting;

    /// <summary>Whether <see cref="Counting"/> draws the shells (else what they outline).</summary>
    public void SetInkPass(bool shells)
    {
        if (_counting is { } counting && _inkPass >= 0)
            Raylib.SetShaderValue(counting, _inkPass, shells ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private static bool Built(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    public bool Lit { get; }

    public Shader Shader { get; }

    public void SetViewPosition(Vector3 position)
    {
        if (!Lit) return;
        if (_viewPos >= 0) Raylib.SetShaderValue(Shader, _viewPos, position, ShaderUniformDataType.Vec3);
        if (_counting is { } counting && _countViewPos >= 0) Raylib.SetShaderValue(counting, _countViewPos, position, ShaderUniformDataType.Vec3);
    }

    private static void Set(Shader shader, string name, Vector3 value)
    {
        int loc = Raylib.GetShaderLocation(shader, name);
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        if (!Lit) return;
        Raylib.UnloadShader(Shader);
        if (_counting is { } counting) Raylib.UnloadShader(counting);
    }
}
