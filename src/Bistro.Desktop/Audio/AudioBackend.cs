using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bistro.Game.Features;
using Bistro.Platform.Audio;
using Bistro.Platform.Runtime;
using Raylib_cs;

namespace Bistro.Desktop.Audio;

/// <summary>
/// The window's sound: plays what the game's effects player and music player hold, through raylib's audio device.
/// Every clip and the music loop are made in code at start. Without a sound device the game runs silent.
/// </summary>
internal sealed unsafe class AudioBackend : IDisposable
{
    public const float MusicVolume = 0.6f;

    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private Music _music;
    private byte* _musicWav;
    private Sound _current;
    private bool _hasCurrent;

    // The game's players as last seen; a new scene brings new ones.
    private AudioSource? _fx, _bg;
    private int _fxPlays, _bgPlays;
    private bool? _fxMuted, _bgMuted;

    private AudioBackend()
    {
    }

    public static AudioBackend? TryStart(Logger log)
    {
        QuietAlsa();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No sound device; playing without sound");
            return null;
        }

        var backend = new AudioBackend();
        backend.Load();
        log.Info($"Sound on: {backend._sounds.Count.ToString(CultureInfo.InvariantCulture)} clips and a "
            + $"{SoundBank.MusicSeconds.ToString("0", CultureInfo.InvariantCulture)} s music loop");
        return backend;
    }

    private void Load()
    {
        foreach (string name in SoundBank.Names) _sounds[name] = ToSound(SoundBank.Clip(name)!);
        byte[] wav = WavFile.Encode(SoundBank.Music(), SoundBank.SampleRate);
        // The stream reads the file as it plays, so its bytes stay put until it is unloaded.
        _musicWav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(_musicWav, wav.Length));
        fixed (byte* ext = ".wav\0"u8) _music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, _musicWav, wav.Length);
        _music.Looping = true;
    }

    private static Sound ToSound(short[] samples)
    {
        fixed (short* data = samples)
        {
            // The wave is copied into the sound, so pinned managed memory is enough.
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundBank.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>Follows the game's two players; called once a frame.</summary>
    public void Update()
    {
        var audio = AudioManager.instance;
        FollowEffects(audio?.audioSource);
        FollowMusic(audio?.bgAudioSource);
        Raylib.UpdateMusicStream(_music);
    }

    private void FollowEffects(AudioSource? fx)
    {
        if (!ReferenceEquals(fx, _fx))
        {
            _fx = fx;
            _fxPlays = 0;
        }
        if (fx == null) return;
        if (fx.mute != _fxMuted)
        {
            _fxMuted = fx.mute;
            foreach (var sound in _sounds.Values) Raylib.SetSoundVolume(sound, fx.mute ? 0f : 1f);
        }
        if (fx.PlayCount == _fxPlays) return;
        _fxPlays = fx.PlayCount;
        // One effects player: a new sound cuts off the one playing.
        if (_hasCurrent) Raylib.StopSound(_current);
        if (fx.clip != null && _sounds.TryGetValue(fx.clip.name, out var next))
        {
            Raylib.PlaySound(next);
            _current = next;
            _hasCurrent = true;
        }
    }

    private void FollowMusic(AudioSource? bg)
    {
        if (!ReferenceEquals(bg, _bg))
        {
            _bg = bg;
            _bgPlays = 0;
        }
        if (bg == null) return;
        if (bg.mute != _bgMuted)
        {
            _bgMuted = bg.mute;
            Raylib.SetMusicVolume(_music, bg.mute ? 0f : MusicVolume);
        }
        if (bg.PlayCount == _bgPlays) return;
        _bgPlays = bg.PlayCount;
        // A reload's music player asks again; the loop already running goes on.
        if (bg.clip?.name == AudioManager.MusicName && !Raylib.IsMusicStreamPlaying(_music)) Raylib.PlayMusicStream(_music);
    }

    // Without a sound card ALSA prints a screenful of errors while the device is probed; the one log line says it all.
    private static void QuietAlsa()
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

    public void Dispose()
    {
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        if (_musicWav != null)
        {
            NativeMemory.Free(_musicWav);
            _musicWav = null;
        }
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
