using Bistro.Platform.Runtime;
using Bistro.Platform.Services;

namespace Bistro.Game.Settings;

/// <summary>The sound, music and vibration switches as stored: a missing key is on, and any stored value but 0 is on.</summary>
public static class Switches
{
    public const string SoundKey = "SOUND_FX";
    public const string MusicKey = "MUSIC_FX";
    public const string VibrateKey = "VIBRATE_FX";

    public static bool IsOn(string key) => World.Current.Prefs.GetInt(key, 1) != 0;

    /// <summary>Vibrates for <paramref name="milliseconds"/> when the switch is on (on the desktop, a log line).</summary>
    public static void Vibrate(int milliseconds)
    {
        if (IsOn(VibrateKey)) World.Current.GetService<IVibration>()?.Vibrate(milliseconds);
    }
}
