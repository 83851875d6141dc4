using System.Numerics;
using System.Runtime.InteropServices;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using Raylib_cs;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// Smooths the scene's edges cheaply: the room is drawn into a texture the size of the window, which is then
/// copied to the screen through a fast approximate anti-aliasing pass (edge direction from the luma of four
/// neighbours, a blend along it). The HUD is drawn afterwards, straight to the screen, so its text stays crisp.
/// A software GL runs both sides of a shader's branch, so the blend is kept to the edges in two passes: a cheap
/// copy writes every flat pixel with the depth of the screen's near plane and leaves the edges at the far plane,
/// then the blend is drawn at the near plane, where the depth test rejects the flat pixels before shading. When
/// the shaders cannot be built the scene is drawn to the screen as before.
/// </summary>
internal sealed class EdgeFilter : IDisposable
{
    // Runs only where the copy found an edge (the depth test turns the rest away), on the copy's exact texels. The
    // copy reads past the window's border as black, so the flat test is made again here with the border repeated.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lM = luma(m);
            // Texel rows run the same way as window rows here, as uv's do (see DrawTarget).
            float lNW = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float lNE = luma(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float lSW = luma(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float lSE = luma(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float lo = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float hi = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (hi - lo < max(0.0312, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 0.0078125);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4((lB < lo || lB > hi) ? a : b, 1.0);
        }
        """;

    // The 2D view maps z 0 to the depth range's near end and -0.5 to its middle (raylib tests less-or-equal).
    private const float BlendDepth = -0.5f;

    // Writes every pixel, at the near end where flat (the blend's own test, on exact texels) and the far end at
    // edges. Discarding the edges instead left some of them unwritten under the software GL.
    private const string Copy = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lM = luma(m);
            float a = luma(texelFetch(texture0, p + ivec2(-1, -1), 0).rgb);
            float b = luma(texelFetch(texture0, p + ivec2(1, -1), 0).rgb);
            float c = luma(texelFetch(texture0, p + ivec2(-1, 1), 0).rgb);
            float d = luma(texelFetch(texture0, p + ivec2(1, 1), 0).rgb);
            float lo = min(lM, min(min(a, b), min(c, d)));
            float hi = max(lM, max(max(a, b), max(c, d)));
            gl_FragDepth = hi - lo >= max(0.0312, hi * 0.125) ? 1.0 : 0.0;
            finalColor = vec4(m, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly Shader _copy;
    private readonly int _texel = -1;
    private RenderTexture2D _target;
    private int _width, _height;
    private bool _drawing;

    public EdgeFilter(Logger log)
    {
        var shader = Raylib.LoadShaderFromMemory(null, Fragment);
        var copy = Raylib.LoadShaderFromMemory(null, Copy);
        if (!Built(shader) || !Built(copy))
        {
            if (Built(shader)) Raylib.UnloadShader(shader);
            if (Built(copy)) Raylib.UnloadShader(copy);
            log.Info("The edge filter could not be built; edges are drawn unsmoothed");
            return;
        }

        _shader = shader;
        _copy = copy;
        _texel = Raylib.GetShaderLocation(shader, "texel");
        Ready = true;
    }

    private const int Always = 0x0207, LessOrEqual = 0x0203;

    // raylib keeps less-or-equal and has no call to change it.
    [DllImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    private static extern void DepthFunc(int func);

    private static bool Built(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Whether the filter works (its shader was built).</summary>
    public bool Ready { get; }

    /// <summary>Sends the drawing that follows into the filter's texture, sized to the window.</summary>
    public void Begin(int width, int height)
    {
        if (!Ready || width <= 0 || height <= 0) return;
        if (width != _width || height != _height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            // Repeating would blend the top row with the bottom one.
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            (_width, _height) = (width, height);
            Raylib.SetShaderValue(_shader, _texel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        }

        Raylib.BeginTextureMode(_target);
        _drawing = true;
    }

    /// <summary>
    /// Copies the texture to the screen through the filter, all but what <paramref name="covered"/> (window pixels,
    /// surely hidden by what is drawn next) leaves out.
    /// </summary>
    public void End(RectF? covered = null)
    {
        if (!_drawing) return;
        Span<RectF> bands = stackalloc RectF[4];
        int n = covered is { } c ? CoveredPixels.Around(c, _width, _height, bands) : 0;
        if (covered == null) bands[n++] = new RectF(0, 0, _width, _height);
        bands = bands[..n];
        _drawing = false;
        Raylib.EndTextureMode();
        // The copy writes every pixel's colour and depth whatever was there: no clearing needed.
        Rlgl.EnableDepthTest();
        DepthFunc(Always);
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        var meter = OverdrawMeter.Current;
        meter?.Begin("edge filter's copy");
        Raylib.BeginShaderMode(_copy);
        foreach (var band in bands) DrawTarget(band, 0f);
        Raylib.EndShaderMode();
        DepthFunc(LessOrEqual);
        meter?.Begin("edge filter's blend");
        // Nothing after the filter reads depth.
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_shader);
        foreach (var band in bands) DrawTarget(band, BlendDepth);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        meter?.End();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
    }

    // The texture over rectangle r of the window at depth z of the 2D view (0 is its near plane), each pixel over
    // its own texel; render textures are stored bottom up.
    private void DrawTarget(RectF r, float z)
    {
        float u0 = r.X / _width, u1 = r.XMax / _width, v0 = 1f - r.Y / _height, v1 = 1f - r.YMax / _height;
        Rlgl.SetTexture(_target.Texture.Id);
        Rlgl.Begin(7);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(r.X, r.Y, z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(r.X, r.YMax, z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(r.XMax, r.YMax, z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(r.XMax, r.Y, z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (!Ready) return;
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_copy);
    }
}
