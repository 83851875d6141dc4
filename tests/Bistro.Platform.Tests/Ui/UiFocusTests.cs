/*
 * Tests how the focus ring of UiSystem picks, moves between and presses buttons without a pointer.
 * A test builds a fixture, adds buttons in a known build order and calls SetFocusScope, which
 * limits what the ring can reach and puts it on a starting button. FocusNext and MoveFocus then
 * move the ring, PressFocused clicks, and Focused, FocusVisible or click counts show the outcome.
 * No frame is stepped, so the effects come straight from these calls.
 */
using System.Numerics;
using Bistro.Platform.Ui;

namespace Bistro.Platform.Tests.Ui;

public class UiFocusTests
{
    // Three rows of three buttons, built row by row from the top: "0 0" is the top left.
    private static (UiFixture F, UiButton[,] Grid) Grid()
    {
        var f = new UiFixture();
        var grid = new UiButton[3, 3];
        // Canvas y grows upwards, so a higher row number gets a lower y: "0 0" sits at (100, 900),
        // "1 0" at (100, 700) and "1 1" at (300, 700).
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
            grid[row, col] = f.Button($"{row} {col}", null, new RectF(100 + col * 200, 900 - row * 200, 120, 120), () => { });
        return (f, grid);
    }

    /// <summary>
    /// Start row and column, direction, then the button the ring must reach, or null where it must
    /// stay put.
    /// </summary>
    public static TheoryData<int, int, float, float, string?> Moves => new()
    {
        { 1, 1, 0, 1, "0 1" }, { 1, 1, 0, -1, "2 1" }, { 1, 1, -1, 0, "1 0" }, { 1, 1, 1, 0, "1 2" },
        { 0, 0, 0, 1, null }, { 0, 0, -1, 0, null }, { 2, 2, 1, 0, null },
        // Down from the top left: the button straight below, not the one down the diagonal.
        { 0, 0, 0, -1, "1 0" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_ring_moves_to_the_nearest_button_in_the_direction_and_stays_at_the_edge(int row, int col, float dx, float dy, string? to)
    {
        var (f, grid) = Grid();
        // The scope starts the ring on "0 0", so for that start the loop makes no step and
        // FocusVisible must come from MoveFocus, even when the move fails.
        f.Ui.SetFocusScope(f.Canvas);
        while (f.Ui.Focused != grid[row, col]) f.Ui.FocusNext();
        bool moved = f.Ui.MoveFocus(new Vector2(dx, dy));
        Assert.Equal(to != null, moved);
        Assert.Equal(to ?? $"{row} {col}", f.Ui.Focused!.gameObject.Name);
        Assert.True(f.Ui.FocusVisible);
    }

    [Fact]
    public void The_ring_starts_on_the_first_button_playing_no_video_and_skips_what_cannot_be_pressed()
    {
        var (f, grid) = Grid();
        grid[0, 0].costsVideo = true;
        grid[0, 1].interactable = false;
        grid[0, 2].gameObject.SetActive(false);
        f.Ui.SetFocusScope(f.Canvas);
        Assert.Same(grid[1, 0], f.Ui.Focused);
        Assert.False(f.Ui.FocusVisible);

        // Round the scope in build order: the video button is still reachable, the others are not.
        var order = new List<string>();
        // Seven buttons can be pressed, so eight steps go once round and one further, leaving the
        // ring on "1 1" for the check below.
        for (int i = 0; i < 8; i++)
        {
            f.Ui.FocusNext();
            order.Add(f.Ui.Focused!.gameObject.Name);
        }
        Assert.Equal(["1 1", "1 2", "2 0", "2 1", "2 2", "0 0", "1 0", "1 1"], order);

        // The focused button going away puts the ring back on the first.
        grid[1, 1].gameObject.SetActive(false);
        // Setting the same scope again checks the ring anew. "0 0" is earlier in build order but
        // costs a video, so "1 0" is picked.
        f.Ui.SetFocusScope(f.Canvas);
        Assert.Same(grid[1, 0], f.Ui.Focused);
    }

    [Theory]
    [InlineData(false, "Later")]
    [InlineData(true, "Watch")]
    public void A_ring_left_on_a_video_button_for_want_of_another_moves_when_one_shows_unless_the_player_put_it_there(bool chosen, string ends)
    {
        var f = new UiFixture();
        var watch = f.Button("Watch", null, new RectF(100, 300, 200, 100), () => { });
        watch.costsVideo = true;
        var later = f.Button("Later", null, new RectF(100, 100, 200, 100), () => { });
        later.gameObject.SetActive(false);
        f.Ui.SetFocusScope(f.Canvas);
        Assert.Same(watch, f.Ui.Focused);
        if (chosen) f.Ui.FocusNext(); // round the one button: the player's own choice
        later.gameObject.SetActive(true);
        // Later is now available: the ring leaves Watch if only the first call put it there, but
        // stays after FocusNext, even though that step ended on the same button.
        f.Ui.SetFocusScope(f.Canvas);
        Assert.Equal(ends, f.Ui.Focused!.gameObject.Name);
    }

    [Fact]
    public void Pressing_the_ring_clicks_its_button_once_and_never_one_outside_the_scope()
    {
        var f = new UiFixture();
        int inside = 0, outside = 0;
        var panel = f.Rect("Panel", null, new RectF(0, 0, 750, 1334)).gameObject;
        f.Button("Inside", panel, new RectF(100, 100, 100, 100), () => inside++);
        // Sits right of Inside at the same height, but under the canvas and not the panel, so only
        // the scope keeps MoveFocus from reaching it.
        var other = f.Button("Outside", null, new RectF(400, 100, 100, 100), () => outside++);
        f.Ui.SetFocusScope(panel);
        Assert.True(f.Ui.PressFocused());
        Assert.Equal((1, 0), (inside, outside));
        Assert.False(f.Ui.MoveFocus(Vector2.UnitX)); // the button beside it belongs to another scope
        panel.SetActive(false);
        Assert.False(f.Ui.PressFocused());
        Assert.Equal((1, 0), (inside, outside));
        f.Ui.SetFocusScope(other.gameObject);
        Assert.Same(other, f.Ui.Focused);
    }
}
