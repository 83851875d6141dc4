/*
 * Builds the save-failure banner hidden and returns the component that holds it.
 */
using Bistro.Game.Features;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using static Bistro.Game.Scene.UiKit;

namespace Bistro.Game.Scene;

public static partial class HudBuilder
{
    /// <summary>The notice that saving fails, across the top under the counters; it takes no presses.</summary>
    private static SaveNotice SaveNotice(World world, Transform canvas)
    {
        var box = Box(world, canvas, "SaveNotice", Place.At(Top, 0, -150, 540, 110), UiColor.FromRgb(0xE5484D), 30f);
        box.raycastTarget = false;
        // Written with its namespace because the plain name would mean this method here.
        var text = Label(world, box.transform, "Text", Features.SaveNotice.Text, Place.At(Centre, 0, 0, 500, 96), 32, UiColor.White);
        text.wrap = true;
        text.autoShrink = true;
        // Goes on the canvas and not on the box, since the box is switched off and would take its
        // component with it.
        var c = canvas.GameObject.AddComponent<SaveNotice>();
        c.notice = box.gameObject;
        box.gameObject.SetActive(false);
        return c;
    }
}
