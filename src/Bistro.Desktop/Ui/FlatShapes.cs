using Bistro.Platform.Runtime;
using Raylib_cs;

namespace Bistro.Desktop.Ui;

/// <summary>
/// Draws shapes in their vertex colour alone. raylib's own shader reads its one-pixel white texture for every
/// pixel of a shape, and a software GL pays for that read at every pixel; the colour comes out the same. Text
/// turns it off (<see cref="Off"/>) before it draws its glyphs, so a shape drawn after text in the same pass may
/// take raylib's shader again until <see cref="On"/>. When the shader cannot be built, raylib's is kept.
/// </summary>
internal sealed class FlatShapes : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private readonly Shader _shader;
    private readonly bool _ready;
    private bool _on;

    public FlatShapes(Logger log)
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Info("The flat shape shader could not be built; shapes are drawn with raylib's own");
            return;
        }

        _shader = shader;
        _ready = true;
    }

    /// <summary>Shapes from here on take the flat shader.</summary>
    public void On()
    {
        if (!_ready || _on) return;
        Raylib.BeginShaderMode(_shader);
        _on = true;
    }

    /// <summary>Back to raylib's shader, which textured drawing needs.</summary>
    public void Off()
    {
        if (!_on) return;
        Raylib.EndShaderMode();
        _on = false;
    }

    public void Dispose()
    {
        Off();
        if (_ready) Raylib.UnloadShader(_shader);
    }
}
