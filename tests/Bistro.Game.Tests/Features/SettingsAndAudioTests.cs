/*
 * Checks the three setting switches, the audio sources they mute and the buttons of the settings
 * panel. A click on a switch is followed through to the stored preference, to
 * SettingPanel.isEnable and to the mute flag of the matching audio source. Play counts tell a
 * muted source from a stopped one. The sound tests call AudioManager.Play by clip name, and the
 * last tests cover the store page and the ways to close a panel.
 */
using Bistro.Game.Features;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;

namespace Bistro.Game.Tests.Features;

public class SettingsAndAudioTests
{
    private static CanvasUiManager Hud => CanvasUiManager.instace!;

    /// <summary>
    /// Single throws unless exactly one settings panel exists, so a duplicate in the scene fails
    /// here.
    /// </summary>
    private static SettingPanel Panel(TestGame t) => t.World.All<SettingPanel>(true).Single();

    /// <summary>
    /// Goes through the real open button and not through the HUD, then steps one frame so that the
    /// panel has run before its switches are read.
    /// </summary>
    private static SettingPanel Open(TestGame t)
    {
        var panel = Panel(t);
        Assert.True(panel.openButton.Click());
        t.Frame();
        return panel;
    }

    [Fact]
    public void A_fresh_install_has_every_switch_on_and_the_panel_shows_them_on()
    {
        using var t = TestGame.Create();
        t.Frame();
        foreach (var type in new[] { SETTING_TYPE.SOUND_FX, SETTING_TYPE.MUSIC_FX, SETTING_TYPE.VIBRATE_FX })
            Assert.True(SettingPanel.isEnable(type));
        var panel = Open(t);
        Assert.True(Hud.IsPanelOpen(PANEL.PANEL_SETTING));
        Assert.True(panel._SoundToggle.isOn && panel._MusicToggle.isOn && panel._VibrateToggle.isOn);
        var audio = AudioManager.instance!;
        Assert.False(audio.audioSource!.mute);
        Assert.False(audio.bgAudioSource!.mute);
        // One start in all: opening the panel must not start the music a second time.
        Assert.Equal(1, audio.bgAudioSource.PlayCount);
        t.AssertNoErrors();
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void Any_stored_value_but_zero_is_on(int? stored, bool on)
    {
        using var t = TestGame.Create();
        // The null case writes nothing, so it tests a missing key, while the others test the
        // number that is stored.
        if (stored is int v) t.Prefs.SetInt(SettingPanel.kMusicFx, v);
        Assert.Equal(on, SettingPanel.isEnable(SETTING_TYPE.MUSIC_FX));
        // Holds in every case above, also where music is stored as 0: the number 7 reads as on
        // whatever the music key says.
        Assert.True(SettingPanel.isEnable((SETTING_TYPE)7));
    }

    [Fact]
    public void The_panel_shows_the_stored_state_without_running_the_switch_handlers()
    {
        using var t = TestGame.Create();
        // 2 counts as on but is not what a switch writes, so it reveals whether showing the panel
        // ran a handler.
        t.Prefs.SetInt(SettingPanel.kSoundFx, 2);
        t.Prefs.SetInt(SettingPanel.kMusicFx, 0);
        t.Frame();
        var panel = Open(t);
        Assert.True(panel._SoundToggle.isOn);
        Assert.False(panel._MusicToggle.isOn);
        // A handler would have written 1 over the stored 2.
        Assert.Equal(2, t.Prefs.GetInt(SettingPanel.kSoundFx, -5));
        // This key was never set, and showing its switch as on must not store that default.
        Assert.False(t.Prefs.HasKey(SettingPanel.kVibrateFx));
    }

    [Fact]
    public void Sound_off_mutes_at_once_while_clips_still_switch_and_music_off_keeps_the_loop_running()
    {
        using var t = TestGame.Create();
        t.Frame();
        var audio = AudioManager.instance!;
        var panel = Open(t);
        Assert.True(panel._SoundToggle.Click());
        // The fallback is the opposite of the expected value, so a key that was never written
        // fails the check.
        Assert.Equal(0, t.Prefs.GetInt(SettingPanel.kSoundFx, 1));
        Assert.True(audio.audioSource!.mute);
        int plays = audio.audioSource.PlayCount;
        audio.Play("click");
        audio.Play("Unlock");
        Assert.Equal("Unlock", audio.audioSource.clip!.name);
        // Both plays count although the source is muted. Mute silences the output only, so the
        // right clip is in place when sound comes back on.
        Assert.Equal(plays + 2, audio.audioSource.PlayCount);

        int musicPlays = audio.bgAudioSource!.PlayCount;
        Assert.True(panel._MusicToggle.Click());
        Assert.True(audio.bgAudioSource.mute);
        // The count stands still when music goes off, and the unmute below must not need a new
        // start: the loop goes on from where it is.
        Assert.Equal(musicPlays, audio.bgAudioSource.PlayCount);
        Assert.True(panel._MusicToggle.Click());
        Assert.False(audio.bgAudioSource.mute);
        Assert.Equal(1, t.Prefs.GetInt(SettingPanel.kMusicFx, 0));

        Assert.True(panel._VibrateToggle.Click());
        Assert.False(SettingPanel.isEnable(SETTING_TYPE.VIBRATE_FX));
        // The switches hold over a restart.
        t.Restart();
        t.Frame();
        // Sound was left off and music was switched off and on again, so the two sources must come
        // back in different states.
        Assert.True(AudioManager.instance!.audioSource!.mute);
        Assert.False(AudioManager.instance.bgAudioSource!.mute);
    }

    [Fact]
    public void A_name_of_no_clip_plays_nothing_and_is_logged_once()
    {
        using var t = TestGame.Create().ExpectErrors();
        t.Frame();
        var audio = AudioManager.instance!;
        // Puts a known clip in the source first, so that the failed names below can be shown to
        // leave both clip and count alone.
        audio.Play("click");
        int plays = audio.audioSource!.PlayCount;
        audio.Play("Click");
        audio.Play("Click");
        audio.Play("no such sound");
        Assert.Equal("click", audio.audioSource.clip!.name);
        Assert.Equal(plays, audio.audioSource.PlayCount);
        // Three failed plays but two different names, so two errors. Names are case sensitive:
        // "Click" does not find "click".
        Assert.Equal(2, t.Log.ErrorCount);
        Assert.Single(t.Log.Lines, l => l.Contains("'Click'"));
    }

    [Fact]
    public void Every_sound_the_game_plays_has_a_clip_and_the_first_of_a_name_is_played()
    {
        using var t = TestGame.Create();
        t.Frame();
        var audio = AudioManager.instance!;
        Assert.Equal(AudioManager.SoundNames.Length, audio.audioClips.Select(c => c.name).Distinct().Count());
        var first = audio.audioClips[0];
        // Adds a second clip under a name already in use, at the end of the list.
        audio.audioClips = audio.audioClips.Append(new Bistro.Platform.Audio.AudioClip(first.name)).ToArray();
        audio.Play(first.name);
        // Compared by reference, since both clips carry the same name and only identity tells them
        // apart.
        Assert.Same(first, audio.audioSource!.clip);
    }

    [Fact]
    public void The_support_button_marks_the_game_rated_and_opens_the_store_page()
    {
        using var t = TestGame.Create();
        t.Frame();
        var store = new StorePage();
        // Put in place before the click, so the button reaches this counter and no real page is
        // opened.
        t.World.SetService<IWebPageOpener>(store);
        var panel = Open(t);
        Assert.True(panel.supportButton.Click());
        Assert.Equal(1, t.Prefs.GetInt(CanvasUiManager.RateGameKey, 0));
        Assert.Equal(1, store.Opened);
    }

    /// <summary>
    /// Stands in for the store page service and counts how often it is asked to open.
    /// </summary>
    private sealed class StorePage : IWebPageOpener
    {
        public int Opened;
        public string PackageId => "com.example.bistro";
        /// <summary>
        /// Counts first and compares after, so each call reports success.
        /// </summary>
        public bool OpenStorePage() => ++Opened > 0;
    }

    [Theory]
    [InlineData(PANEL.PANEL_SETTING, true)]
    [InlineData(PANEL.PANEL_SETTING, false)]
    [InlineData(PANEL.PANEL_MISSION, true)]
    [InlineData(PANEL.PANEL_MISSION, false)]
    public void Escape_and_the_close_button_close_the_new_panels_and_clear_the_pop_up_flag(PANEL which, bool escape)
    {
        using var t = TestGame.Create();
        t.Frame();
        Hud.OnPopupPanel((int)which);
        Assert.True(CanvasUiManager.isUIPopUp);
        if (escape)
        {
            // Only the key press is sent, with no release: a panel closes on the way down.
            t.World.Input.BeginFrame();
            t.World.Input.SetKey(Key.Escape, true);
            t.Game.InputBegun();
            t.Frame();
        }
        else
        {
            var close = which == PANEL.PANEL_SETTING ? Panel(t).closeButton : t.World.All<TaskPanel>(true).Single().closeButton;
            Assert.True(close.Click());
        }
        Assert.False(Hud.IsPanelOpen(which));
        Assert.False(CanvasUiManager.isUIPopUp);
    }
}
