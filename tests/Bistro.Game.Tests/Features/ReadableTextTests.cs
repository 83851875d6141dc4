/*
 * Runs the game's UI in a small window and scans the draw list for text smaller than the allowed
 * pixel size. The window size is set before the first frame; then each panel is switched on in
 * turn, a frame runs, and the list is rebuilt and read. Findings from the whole run are gathered
 * first, so a single failure names them all.
 */
using System.Numerics;
using Bistro.Game.Features;
using Bistro.Game.Scene;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Tests.Features;

public class ReadableTextTests
{
    // The HUD alone, then each panel open on it in turn, in the smallest window the game allows and in a wide one
    // of the same height.
    [Theory]
    [InlineData(0f)]
    [InlineData(880f)]
    public void Every_text_of_the_hud_and_its_panels_draws_at_12_px_or_more_in_the_smallest_window(float wider)
    {
        using var t = TestGame.Create();
        t.World.Input.ScreenSize = HudBuilder.MinimumWindow + new Vector2(wider, 0);
        t.Frame();
        var hud = CanvasUiManager.instace!;
        // The null entry is the HUD with no panel open: the null-conditional calls below then
        // switch nothing.
        var panels = new List<GameObject?> { null };
        panels.AddRange(hud._panel_dictionary.Where(p => p != null && p.Transform.ChildCount > 0));
        panels.Add(hud.upgradeSkillPanel!.rootGameObject);
        panels.Add(hud.waiterHireMenu!.gameObject);
        var list = new UiDrawList();
        var small = new List<string>();
        foreach (var panel in panels)
        {
            panel?.SetActive(true);
            t.Frame();
            UiSystem.Of(t.World).BuildDrawList(list);
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                // Blank texts and those with an alpha of 0.05 or less are not judged.
                if (c.Kind == UiDrawKind.Text && c.Color.A > 0.05f && !string.IsNullOrWhiteSpace(c.Name) && c.FontSize < HudBuilder.SmallestTextPixels)
                    small.Add($"{panel?.Name ?? "HUD"}: \"{c.Name}\" at {c.FontSize:0.0} px ({c.Source?.Name})");
            }
            panel?.SetActive(false);
        }
        Assert.True(small.Count == 0, string.Join("\n", small.Distinct()));
    }
}
