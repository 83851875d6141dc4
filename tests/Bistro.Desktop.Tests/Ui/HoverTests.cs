/*
 * Builds a small canvas in a World and moves the mouse over it to check hovering: which button
 * UiSystem.Hovered names, how it is drawn, which cursor PointerCursor picks and when DesktopHints
 * shows a tooltip. Scene holds a working button, a disabled one and one lying under a card. Each
 * call of Scene.Frame sets the mouse and steps the world once, and the checks read the state that
 * step leaves. Hover is followed while UiSystem.TracksHover is on; Scene switches it on, and the
 * last test switches it off again.
 */
using System.Numerics;
using Bistro.Desktop.Ui;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using Raylib_cs;

namespace Bistro.Desktop.Tests.Ui;

/// <summary>The mouse over buttons as on a desktop: a hover look, a hand pointer and a tooltip.</summary>
public sealed class HoverTests
{
    /// <summary>
    /// Canvas points. OnCard lies inside both the Covered button (x 500 to 600) and the card above
    /// it (x 480 to 680).
    /// </summary>
    private static readonly Vector2 OnButton = new(150, 150), OnCard = new(520, 150), OffEverything = new(400, 900);

    private sealed class Scene
    {
        public readonly Logger Log = new(capture: true, echoToStandardError: false);
        public readonly World World;
        public readonly UiButton Button, Disabled, Covered;

        public Scene()
        {
            World = new World(new WorldOptions { Seed = 1, Log = Log });
            World.Input.ScreenSize = new Vector2(750, 1334);
            var canvas = World.CreateObject("Canvas");
            canvas.AddComponent<UiCanvas>();
            Button = Make(canvas, "Reload", new RectF(100, 100, 100, 100));
            Button.tooltip = "Save and reload";
            Disabled = Make(canvas, "Disabled", new RectF(300, 100, 100, 100));
            Disabled.interactable = false;
            Covered = Make(canvas, "Covered", new RectF(500, 100, 100, 100));
            // Added after Covered, so it is drawn over it. It has an image but no button, so it
            // blocks the mouse without being hovered itself.
            var card = World.CreateObject("Card", canvas.Transform);
            card.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(480, 80), new Vector2(200, 200));
            card.AddComponent<UiImage>();
            UiSystem.Of(World).TracksHover = true;
        }

        private UiButton Make(GameObject canvas, string name, RectF r)
        {
            var go = World.CreateObject(name, canvas.Transform);
            go.AddComponent<UiRect>().Place(Vector2.Zero, r.Min, r.Size);
            go.AddComponent<UiImage>();
            return go.AddComponent<UiButton>();
        }

        public void Frame(Vector2 canvasPoint, bool held = false)
        {
            World.Input.BeginFrame();
            // The position is turned from canvas to window coordinates, and is set between
            // BeginFrame and Step so the step works with this frame's mouse.
            World.Input.SetMouse(UiCanvas.CanvasToScreen(canvasPoint, World.Input.ScreenSize), held);
            World.Step(1f / 60f);
        }
    }

    public static TheoryData<string, Vector2[], bool[], string?> Moves => new()
    {
        { "resting on a button", [OnButton], [false], "Reload" },
        { "moved off again", [OnButton, OffEverything], [false, false], null },
        { "a disabled button", [new Vector2(350, 150)], [false], null },
        { "a button under a card drawn over it", [OnCard], [false], null },
        { "a press that began elsewhere dragged over it", [OffEverything, OnButton], [true, true], null },
        { "pressed on it and still over it", [OnButton, OnButton], [true, true], "Reload" },
        { "pressed on it and let go over it", [OnButton, OnButton, OnButton], [true, true, false], "Reload" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_button_under_the_mouse_shows_its_hover_look_and_a_hand_pointer(string why, Vector2[] path, bool[] held, string? hovered)
    {
        var s = new Scene();
        for (int i = 0; i < path.Length; i++) s.Frame(path[i], held[i]);
        var ui = UiSystem.Of(s.World);
        // Null on both sides counts as equal, which is how the cases with nothing hovered pass.
        Assert.True(hovered == ui.Hovered?.gameObject.Name, $"{why}: hovered {ui.Hovered?.gameObject.Name ?? "nothing"}");
        Assert.Equal(hovered == "Reload", s.Button.IsHovered);
        Assert.False(s.Disabled.IsHovered || s.Covered.IsHovered, why);
        Assert.Equal(hovered != null ? MouseCursor.PointingHand : MouseCursor.Default, PointerCursor.For(ui));
        Assert.Equal(0, s.Log.ErrorCount);
    }

    [Fact]
    public void A_hovered_button_is_drawn_a_little_larger_and_goes_back_when_the_mouse_leaves()
    {
        var s = new Scene();
        // The draw list is built afresh on each call, so it shows the current look; the button's
        // first command gives the width, and 0 would mean it was not drawn.
        float Width()
        {
            var list = new UiDrawList();
            UiSystem.Of(s.World).BuildDrawList(list);
            foreach (var c in list.Commands)
                if (c.Source == s.Button.gameObject) return c.Bounds.Width;
            return 0;
        }

        s.Frame(OffEverything);
        float rest = Width();
        s.Frame(OnButton);
        Assert.Equal(rest * s.Button.hoverScale, Width(), 2);
        s.Button.gameObject.SetActive(false);
        s.Button.gameObject.SetActive(true);
        Assert.False(s.Button.IsHovered); // hidden under the mouse: the look goes with it
        s.Frame(OffEverything);
        Assert.Equal(rest, Width(), 2);
    }

    [Fact]
    public void The_tooltip_shows_once_the_mouse_has_rested_and_names_the_control()
    {
        var s = new Scene();
        var hints = new DesktopHints(null!);
        var ui = UiSystem.Of(s.World);
        s.Frame(OnButton);
        // The first call starts the rest time at 10.0. Times are passed in, so half the delay
        // shows nothing and the full delay shows the tooltip without any real waiting.
        Assert.Null(hints.TooltipAt(ui, 10.0));
        Assert.Null(hints.TooltipAt(ui, 10.0 + DesktopHints.TooltipDelay * 0.5));
        var shown = hints.TooltipAt(ui, 10.0 + DesktopHints.TooltipDelay);
        Assert.Equal("Save and reload", shown?.Text);
        Assert.Equal(s.Button.GetComponent<UiRect>()!.ScreenRect, shown!.Value.Under);
        s.Frame(OffEverything);
        Assert.Null(hints.TooltipAt(ui, 20.0));
    }

    [Fact]
    public void Nothing_is_hovered_where_no_mouse_is_followed()
    {
        var s = new Scene();
        UiSystem.Of(s.World).TracksHover = false;
        s.Frame(OnButton);
        Assert.Null(UiSystem.Of(s.World).Hovered);
        Assert.False(s.Button.IsHovered);
    }
}
