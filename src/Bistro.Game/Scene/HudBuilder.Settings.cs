/*
 * Builds the settings pop-up for the HUD: three switch rows, a support button and a close button,
 * all wired to one SettingPanel component. Settings adds that component before the rows, because
 * each row and button takes one of its methods as the handler. SwitchRow makes a row and returns
 * its toggle, SwitchFace draws the two pictures the toggle swaps between, and NoSoundNote climbs
 * from a finished toggle back to its row, so it can only run after SwitchRow.
 */
using System.Numerics;
using Bistro.Game.Features;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using static Bistro.Game.Scene.UiKit;

namespace Bistro.Game.Scene;

public static partial class HudBuilder
{
    public static readonly UiColor SwitchOff = UiColor.FromRgb(0xCFC8DA);

    /// <summary>The settings pop-up, opened by the gear button under the reload button.</summary>
    private static GameObject Settings(World world, CanvasUiManager hud, TaskAndSettingHud buttons)
    {
        var (panel, card) = Popup(world, hud.transform, "SettingPanel", new Vector2(580, 640), "Settings", Blue);
        var cc = card.transform;
        var c = panel.AddComponent<SettingPanel>();
        hud.settingPanel = c;
        c._SoundToggle = SwitchRow(world, cc, "Sound", "Sound effects", 0, c.OnClickSfxButton);
        c._MusicToggle = SwitchRow(world, cc, "Music", "Music", 1, c.OnClickMusicButton);
        // Only the sound and music rows carry a note; vibration does not depend on a sound device.
        c.noSoundNotes = new[] { NoSoundNote(world, c._SoundToggle), NoSoundNote(world, c._MusicToggle) };
        c._VibrateToggle = SwitchRow(world, cc, "Vibration", "Vibration", 2, c.OnClickVibrateButton);
        c.supportButton = Button(world, cc, "Support", "Rate us", Place.At(Bottom, 0, 50, 300, 90), Orange, c.OnClickSupportButton, "star");
        c.closeButton = CloseButton(world, cc, c.OnClickCloseButton);
        c.openButton = buttons.Settings;
        // Keyed by the panel object, with the same handler as the close button, so both ways of
        // leaving run the same code.
        hud.EscapeActions[panel] = c.OnClickCloseButton;
        return panel;
    }

    // A labelled row with an on/off switch: green with the knob on the right when on, grey with it on the left when off.
    private static UiToggle SwitchRow(World world, Transform card, string name, string caption, int row, Action onChange)
    {
        // Rows are 100 high and step down by 120, so rows 0, 1 and 2 sit at -120, -240 and -360
        // with 20 units between them.
        var line = Box(world, card, name, Place.At(Top, 0, -120 - row * 120, 500, 100), UiColor.White, 30f, shadow: false);
        line.raycastTarget = false;
        Label(world, line.transform, "Caption", caption, Place.At(Left, 28, 0, 290, 70), 38, Ink, UiHAlign.Left);
        var track = Box(world, line.transform, "Switch", Place.At(Right, -24, 0, 140, 70), SwitchOff, 35f, shadow: false);
        var toggle = track.gameObject.AddComponent<UiToggle>();
        toggle.onColor = Green;
        toggle.offColor = SwitchOff;
        toggle.graphicOn = SwitchFace(world, track.transform, "On", "ON", true);
        toggle.graphicOff = SwitchFace(world, track.transform, "Off", "OFF", false);
        // Set before onValueChanged is assigned and without notifying, so building the row never
        // runs the click handler.
        toggle.SetIsOnWithoutNotify(true);
        // The new value is dropped: the handler is told only that the switch changed, not to what.
        toggle.onValueChanged = _ => onChange();
        return toggle;
    }

    // Under a sound switch's caption: said while the game runs without a sound device.
    private static UiLabel NoSoundNote(World world, UiToggle toggle)
    {
        // SwitchRow puts the toggle on the track, whose parent is the row; moving the toggle
        // elsewhere would misplace the note.
        var row = toggle.transform.Parent!;
        var note = Label(world, row, "NoSound", SettingPanel.NoSoundText, Place.At(BottomLeft, 28, 6, 290, 30), 22, UiColor.FromRgb(0xC0392B), UiHAlign.Left);
        note.gameObject.SetActive(false);
        return note;
    }

    /// <summary>
    /// Both faces fill the same 140 by 70 track and differ only in side, text and colour, so the
    /// toggle must show one at a time.
    /// </summary>
    private static GameObject SwitchFace(World world, Transform track, string name, string text, bool on)
    {
        var face = Rect(world, track, name, Place.At(Centre, 0, 0, 140, 70));
        // The offset changes sign with the side to keep the knob 8 units inside the track: -8 from
        // the right when on, 8 from the left when off.
        var knob = Box(world, face.transform, "Knob", Place.Square(on ? Right : Left, on ? -8 : 8, 0, 56), UiColor.White, 28f);
        knob.raycastTarget = false;
        var label = Label(world, face.transform, "Text", text, Place.At(on ? Left : Right, on ? 14 : -12, 0, 64, 50), 26,
            on ? UiColor.White : Ink.WithAlpha(0.6f));
        label.raycastTarget = false;
        return face.gameObject;
    }
}
