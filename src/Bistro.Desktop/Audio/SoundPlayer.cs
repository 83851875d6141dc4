using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bistro.Game.Features;
using Bistro.Platform.Runtime;
using Raylib_cs;

namespace Bistro.Desktop.Audio;

/// <summary>
/// Plays the game's sound effects: each clip name gets a short synthesised chime, made once. Without a sound
/// device the game simply runs silent.
/// </summary>
internal sealed class SoundPlayer : IDisposable
{
    private const int SampleRate = 44100;
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);

    private SoundPlayer() => AudioManager.Played += OnPlayed;

    public static SoundPlayer? TryStart(Logger log)
    {
        QuietAlsa();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new SoundPlayer();
        log.Info("No sound device; playing without sound");
        return null;
    }

    // Without a sound card ALSA prints a screenful of errors while the device is probed; the one log line says it all.
    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&IgnoreAlsaError);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int err, nint format)
    {
    }

    private void OnPlayed(string clip)
    {
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            sound = Synthesise(clip);
            _sounds[clip] = sound;
        }

        Raylib.PlaySound(sound);
    }

    /// <summary>Samples of a chime for <paramref name="clip"/>: a pitch picked from the name, decaying quickly.</summary>
    public static short[] Chime(string clip)
    {
        ReadOnlySpan<float> notes = [523.25f, 587.33f, 659.25f, 783.99f, 880.00f, 1046.5f];
        int hash = 0;
        foreach (char ch in clip) hash = unchecked(hash * 31 + ch);
        float f = notes[(int)((uint)hash % (uint)notes.Length)];
        int n = SampleRate * 18 / 100;
        var samples = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float envelope = MathF.Exp(-t * 22f) * MathF.Min(1f, t * 400f);
            float wave = MathF.Sin(MathF.Tau * f * t) + 0.35f * MathF.Sin(MathF.Tau * 2 * f * t);
            samples[i] = (short)(wave * envelope * 0.3f * short.MaxValue);
        }

        return samples;
    }

    private static unsafe Sound Synthesise(string clip)
    {
        var samples = Chime(clip);
        fixed (short* data = samples)
        {
            // The wave is copied into the sound, so pinned managed memory is enough.
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SampleRate, SampleSize = 16, Channels = 1, Data = data };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        AudioManager.Played -= OnPlayed;
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
