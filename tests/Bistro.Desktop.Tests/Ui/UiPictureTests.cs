/*
 * Builds UI scenes in a world, draws them to a PNG and tests chosen pixels of that picture. Each
 * test hands Render a callback that fills the world through the Canvas, Rect, Image and Label
 * helpers; Render then steps the world, draws it into a texture, writes the file and reads it
 * back. Scenes are laid out in canvas units with y up, while the picture is indexed in pixels from
 * its top-left, so Pixel and Region convert between the two. Render also fails a test when a
 * repeated frame allocates memory or an error was logged.
 */
using System.Numerics;
using Bistro.Desktop.Tests.Window;
using Bistro.Desktop.Ui;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;
using Bistro.Platform.Ui;
using Raylib_cs;

namespace Bistro.Desktop.Tests.Ui;

/// <summary>
/// Draws UI scenes into an off-screen texture under a real GL context and checks the picture. The PNGs go to
/// $BISTRO_UI_PICTURES when set, to look at.
/// </summary>
[Collection(TextMeasurerCollection.Name)]
public sealed class UiPictureTests
{
    /// <summary>
    /// The scenes are laid out for a canvas 750 units wide and 1334 high, so one unit is about 0.72
    /// of a pixel here (540 / 750). A change of size also touches the checks that use fixed pixel
    /// offsets.
    /// </summary>
    private const int Width = 540, Height = 960;

    /// <summary>
    /// The order matters: an icon's index decides its cell in the four by four grid, and the pixel
    /// checks rely on "coin" being at 0 and "chef_hat" at 14.
    /// </summary>
    private static readonly string[] IconNames =
    [
        "coin", "star", "clock", "video", "gear", "map", "list", "gift", "lock", "bill",
        "check", "close", "arrow_up", "cash_stack", "chef_hat", "burger",
    ];

    /// <summary>
    /// Pixels are checked for the coin, the hat's cell, the button and the body line. The bar,
    /// ring, pie and turned box are covered by Render's own checks, that drawing them logs no error
    /// and allocates nothing once steady.
    /// </summary>
    [DisplayFact]
    public void TheToolkitsShapesIconsAndTextAreDrawnInTheirPlaces()
    {
        var image = Render("ui-toolkit.png", (world, ui, _) =>
        {
            var root = Canvas(world);
            var panel = Image(world, root, "Panel", new Vector2(20, 520), new Vector2(710, 790), UiColor.FromRgb(0xFFF8EC));
            panel.cornerRadius = 36;
            panel.shadow = true;
            for (int i = 0; i < IconNames.Length; i++)
            {
                // Column is i % 4 and row is i / 4; y falls by 150 a row because canvas y points
                // up. Index 14 is column 2, row 3, so the hat sits at (30 + 340, 620 - 450) =
                // (370, 170) inside the panel.
                var icon = Image(world, panel.gameObject, IconNames[i], new Vector2(30 + i % 4 * 170, 620 - i / 4 * 150), new Vector2(120, 120), UiColor.White);
                icon.sprite = IconNames[i];
                icon.shadow = true;
            }

            Label(world, root, "Title", new Vector2(20, 420), new Vector2(710, 90),
                "Bistro <#ff9f43>Rush</color> <size=70%>level 3</size>", 64, true, outline: true);
            Label(world, root, "Body", new Vector2(20, 330), new Vector2(710, 80),
                "Serve every table, tip the chef: \u00d7 2 \u00b7 caf\u00e9", 34, false);

            var button = Image(world, root, "Button", new Vector2(40, 200), new Vector2(320, 100), UiColor.FromRgb(0x4CD964));
            button.cornerRadius = 36;
            button.outlineColor = UiColor.White;
            button.outlineWidth = 5;
            button.shadow = true;
            button.gameObject.AddComponent<UiButton>();
            // The caption is a child of the button with the same size and no offset, so it covers
            // the button exactly and moves with it.
            Label(world, button.gameObject, "Caption", new Vector2(0, 0), new Vector2(320, 100), "Upgrade", 40, true);

            var bar = Rect(world, root, "Bar", new Vector2(400, 230), new Vector2(310, 40)).gameObject.AddComponent<UiProgressBar>();
            bar.value = 0.6f;

            var ring = Image(world, root, "Ring", new Vector2(40, 40), new Vector2(120, 120), UiColor.FromRgb(0x4DA3FF));
            ring.fillMethod = UiFillMethod.Radial360;
            ring.fillAmount = 0.7f;
            ring.radialHole = 0.6f;
            var pie = Image(world, root, "Pie", new Vector2(200, 40), new Vector2(120, 120), UiColor.FromRgb(0xFF6B8B));
            pie.fillMethod = UiFillMethod.Radial360;
            pie.fillAmount = 0.3f;

            var turned = Image(world, root, "Turned", new Vector2(400, 60), new Vector2(260, 90), UiColor.FromRgb(0x9B6DFF));
            turned.cornerRadius = 20;
            turned.GetComponent<UiRect>()!.Rotation = 15;
            Label(world, turned.gameObject, "Caption", Vector2.Zero, new Vector2(260, 90), "Turned", 40, true);
        });

        // Cells sit on the panel, whose corner is at (20, 520): the coin's gold face first, the chef's white hat in the last row.
        var coin = Pixel(image, new Vector2(20 + 30 + 30, 520 + 620 + 64)); // left of the star, inside the face's ring
        Assert.True(coin.R > 220 && coin.G > 150 && coin.B < 120, $"coin face is {coin}");
        Assert.True(Share(image, Region(new Vector2(20 + 30 + 170 * 2, 520 + 170), new Vector2(120, 120)), p => p.R > 235 && p.G > 235 && p.B > 235) > 0.2, "no chef's hat");
        // The point lies 30 units in from the button's left edge and at half its height, which is
        // past the outline of width 5 and on the green fill.
        var button = Pixel(image, new Vector2(40 + 30, 200 + 50));
        Assert.True(button.G > 180 && button.R < 120, $"button is {button}");
        // Text leaves dark ink on the body line.
        Assert.True(Share(image, Region(new Vector2(20, 330), new Vector2(710, 80)), p => p.R < 90 && p.G < 90 && p.B < 110) > 0.02, "no body text");
    }

    [DisplayFact]
    public void TheAdCardCoversTheGameTheBannerAndTheMrecWithItsCountdown()
    {
        var image = Render("ui-ads.png", (world, _, stage) =>
        {
            var root = Canvas(world);
            Image(world, root, "Behind", new Vector2(0, 0), new Vector2(750, 1334), UiColor.FromRgb(0xFFC83D));
            // A fill rate of 1 and a failure rate of 0 take chance out of loading, so both ads are
            // there to be covered.
            var network = new SimulatedMediationNetwork(world, stage, new AdSimulationOptions { FillRate = 1f, LoadFailureRate = 0f, LoadSeconds = 0.05f });
            world.AddSystem(network);
            network.Initialize();
            network.CreateBanner("banner", AdPosition.Bottom);
            network.ShowBanner("banner");
            network.CreateMRec("mrec", AdPosition.BottomCenter);
            network.ShowMRec("mrec");
            // Thirty steps make half a second, ten times the 0.05 load time. Presenting the card
            // sooner could leave no banner or MREC beneath it, and the last checks would prove
            // nothing.
            for (int i = 0; i < 30; i++) world.Step(1f / 60f);
            stage.Present(AdFormat.Rewarded, "Mediation network", 12f, null, null);
            world.Step(1f / 60f);
        }, drawAds: true);

        // The backdrop dims the yellow game; the card's purple header and cream body sit in the middle.
        var corner = Pixel(image, new Vector2(10, 1334 - 10));
        // The undimmed yellow has R 255 and G 200, so it breaks both bounds; they hold only with
        // the backdrop drawn over it.
        Assert.True(corner.R < 120 && corner.G < 100, $"backdrop corner is {corner}");
        // Indexes the picture directly, so y runs downwards: the middle of the window, less half
        // the card's height turned into pixels by 0.72, plus 12 to land just inside the top edge.
        var header = image[Width / 2, (int)(Height * 0.5f - AdCardLayout.CardHeight * 0.72f / 2 + 12)];
        Assert.True(header.B > 200 && header.R > 120 && header.G < 150, $"header is {header}");
        // The banner (the last strip of the window) and the MREC (below the card) are under the backdrop, not drawn
        // over it: where their cool grey would be, the dimmed warm game shows.
        var banner = image[8, Height - 4];
        var mrec = image[Width / 2, Height - 30];
        // The match is exact because both points show the same yellow under the same backdrop; R
        // above B tells that warm colour from the banner's grey.
        Assert.True(banner == corner && corner.R > corner.B, $"banner is {banner}, backdrop {corner}");
        Assert.True(mrec.R > mrec.B + 20, $"MREC is {mrec}");
    }

    // ---------------------------------------------------------------- scene building

    private static GameObject Canvas(World world)
    {
        var go = world.CreateObject("Canvas");
        go.AddComponent<UiCanvas>();
        return go;
    }

    /// <summary>
    /// Places the new object's bottom-left corner at an offset from its parent's bottom-left
    /// corner, so nested offsets add up: the coin at (30, 620) in the panel at (20, 520) lands at
    /// (50, 1140) on the canvas.
    /// </summary>
    private static UiRect Rect(World world, GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var go = world.CreateObject(name, parent.Transform);
        return go.AddComponent<UiRect>().Place(Vector2.Zero, at, size);
    }

    private static UiImage Image(World world, GameObject parent, string name, Vector2 at, Vector2 size, UiColor color)
    {
        var image = Rect(world, parent, name, at, size).gameObject.AddComponent<UiImage>();
        image.color = color;
        return image;
    }

    private static void Label(World world, GameObject parent, string name, Vector2 at, Vector2 size, string text, float fontSize, bool bold, bool outline = false)
    {
        var label = Rect(world, parent, name, at, size).gameObject.AddComponent<UiLabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.bold = bold;
        // White is for bold captions on coloured boxes; outlined or plain text gets a dark tone,
        // (59, 47, 74), which must stay under the limits of the body text check.
        label.color = bold && !outline ? UiColor.White : UiColor.FromRgb(0x3B2F4A);
        label.outline = outline;
        label.outlineColor = UiColor.White;
        label.outlineWidth = 4;
        label.shadow = bold;
        label.autoShrink = true;
    }

    // Canvas units (y up from the bottom-left) at this window size to a pixel.
    private static (byte R, byte G, byte B) Pixel(PngImage image, Vector2 canvas)
    {
        // The casts drop the fraction: the button's point (70, 250) becomes about (50.4, 780) and
        // reads pixel (50, 780).
        var p = UiCanvas.CanvasToScreen(canvas, new Vector2(Width, Height));
        return image[(int)p.X, (int)p.Y];
    }

    /// <summary>
    /// Gives the part of the region's pixels that pass the test, from 0 to 1. The right and bottom
    /// edges are left out, and the region must lie within the picture, as nothing is clamped.
    /// </summary>
    private static double Share(PngImage image, RectF r, Func<(byte R, byte G, byte B), bool> test)
    {
        int hits = 0, all = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
        {
            for (int x = (int)r.X; x < (int)r.XMax; x++)
            {
                all++;
                if (test(image[x, y])) hits++;
            }
        }

        // The floor of 1 makes an empty region give 0 rather than NaN.
        return hits / (double)Math.Max(1, all);
    }

    private static RectF Region(Vector2 at, Vector2 size) => UiCanvas.CanvasToScreenRect(new RectF(at.X, at.Y, size.X, size.Y), new Vector2(Width, Height));

    // ---------------------------------------------------------------- off-screen drawing

    private static PngImage Render(string name, Action<World, UiDrawListRenderer, AdStage> build, bool drawAds = false)
    {
        // Without the variable the PNG goes to a temporary folder that is gone when this method
        // returns, so the picture has to be read before then.
        string? folder = Environment.GetEnvironmentVariable("BISTRO_UI_PICTURES");
        using var temp = new TempDirectory();
        string path = Path.Combine(string.IsNullOrEmpty(folder) ? temp.Path : folder, name);

        return HiddenWindow.Run(Width, Height, "UI pictures", () =>
        {
            // One logger serves both the renderer and the world, so the error count at the end
            // covers the two together.
            var log = new Logger(capture: true, echoToStandardError: false);
            using var ui = new UiDrawListRenderer(log);
            var world = new World(new WorldOptions { Log = log });
            world.Input.ScreenSize = new Vector2(Width, Height);
            var stage = new AdStage(world, autoClose: false);
            world.SetService(stage);
            world.AddSystem(stage);
            build(world, ui, stage);
            world.Step(1f / 60f);

            // The draw list is built once, outside Frame, so the allocation count is for drawing
            // alone.
            var list = new UiDrawList();
            UiSystem.Of(world).BuildDrawList(list);
            var target = Raylib.LoadRenderTexture(Width, Height);
            var ads = new AdOverlay(ui.Painter);
            void Frame()
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(new Color(120, 180, 200, 255));
                ui.Draw(list);
                // The ads come after the UI in the same texture, so they cover it.
                if (drawAds) ads.Draw(stage, new Vector2(Width, Height), 0.4);
                Raylib.EndTextureMode();
            }
            // The frames after the first are steady ones: they must allocate nothing.
            Frame();
            long allocated = Allocations.Fewest(Frame);

            Assert.Equal(0, allocated);

            var picture = Raylib.LoadImageFromTexture(target.Texture);
            // OpenGL keeps a render texture's rows bottom first; without the flip every pixel
            // check would read the mirrored row.
            Raylib.ImageFlipVertical(ref picture);
            Assert.True(Raylib.ExportImage(picture, path), $"could not write {path}");
            Raylib.UnloadImage(picture);
            // The texture belongs to the GL context, so it is released here, while the hidden
            // window is still open.
            Raylib.UnloadRenderTexture(target);
            Assert.Equal(0, log.ErrorCount);
            return PngImage.Read(path);
        });
    }
}
