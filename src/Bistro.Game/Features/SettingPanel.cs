using Bistro.Game.Settings;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

public enum SETTING_TYPE
{
    SOUND_FX = 0,
    MUSIC_FX = 1,
    VIBRATE_FX = 2,
}

/// <summary>The settings pop-up: the sound, music and vibration switches and the support button.</summary>
public sealed class SettingPanel : Component
{
    public const string kSoundFx = Switches.SoundKey;
    public const string kMusicFx = Switches.MusicKey;
    public const string kVibrateFx = Switches.VibrateKey;

    // Filled by the HUD builder.
    public UiToggle _SoundToggle = null!, _MusicToggle = null!, _VibrateToggle = null!;
    public UiButton supportButton = null!, closeButton = null!;
    /// <summary>The notes under the sound and music switches that the game runs silent.</summary>
    public UiLabel[] noSoundNotes = [];

    public const string NoSoundText = "No sound device";
    /// <summary>The HUD's gear button that opens the panel.</summary>
    public UiButton openButton = null!;

    /// <summary>Whether a switch is on; a missing key is on, and any stored value but 0 is on.</summary>
    public static bool isEnable(SETTING_TYPE tYPE)
    {
        string? key = KeyOf(tYPE);
        return key == null || Switches.IsOn(key);
    }

    private static string? KeyOf(SETTING_TYPE type) => type switch
    {
        SETTING_TYPE.SOUND_FX => kSoundFx,
        SETTING_TYPE.MUSIC_FX => kMusicFx,
        SETTING_TYPE.VIBRATE_FX => kVibrateFx,
        _ => null,
    };

    /// <summary>Vibrates for <paramref name="milliseconds"/> when the switch is on (on the desktop, a log line).</summary>
    public static void Vibrate(int milliseconds) => Switches.Vibrate(milliseconds);

    // The toggles show the stored state without running their handlers.
    public override void OnShown()
    {
        onSetToggleDefaultValue(_SoundToggle, isEnable(SETTING_TYPE.SOUND_FX));
        onSetToggleDefaultValue(_MusicToggle, isEnable(SETTING_TYPE.MUSIC_FX));
        onSetToggleDefaultValue(_VibrateToggle, isEnable(SETTING_TYPE.VIBRATE_FX));
        bool silent = Platform.Audio.SoundOutput.IsSilent(World);
        foreach (var note in noSoundNotes)
        {
            note.gameObject.SetActive(silent);
            // The caption makes room above the note.
            var caption = note.transform.Parent?.Find("Caption")?.GameObject.GetComponent<UiRect>();
            if (caption != null) caption.anchoredPosition = new System.Numerics.Vector2(caption.anchoredPosition.X, silent ? 14f : 0f);
        }
    }

    public void onSetToggleDefaultValue(UiToggle? toggle, bool enable) => toggle?.SetIsOnWithoutNotify(enable);

    public void OnClickSfxButton()
    {
        World.Prefs.SetInt(kSoundFx, _SoundToggle.isOn ? 1 : 0);
        AudioManager.instance?.SoundToggle();
    }

    public void OnClickMusicButton()
    {
        World.Prefs.SetInt(kMusicFx, _MusicToggle.isOn ? 1 : 0);
        AudioManager.instance?.MusicToggle();
    }

    public void OnClickVibrateButton() => World.Prefs.SetInt(kVibrateFx, _VibrateToggle.isOn ? 1 : 0);

    public void OnClickSupportButton() => CanvasUiManager.instace?.OnClickRateGameButton();

    public void OnClickCloseButton() => CanvasUiManager.instace?.OnClosePopupPanel((int)PANEL.PANEL_SETTING);
}
