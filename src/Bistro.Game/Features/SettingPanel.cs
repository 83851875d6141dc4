using Bistro.Platform.Runtime;
using Bistro.Platform.Services;

namespace Bistro.Game.Features;

public enum SETTING_TYPE
{
    SOUND_FX = 0,
    MUSIC_FX = 1,
    VIBRATE_FX = 2,
}

/// <summary>The sound, music and vibration switches.</summary>
public sealed class SettingPanel : Component
{
    // The switches' keys are their names; built once, as vibration asks on every dish picked up.
    private static readonly string[] Keys = Enum.GetNames<SETTING_TYPE>();

    public static bool isEnable(SETTING_TYPE type) =>
        World.Current.Prefs.GetInt((uint)type < (uint)Keys.Length ? Keys[(int)type] : type.ToString(), 1) == 1;

    /// <summary>Vibrates for <paramref name="milliseconds"/> when the switch is on (on the desktop, a log line).</summary>
    public static void Vibrate(int milliseconds)
    {
        if (isEnable(SETTING_TYPE.VIBRATE_FX)) World.Current.GetService<IVibration>()?.Vibrate(milliseconds);
    }
}
