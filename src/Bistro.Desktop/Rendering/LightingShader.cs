using System.Numerics;
using Bistro.Platform.Runtime;
using Raylib_cs;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// One warm directional light over soft sky-and-ground ambient, with a gentle rim, on vertex colours; ink
/// outline shells (flagged in the first texture coordinate) are drawn unlit. <see cref="VertexLit"/> is the same
/// light worked out per corner for flat faces (the floor and walls), where it gives the same picture for a
/// fraction of a software GL's time per pixel. When the shader cannot be built the material keeps raylib's
/// default shader: the same colours, unlit.
/// </summary>
internal sealed class LightingShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragInk;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragInk = vertexTexCoord.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragInk;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            // Outline shells carry their ink colour and take no light.
            if (fragInk > 0.5) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            // Wrapped diffuse keeps the shaded side soft instead of dark.
            float diffuse = clamp(dot(n, -lightDir) * 0.8 + 0.2, 0.0, 1.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(viewPos - fragPosition);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.28;
            vec3 color = base.rgb * (ambient + lightColor * diffuse) + vec3(1.0, 0.93, 0.82) * rim;
            finalColor = vec4(min(color, vec3(1.0)), base.a);
        }
        """;

    // The light of Fragment, per corner.
    private const string FlatVertex = """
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
        void main()
        {
            vec4 base = vertexColor * colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            if (vertexTexCoord.x > 0.5) { fragColor = base; return; }
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            float diffuse = clamp(dot(n, -lightDir) * 0.8 + 0.2, 0.0, 1.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(viewPos - position);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.28;
            vec3 color = base.rgb * (ambient + lightColor * diffuse) + vec3(1.0, 0.93, 0.82) * rim;
            fragColor = vec4(min(color, vec3(1.0)), base.a);
        }
        """;

    private const string FlatFragment = """
        #version 330
        in vec4 fragColor;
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

    private readonly int _viewPos = -1, _flatViewPos = -1;
    private int _countViewPos = -1, _inkPass = -1;

    public LightingShader(Logger log)
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        var flat = Raylib.LoadShaderFromMemory(FlatVertex, FlatFragment);
        if (!Built(shader) || !Built(flat))
        {
            if (Built(shader)) Raylib.UnloadShader(shader);
            if (Built(flat)) Raylib.UnloadShader(flat);
            log.Info("The lighting shader could not be built; drawing unlit colours");
            return;
        }

        Shader = shader;
        VertexLit = flat;
        Lit = true;
        foreach (var (name, value) in Light)
        {
            Set(shader, name, value);
            Set(flat, name, value);
        }

        _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        _flatViewPos = Raylib.GetShaderLocation(flat, "viewPos");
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
                .Replace("uniform vec3 viewPos;", "uniform vec3 viewPos;\n        uniform float inkPass;")
                .Replace("vec4 base = fragColor * colDiffuse;", "if ((fragInk > 0.5) != (inkPass > 0.5)) discard;\n            vec4 base = fragColor * colDiffuse;"));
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

    /// <summary>The light per corner, for flat faces.</summary>
    public Shader VertexLit { get; }

    public void SetViewPosition(Vector3 position)
    {
        if (!Lit) return;
        if (_viewPos >= 0) Raylib.SetShaderValue(Shader, _viewPos, position, ShaderUniformDataType.Vec3);
        if (_flatViewPos >= 0) Raylib.SetShaderValue(VertexLit, _flatViewPos, position, ShaderUniformDataType.Vec3);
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
        Raylib.UnloadShader(VertexLit);
        if (_counting is { } counting) Raylib.UnloadShader(counting);
    }
}
