using System.Numerics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>
/// The HUD without a mouse: letter keys press the HUD's buttons, Tab and the d-pad move the focus ring (within the
/// top panel, or over the HUD when none is open), Enter and the pad's A press the ringed button, the pad's B closes
/// the top panel as Escape does. A key presses a button only where a click at its centre would reach it, so
/// nothing under a pop-up is pressed through it.
/// </summary>
public sealed class HudNavigation : Component
{
    /// <summary>The letter keys and the HUD buttons they press, with the names their tooltips give.</summary>
    public static readonly (Key Key, string Name)[] Shortcuts =
    [
        (Key.M, "Map"), (Key.T, "Tasks"), (Key.U, "Upgrades"), (Key.L, "Lucky spin"),
    ];

    private static readonly (PadButton Button, Vector2 Direction)[] PadMoves =
    [
        (PadButton.Up, Vector2.UnitY), (PadButton.Down, -Vector2.UnitY), (PadButton.Left, -Vector2.UnitX), (PadButton.Right, Vector2.UnitX),
    ];

    public CanvasUiManager hud = null!;

    /// <summary>The HUD button a shortcut presses, null while the HUD lacks it.</summary>
    public UiButton? ButtonFor(Key key) => key switch
    {
        Key.M => hud.worldMapButton,
        Key.T => hud.taskPanel?.openButton,
        Key.U => hud.upgradeSkillPanel?.openButton,
        Key.L => hud.luckySpinButton,
        _ => null,
    };

    public override void OnTick()
    {
        var input = World.Input;
        var ui = UiSystem.Of(World);
        if (input.MouseDown) ui.FocusVisible = false;
        bool tab = input.GetKeyDown(Key.Tab);
        bool press = input.GetKeyDown(Key.Enter) || input.GetPadDown(PadButton.A);
        bool back = input.GetPadDown(PadButton.B);
        var move = Vector2.Zero;
        foreach (var (button, direction) in PadMoves)
            if (input.GetPadDown(button)) move += direction;
        Key shortcut = default;
        bool letter = false;
        foreach (var (key, _) in Shortcuts)
            if (input.GetKeyDown(key)) (shortcut, letter) = (key, true);
        // A quiet frame costs these few looks: the panels are searched only while the keys or a pad are in use.
        if (!tab && !press && !back && !letter && move == Vector2.Zero && !ui.FocusVisible) return;
        // A full-screen ad takes the keys and the pad itself; the HUD below keeps still.
        if (World.GetService<AdStage>()?.Current != null) return;

        if (letter && ButtonFor(shortcut) is { } pressed && Reachable(ui, pressed)) pressed.Click();
        if (back) hud.CloseTopPanel();

        ui.SetFocusScope(hud.TopPanel() ?? hud.gameObject);
        if (tab) ui.FocusNext();
        if (move != Vector2.Zero) ui.MoveFocus(move);
        if (!press) return;
        // The first press shows where the ring is, so nothing unseen is pressed.
        if (ui.FocusVisible) ui.PressFocused();
        else ui.FocusVisible = true;
    }

    /// <summary>Whether a click at the middle of <paramref name="button"/> would land on it (shown, and nothing drawn over it).</summary>
    public static bool Reachable(UiSystem ui, UiButton button)
    {
        if (!button.isActiveAndEnabled || !button.interactable || button.GetComponent<UiRect>() is not { } rect) return false;
        var hit = ui.Raycast(rect.ScreenRect.Center);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.GameObject == button.gameObject) return true;
        return false;
    }
}
