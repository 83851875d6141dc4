namespace Bistro.Desktop.Audio;

/// <summary>
/// The game's sounds, made from code: a short clip for each sound name and a cheerful music loop. Mono, 16 bit,
/// at <see cref="SampleRate"/>. Each clip has a shape of its own (a clink, a register, a pop, a whoosh, a bell...).
/// </summary>
internal static class SoundBank
{
    public const int SampleRate = 44100;

    private delegate void Recipe(float[] buffer);

    // name, length in seconds, recipe; every length differs, so no two clips can be mistaken for each other.
    private static readonly (string Name, float Seconds, Recipe Make)[] Clips =
    {
        ("BuyPoint", 0.09f, CoinClink),
        ("Unlock", 0.72f, Fanfare),
        ("FoodCollect", 0.11f, Pop),
        ("FoodServe", 0.55f, Bell),
        ("MoneyCollect", 0.36f, CashRegister),
        ("WaiterSpawned", 0.42f, Whoosh),
        ("free_block", 0.48f, Sparkle),
        ("luckydraw", 0.04f, WheelTick),
        ("WinStarPop", 0.26f, StarPop),
        ("showBoard", 0.33f, Reveal),
        ("click", 0.03f, Click),
    };

    /// <summary>The names that have a clip.</summary>
    public static IEnumerable<string> Names => Clips.Select(c => c.Name);

    /// <summary>The samples of the clip called <paramref name="name"/>, or null for a name without one.</summary>
    public static short[]? Clip(string name)
    {
        foreach (var (n, seconds, make) in Clips)
        {
            if (!string.Equals(n, name, StringComparison.Ordinal)) continue;
            var buffer = new float[(int)(seconds * SampleRate)];
            make(buffer);
            return ToPcm(buffer, 0.5f);
        }
        return null;
    }

    // ------------------------------------------------------------------ the clips

    private static float T(int i) => i / (float)SampleRate;

    private static float Sine(float f, float t) => MathF.Sin(MathF.Tau * f * t);

    private static float Triangle(float f, float t)
    {
        float p = f * t - MathF.Floor(f * t);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    private static float Square(float f, float t) => f * t - MathF.Floor(f * t) < 0.5f ? 1f : -1f;

    // A quick attack keeps the start from clicking.
    private static float Attack(float t, float seconds = 0.003f) => MathF.Min(1f, t / seconds);

    // Deterministic noise: the same clip at every start.
    private static float Noise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    private static void CoinClink(float[] b)
    {
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            b[i] = Attack(t) * MathF.Exp(-t * 45f) * (Sine(2093f, t) + 0.6f * Sine(3136f, t) + 0.3f * Sine(5274f, t));
        }
    }

    private static void Fanfare(float[] b)
    {
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        const float step = 0.12f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            int k = Math.Min((int)(t / step), notes.Length - 1);
            float local = t - k * step;
            float decay = k == notes.Length - 1 ? MathF.Exp(-local * 3.5f) : MathF.Exp(-local * 9f);
            float f = notes[k];
            b[i] = Attack(local, 0.005f) * decay * (0.3f * Square(f, t) + Triangle(f, t) + 0.4f * Sine(f * 2, t));
        }
    }

    private static void Pop(float[] b)
    {
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float f = 950f * MathF.Exp(-t * 22f) + 180f;
            phase += f / SampleRate;
            b[i] = Attack(t, 0.002f) * MathF.Exp(-t * 38f) * MathF.Sin(MathF.Tau * phase);
        }
    }

    private static void Bell(float[] b)
    {
        const float f = 1318.5f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            b[i] = Attack(t) * (MathF.Exp(-t * 6f) * Sine(f, t) + 0.5f * MathF.Exp(-t * 9f) * Sine(f * 2.76f, t)
                + 0.25f * MathF.Exp(-t * 14f) * Sine(f * 5.4f, t));
        }
    }

    private static void CashRegister(float[] b)
    {
        uint seed = 0x9E3779B9;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            // The drawer's clack, then the two-note "ka-ching".
            float clack = Attack(t, 0.001f) * MathF.Exp(-t * 90f) * Noise(ref seed) * 0.7f;
            float ka = t >= 0.04f ? MathF.Exp(-(t - 0.04f) * 30f) * Sine(1568f, t) : 0f;
            float ching = t >= 0.1f ? Attack(t - 0.1f) * MathF.Exp(-(t - 0.1f) * 8f) * (Sine(2637f, t) + 0.5f * Sine(3951f, t)) : 0f;
            b[i] = clack + 0.7f * ka + ching;
        }
    }

    private static void Whoosh(float[] b)
    {
        uint seed = 0x1234567;
        float low = 0, band = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float u = i / (float)b.Length;
            // Noise through a band-pass that sweeps up and back down, swelling in the middle.
            float centre = 300f + 2200f * MathF.Sin(MathF.PI * u);
            float f = 2f * MathF.Sin(MathF.PI * centre / SampleRate);
            float x = Noise(ref seed);
            low += f * band;
            float high = x - low - 0.5f * band;
            band += f * high;
            b[i] = band * MathF.Sin(MathF.PI * u);
        }
    }

    private static void Sparkle(float[] b)
    {
        ReadOnlySpan<float> notes = [1046.5f, 1318.5f, 1568f, 2093f, 2637f];
        const float step = 0.07f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float sum = 0;
            for (int k = 0; k < notes.Length; k++)
            {
                float start = k * step;
                if (t < start) break;
                float local = t - start;
                sum += Attack(local) * MathF.Exp(-local * 10f) * Triangle(notes[k], t);
            }
            b[i] = sum;
        }
    }

    private static void WheelTick(float[] b)
    {
        uint seed = 0xBEEF;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            b[i] = Attack(t, 0.0005f) * MathF.Exp(-t * 160f) * (0.6f * Noise(ref seed) + Sine(3200f, t));
        }
    }

    private static void StarPop(float[] b)
    {
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float f = 400f + 1400f * MathF.Min(1f, t / 0.12f);
            phase += f / SampleRate;
            b[i] = Attack(t) * MathF.Exp(-t * 11f) * (MathF.Sin(MathF.Tau * phase) + 0.3f * Sine(f * 3, t));
        }
    }

    private static void Reveal(float[] b)
    {
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            // "Ta-da": a fifth, then the octave above.
            float first = t < 0.12f ? Attack(t) * Triangle(783.99f, t) : 0f;
            float second = t >= 0.1f ? Attack(t - 0.1f) * MathF.Exp(-(t - 0.1f) * 7f) * (Triangle(1046.5f, t) + 0.5f * Sine(1318.5f, t)) : 0f;
            b[i] = first * MathF.Exp(-t * 6f) + second;
        }
    }

    private static void Click(float[] b)
    {
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            b[i] = Attack(t, 0.0005f) * MathF.Exp(-t * 260f) * Square(1900f, t);
        }
    }

    // ------------------------------------------------------------------ music

    public const float MusicBpm = 120f;
    public const int MusicBars = 8;

    /// <summary>Seconds of the music loop: eight bars of four beats.</summary>
    public static float MusicSeconds => MusicBars * 4 * 60f / MusicBpm;

    // Root, third and fifth of C, G, Am, F (Hz, the middle octave).
    private static readonly float[][] Chords =
    {
        [261.63f, 329.63f, 392.00f],
        [196.00f, 246.94f, 293.66f],
        [220.00f, 261.63f, 329.63f],
        [174.61f, 220.00f, 261.63f],
    };

    /// <summary>
    /// A bouncy loop in C major: I - V - vi - IV twice, a bass on each beat, an arpeggio in eighths and a soft
    /// off-beat hi-hat. It starts and ends in silence, so it loops without a seam.
    /// </summary>
    public static short[] Music()
    {
        int n = (int)(MusicSeconds * SampleRate);
        var b = new float[n];
        const float beat = 60f / MusicBpm, eighth = beat / 2;
        ReadOnlySpan<int> arp = [0, 1, 2, 1, 0, 2, 1, 2];
        uint seed = 0xC0FFEE;
        for (int i = 0; i < n; i++)
        {
            float t = T(i);
            int bar = (int)(t / (4 * beat));
            var chord = Chords[bar % Chords.Length];
            float inBeat = t % beat;
            float bass = MathF.Exp(-inBeat * 5f) * Attack(inBeat, 0.01f) * (Triangle(chord[0] / 2, t) + 0.3f * Sine(chord[0] / 4, t));
            int e = (int)(t / eighth);
            float inEighth = t - e * eighth;
            float note = chord[arp[e % arp.Length]] * 2;
            float lead = MathF.Exp(-inEighth * 7f) * Attack(inEighth, 0.005f) * (Triangle(note, t) * 0.6f + 0.2f * Sine(note * 2, t));
            float offBeat = (t + eighth) % beat;
            float hat = MathF.Exp(-offBeat * 60f) * Noise(ref seed) * 0.12f;
            b[i] = 0.55f * bass + 0.45f * lead + hat;
        }
        int edge = SampleRate / 200;
        for (int i = 0; i < edge; i++)
        {
            float g = i / (float)edge;
            b[i] *= g;
            b[n - 1 - i] *= g;
        }
        return ToPcm(b, 0.35f);
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/> of full scale.</summary>
    private static short[] ToPcm(float[] buffer, float peak)
    {
        float max = 1e-6f;
        foreach (float v in buffer) max = MathF.Max(max, MathF.Abs(v));
        float gain = peak * short.MaxValue / max;
        var pcm = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++) pcm[i] = (short)Math.Clamp(buffer[i] * gain, short.MinValue, short.MaxValue);
        return pcm;
    }
}
