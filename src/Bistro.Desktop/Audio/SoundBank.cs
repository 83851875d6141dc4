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

    private const float Beat = 60f / MusicBpm;

    // The sections, each eight bars, played A B A C and round again: A comes back, C leads into it.
    private static readonly string[] Form = ["A", "B", "A", "C"];

    /// <summary>Bars in one pass of the loop.</summary>
    public static int MusicBars => Form.Length * 8;

    /// <summary>Seconds of the music loop: 32 bars of four beats.</summary>
    public static float MusicSeconds => MusicBars * 4 * Beat;

    // Chord roots (MIDI) and quality (0 major, 1 minor), one a bar.
    private static readonly Dictionary<string, (int Root, int Minor)[]> Harmony = new()
    {
        ["A"] = [(48, 0), (43, 0), (45, 1), (41, 0), (48, 0), (43, 0), (41, 0), (43, 0)],   // C G Am F C G F G
        ["B"] = [(41, 0), (43, 0), (40, 1), (45, 1), (38, 1), (43, 0), (48, 0), (48, 0)],   // F G Em Am Dm G C C
        ["C"] = [(45, 1), (41, 0), (48, 0), (43, 0), (45, 1), (41, 0), (43, 0), (43, 0)],   // Am F C G Am F G G
    };

    // The tunes: (beats, MIDI note, 0 for a rest), four beats a bar.
    private static readonly Dictionary<string, (float Beats, int Note)[]> Tunes = new()
    {
        ["A"] =
        [
            (1, 76), (0.5f, 79), (0.5f, 76), (1, 72), (1, 74),
            (1.5f, 74), (0.5f, 71), (1, 67), (1, 0),
            (1, 72), (0.5f, 76), (0.5f, 72), (1, 69), (1, 71),
            (1.5f, 72), (0.5f, 69), (1, 65), (1, 0),
            (0.5f, 67), (0.5f, 72), (0.5f, 76), (0.5f, 79), (1, 81), (1, 79),
            (0.5f, 77), (0.5f, 76), (1, 74), (1, 71), (1, 0),
            (1, 69), (0.5f, 72), (0.5f, 77), (1, 76), (1, 74),
            (1, 74), (1, 71), (1, 74), (1, 0),
        ],
        ["B"] =
        [
            (1.5f, 81), (0.5f, 79), (1, 77), (1, 72),
            (1.5f, 79), (0.5f, 77), (1, 74), (1, 71),
            (1, 76), (0.5f, 79), (0.5f, 76), (1, 71), (1, 76),
            (1.5f, 72), (0.5f, 76), (2, 81),
            (1, 77), (0.5f, 76), (0.5f, 74), (1, 69), (1, 74),
            (1, 71), (0.5f, 74), (0.5f, 79), (1, 77), (1, 74),
            (1.5f, 76), (0.5f, 74), (1, 72), (1, 67),
            (2, 72), (2, 0),
        ],
        ["C"] =
        [
            (2, 76), (1, 72), (1, 69),
            (2, 77), (1, 72), (1, 69),
            (2, 79), (1, 76), (1, 72),
            (3, 74), (1, 0),
            (1, 81), (1, 79), (1, 76), (1, 72),
            (1, 77), (1, 76), (1, 74), (1, 72),
            (1, 74), (0.5f, 76), (0.5f, 77), (1, 79), (1, 71),
            (2, 74), (1, 67), (1, 0),
        ],
    };

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// A bouncy tune in C major at 120 beats a minute, a minute long: three eight-bar sections played A B A C, with a
    /// bass on the beats, chords on the off-beats, a soft thump on beats one and three and, in B, a bell arpeggio.
    /// Every note rises and falls smoothly within its own length (no note starts or stops on a jump, so none
    /// clicks), partials stay under 3 kHz, and the last notes have died away where the first begin, so the loop's
    /// seam cannot be heard.
    /// </summary>
    public static short[] Music()
    {
        int n = (int)MathF.Round(MusicSeconds * SampleRate);
        var b = new float[n];
        var cache = new NoteCache();
        float at = 0;
        foreach (string section in Form)
        {
            var chords = Harmony[section];
            for (int bar = 0; bar < chords.Length; bar++)
            {
                float barAt = at + bar * 4 * Beat;
                var (root, minor) = chords[bar];
                int third = root + (minor == 1 ? 3 : 4), fifth = root + 7;
                for (int beat = 0; beat < 4; beat++)
                {
                    float on = barAt + beat * Beat;
                    // Bass: the root on one and three, the fifth on two and four.
                    Note(b, cache, on, Beat * 0.8f, Hz((beat % 2 == 0 ? root : fifth) - 12), 0.55f, BassTone);
                    if (beat % 2 == 0) Note(b, cache, on, 0.22f, 0f, 0.5f, Thump);
                    // Chords on the off-beats, short and bright.
                    float off = on + Beat / 2;
                    foreach (int m in (ReadOnlySpan<int>)[root + 12, third + 12, fifth + 12])
                        Note(b, cache, off, Beat * 0.38f, Hz(m), 0.11f, Organ);
                    if (section == "B")
                    {
                        int[] arp = [root + 24, third + 24, fifth + 24, third + 24];
                        Note(b, cache, off, Beat * 0.45f, Hz(arp[beat]), 0.08f, BellTone);
                    }
                }
            }
            float t = at;
            foreach (var (beats, note) in Tunes[section])
            {
                if (note != 0) Note(b, cache, t, beats * Beat * 0.92f, Hz(note), 0.32f, Lead);
                t += beats * Beat;
            }
            at += chords.Length * 4 * Beat;
        }
        return ToPcm(b, 0.35f);
    }

    private delegate float Tone(float f, float t);

    // Notes already made, by tone, pitch and length in samples.
    private sealed class NoteCache : Dictionary<(string Tone, float F, int Count), float[]>;

    // Partials kept low: a round bass, a soft reed for the chords, a flute-like lead with a slow vibrato, a bell.
    private static float BassTone(float f, float t) => Sine(f, t) + 0.35f * Sine(2 * f, t) + 0.12f * Sine(3 * f, t);

    private static float Organ(float f, float t) => Sine(f, t) + 0.3f * Sine(2 * f, t);

    private static float Lead(float f, float t)
    {
        float wobble = 1f + 0.004f * MathF.Sin(MathF.Tau * 5.5f * t);
        return Sine(f * wobble, t) + 0.25f * Sine(2 * f * wobble, t) + 0.08f * Sine(3 * f, t);
    }

    private static float BellTone(float f, float t) => Sine(f, t) * MathF.Exp(-t * 7f) + 0.2f * Sine(2 * f, t) * MathF.Exp(-t * 12f);

    // A soft drum: a low sine falling from 120 to 50 Hz.
    private static float Thump(float _, float t) => MathF.Sin(MathF.Tau * (50f * t + 70f * (1f - MathF.Exp(-t * 25f)) / 25f)) * MathF.Exp(-t * 14f);

    /// <summary>
    /// Adds one note: <paramref name="tone"/> shaped by an envelope that rises over 12 ms and falls away over the
    /// last 60 ms (both as half a cosine), so the note begins and ends at zero with zero slope. A note heard before
    /// (the same tone, pitch and length) is copied, not made again: the loop repeats its notes many times.
    /// </summary>
    private static void Note(float[] b, NoteCache cache, float start, float length, float f, float gain, Tone tone)
    {
        int first = (int)MathF.Round(start * SampleRate);
        int count = (int)(length * SampleRate);
        var key = (tone.Method.Name, f, count);
        if (!cache.TryGetValue(key, out var wave))
        {
            const float rise = 0.012f, fall = 0.06f;
            wave = new float[count];
            for (int k = 0; k < count; k++)
            {
                float t = k / (float)SampleRate;
                float env = t < rise ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t / rise) : 1f;
                float left = length - t;
                if (left < fall) env *= 0.5f - 0.5f * MathF.Cos(MathF.PI * MathF.Max(0f, left) / fall);
                wave[k] = env * tone(f, t);
            }
            cache[key] = wave;
        }
        int end = Math.Min(count, b.Length - first);
        for (int k = 0; k < end; k++) b[first + k] += gain * wave[k];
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
