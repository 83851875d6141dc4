/*
 * Checks that dropping buried triangles from a model's mesh cannot be seen. Models lists names,
 * and Build turns a name into a fresh MeshBuilder. Compare builds a model twice, calls DropHidden
 * on one copy, draws both from the same viewpoints into one shared render target and counts the
 * pixels that differ. The drawing needs a GL context, so it runs inside WithWindow, with the
 * shader, material and target made once for all models; the test of the chef works on the vertices
 * alone.
 */
using System.Numerics;
using Bistro.Desktop.Rendering;
using Bistro.Desktop.Rendering.Models;
using Bistro.Desktop.Tests.Ui;
using Bistro.Desktop.Tests.Window;
using Bistro.Platform.Runtime;
using Raylib_cs;

namespace Bistro.Desktop.Tests.Rendering;

/// <summary>
/// Every model the renderer draws leaves out the triangles buried inside its own closed shapes; under a real GL
/// context it must look exactly as it did with them, seen from all round, above and below. The PNGs (each row a
/// model's views: with, then without) go to $BISTRO_MODEL_PICTURES when set, to look at.
/// </summary>
[Collection(TextMeasurerCollection.Name)]
public sealed class HiddenFacesTests
{
    /// <summary>
    /// Side of the square render target in pixels, and of one picture on the sheet.
    /// </summary>
    private const int Size = 128;
    private static readonly Color Background = new(120, 180, 200, 255);
    /// <summary>
    /// In degrees above the model's middle, negative from below. With five turns each this makes 20
    /// views, so a sheet is 20 * 128 = 2560 pixels wide and 2 * 128 = 256 high.
    /// </summary>
    private static readonly float[] Elevations = [-40f, 12f, 55f, 85f];
    private const int Turns = 5;

    /// <summary>Every model by name, each character part apart (as the renderer draws them) and every hair style.</summary>
    private static IEnumerable<string> Models()
    {
        foreach (var name in ModelLibrary.Names)
        {
            if (ModelLibrary.Figure(name) == null) yield return name;
            else foreach (var part in Enum.GetNames<FigurePart>()) yield return $"{name}/{part}";
        }

        // Starts with the style of variant 0, because the parts listed above are built with that
        // look. Add returns false for a style already seen, so a later style is listed once, under
        // the first variant that has it.
        var styles = new HashSet<int> { CustomerModel.OutfitOf(Look(0)).HairStyle };
        for (int variant = 1; variant < CustomerModel.VariantCount; variant++)
        {
            if (styles.Add(CustomerModel.OutfitOf(Look(variant)).HairStyle)) yield return $"customer/Body/{variant}";
        }
    }

    private static ModelLook Look(int variant) => ModelLook.Of(Vector3.One, 0xFFFFFF, 0xFFFFFF, variant);

    /// <summary>
    /// Reads the names that Models makes: "name" is a whole model, "name/part" one part with look
    /// 0, and "name/part/3" that part with the look of variant 3.
    /// </summary>
    private static MeshBuilder Build(string model)
    {
        var parts = model.Split('/');
        var look = Look(parts.Length > 2 ? int.Parse(parts[2]) : 0);
        var b = new MeshBuilder();
        if (parts.Length == 1) ModelLibrary.Build(model, b, look);
        else ModelLibrary.BuildPart(parts[0], Enum.Parse<FigurePart>(parts[1]), b, look);
        return b;
    }

    [Fact]
    public void TheCharactersLoseTheirBuriedTriangles()
    {
        // The chef's hat is puffs pressed into each other, over a band that hides the top of the head.
        var chef = Build("chef/Body");
        // The mesh must shrink by at least a tenth, and no more than half of it may go: 3000
        // vertices have to end between 1500 and 2700.
        int all = chef.VertexCount;
        Assert.True(chef.DropHidden(0) > 0);
        Assert.InRange(chef.VertexCount, all / 2, all * 9 / 10);
    }

    [DisplayFact]
    public void LeavingOutBuriedTrianglesChangesNoPixel()
    {
        // Failures are gathered instead of asserted at once, so one run names all the models that
        // changed.
        var failures = new List<string>();
        WithWindow(log =>
        {
            var shader = new LightingShader(log);
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader.Shader;
            var target = Raylib.LoadRenderTexture(Size, Size);
            try
            {
                foreach (var model in Models())
                {
                    if (Compare(model, target, material, shader) is { } failure) failures.Add($"{model}: {failure}");
                }
            }
            finally
            {
                Raylib.UnloadRenderTexture(target);
                shader.Dispose();
            }

            Assert.Equal(0, log.ErrorCount);
        });
        Assert.Empty(failures);
    }

    private static string? Compare(string model, RenderTexture2D target, Material material, LightingShader shader)
    {
        // Two separate builds, because DropHidden changes the builder it is called on.
        var whole = Build(model);
        var kept = Build(model);
        kept.DropHidden(0);
        var (min, max) = whole.Bounds();
        var center = (min + max) / 2;
        // Half the diagonal of the bounding box. The lower limit keeps the camera off the centre
        // when a model is tiny or empty.
        float reach = MathF.Max((max - min).Length() / 2, 0.05f);
        var wholeMesh = GpuMesh.Upload(whole);
        var keptMesh = GpuMesh.Upload(kept);
        var sheet = Raylib.GenImageColor(Size * Elevations.Length * Turns, Size * 2, Background);
        try
        {
            int view = 0, drawn = 0;
            string? failure = null;
            foreach (float elevation in Elevations)
            {
                for (int turn = 0; turn < Turns; turn++, view++)
                {
                    // The offset of 0.13 keeps the views off the axes, where flat sides would be
                    // seen edge on: the turns stand at about 9, 81, 153, 225 and 297 degrees.
                    float yaw = MathF.Tau * (turn + 0.13f) / Turns;
                    float up = elevation * MathF.PI / 180f;
                    // At 2.9 times the reach, a ball around the bounding box spans about 20
                    // degrees to either side of the middle, which just fills the camera's 40
                    // degree view.
                    var eye = center + reach * 2.9f * new Vector3(MathF.Cos(up) * MathF.Sin(yaw), MathF.Sin(up), -MathF.Cos(up) * MathF.Cos(yaw));
                    // Both draws take the blend setting from the whole mesh, so a difference can
                    // come from the triangles alone.
                    var before = Draw(target, wholeMesh, whole.Translucent, material, shader, eye, center);
                    var after = Draw(target, keptMesh, whole.Translucent, material, shader, eye, center);
                    Paste(ref sheet, before, view, 0);
                    Paste(ref sheet, after, view, 1);
                    int differ = 0;
                    for (int i = 0; i < before.Length; i++)
                    {
                        if (!Same(before[i], Background)) drawn++;
                        if (!Same(before[i], after[i])) differ++;
                    }

                    if (differ > 0) failure ??= $"{differ} pixels differ seen from {elevation} degrees up, turn {turn}";
                }
            }

            if (Environment.GetEnvironmentVariable("BISTRO_MODEL_PICTURES") is { Length: > 0 } folder)
                Raylib.ExportImage(sheet, Path.Combine(folder, model.Replace('/', '-').Replace(':', '-') + ".png"));
            // Two empty pictures would match as well, so more than 1000 pixels over all views must
            // differ from the background before a match counts.
            return drawn > 1000 ? failure : $"only {drawn} pixels drawn: the views miss the model";
        }
        finally
        {
            Raylib.UnloadImage(sheet);
            GpuMesh.Unload(ref wholeMesh);
            GpuMesh.Unload(ref keptMesh);
        }
    }

    // Drawn the way the renderer draws an object: the game's z mirrored into raylib's, the other side culled, blended
    // only when some of it is see-through.
    private static Color[] Draw(RenderTexture2D target, Mesh mesh, bool translucent, Material material, LightingShader shader, Vector3 eye, Vector3 center)
    {
        var camera = new Camera3D
        {
            Position = OverviewCamera.Mirror(eye),
            Target = OverviewCamera.Mirror(center),
            Up = Vector3.UnitY,
            FovY = 40f,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Background);
        Raylib.BeginMode3D(camera);
        // Mirroring one axis reverses the winding of the triangles on screen. Culling therefore
        // switches to the front faces (0) for this draw and goes back to the back faces (1)
        // afterwards, or the model would be seen from the inside.
        Rlgl.Scalef(1f, 1f, -1f);
        Rlgl.SetCullFace(0);
        shader.SetViewPosition(eye);
        // Flushes what is still queued, so that the change of blending below applies to this mesh
        // and not to earlier drawing.
        Rlgl.DrawRenderBatchActive();
        if (!translucent) Rlgl.DisableColorBlend();
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        Rlgl.EnableColorBlend();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            var pixels = new Color[Size * Size];
            for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                pixels[y * Size + x] = Raylib.GetImageColor(image, x, y);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Row 0 of the pixels lands at height 127 of its cell, so the pictures stand upright on the
    /// sheet.
    /// </summary>
    private static void Paste(ref Image sheet, Color[] pixels, int column, int row)
    {
        // The texture's rows run bottom up.
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
            Raylib.ImageDrawPixel(ref sheet, column * Size + x, row * Size + Size - 1 - y, pixels[y * Size + x]);
    }

    /// <summary>
    /// Alpha is left out, because it does not show in an opaque picture.
    /// </summary>
    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B;

    private static void WithWindow(Action<Logger> body) =>
        HiddenWindow.Run(Size, Size, "hidden faces", () => body(new Logger(capture: true, echoToStandardError: false)));
}
