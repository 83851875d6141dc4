/*
 * Compares the font that SceneText builds with one raylib loads itself from the bold sans file, at
 * the same size and for the same characters. Glyph count, padding, atlas size, advances and glyph
 * rectangles must match; the mip levels are checked by themselves. All of it runs inside
 * HiddenWindow.Run, since loading a font uploads a texture and that needs an open window.
 */
using Bistro.Desktop.Hud;
using Bistro.Desktop.Rendering;
using Bistro.Desktop.Tests.Ui;
using Bistro.Desktop.Tests.Window;
using Bistro.Platform.Runtime;
using Raylib_cs;

namespace Bistro.Desktop.Tests.Rendering;

[Collection(TextMeasurerCollection.Name)]
public sealed class SceneTextTests
{
    [DisplayFact]
    public void The_label_font_is_raylibs_own_atlas_with_mipmaps_made_before_the_upload()
    {
        string? path = FontLocator.FindBoldSans();
        Assert.True(path != null, "no bold sans-serif font through fontconfig (fonts-dejavu-core)");
        HiddenWindow.Run(64, 64, "scene text", () =>
        {
            var log = new Logger(capture: true, echoToStandardError: false);
            using var text = new SceneText(log);
            Font ours = text.Font;
            var codepoints = new int[96];
            // Codes 32 to 126 are the printable ASCII characters; the multiplication sign fills
            // the last of the 96 places.
            for (int i = 0; i < 95; i++) codepoints[i] = 32 + i;
            codepoints[95] = '×';
            Font reference = Raylib.LoadFontEx(path, ours.BaseSize, codepoints, codepoints.Length);
            try
            {
                Assert.Equal(96, ours.GlyphCount);
                Assert.Equal(reference.GlyphCount, ours.GlyphCount);
                Assert.Equal(reference.GlyphPadding, ours.GlyphPadding);
                Assert.Equal((reference.Texture.Width, reference.Texture.Height), (ours.Texture.Width, ours.Texture.Height));
                // Every mip level down to one pixel: text lying on the floor stays crisp at a slant.
                int levels = 1 + (int)Math.Floor(Math.Log2(Math.Max(ours.Texture.Width, ours.Texture.Height)));
                // A 512 by 256 atlas, for instance, has 10 levels: 512, 256 and so on down to 1.
                Assert.Equal(levels, ours.Texture.Mipmaps);
                foreach (int c in codepoints)
                {
                    Assert.Equal(Raylib.GetGlyphInfo(reference, c).AdvanceX, Raylib.GetGlyphInfo(ours, c).AdvanceX);
                    Assert.Equal(Raylib.GetGlyphAtlasRec(reference, c), Raylib.GetGlyphAtlasRec(ours, c));
                }
                Assert.Equal(0, log.ErrorCount);
            }
            finally
            {
                Raylib.UnloadFont(reference);
            }
        });
    }
}
