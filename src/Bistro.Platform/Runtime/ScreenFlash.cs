namespace Bistro.Platform.Runtime;

/// <summary>
/// A full-screen colour flash over the scene (under the HUD), switched on and off by the game. The window draws
/// every flash on the main camera's object while <see cref="On"/> is set: a glow from the screen's edges that pulses
/// once every <see cref="Period"/> seconds.
/// </summary>
public sealed class ScreenFlash : Component
{
    public bool On;

    /// <summary>Colour as 0xRRGGBB.</summary>
    public uint Color = 0xFFFFFF;

    /// <summary>Opacity at the peak of a pulse, 0 to 1.</summary>
    public float Strength = 0.35f;

    /// <summary>Seconds from one pulse to the next.</summary>
    public float Period = 0.8f;

    /// <summary>Share of a period by which this flash's pulse lags (two flashes can take turns).</summary>
    public float Phase;

    /// <summary>How far in from the edges the glow reaches, as a share of the shorter side of the screen.</summary>
    public float Reach = 0.28f;

    /// <summary>Opacity at <paramref name="time"/> seconds: 0 while off, rising and falling once a period while on.</summary>
    public float AlphaAt(double time)
    {
        if (!On || Period <= 0f) return 0f;
        double t = time / Period - Phase;
        float wave = 0.5f - 0.5f * MathF.Cos((float)((t - Math.Floor(t)) * 2 * Math.PI));
        return Math.Clamp(Strength, 0f, 1f) * (0.55f + 0.45f * wave);
    }
}
