/*
 * Adds the sundae to a MeshBuilder from the cup upwards, between DishPlate.Begin and
 * DishPlate.End, which takes back what Begin returned; heights are measured from DishPlate.Top.
 */
using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>An ice-cream sundae on a plate: a short glass cup holding scoops in the main and accent colours, cream, a cherry and a wafer.</summary>
internal static class IcecreamModel
{
    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var dish = DishPlate.Begin(b, look);
        float y = DishPlate.Top;
        var glass = ModelLook.Rgb(0xDDF1FA);
        Span<Vector2> cup =
        [
            new(0, y), new(0.07f, y), new(0.07f, y + 0.012f), new(0.02f, y + 0.02f), new(0.02f, y + 0.05f),
            new(0.12f, y + 0.085f), new(0.125f, y + 0.1f), new(0, y + 0.1f),
        ];
        b.Lathe(Vector3.Zero, cup, glass, 12, 35f);
        // Matches the height of the last two cup points, where the profile runs back to the axis
        // and closes the cup, so a change to the cup's height must be made in both places.
        float top = y + 0.1f;
        b.Sphere(new Vector3(-0.05f, top + 0.03f, 0.01f), new Vector3(0.065f, 0.058f, 0.065f), look.Color, 4, 8);
        b.Sphere(new Vector3(0.05f, top + 0.03f, -0.01f), new Vector3(0.065f, 0.058f, 0.065f), look.Accent, 4, 8);
        b.Sphere(new Vector3(0, top + 0.078f, 0.01f), new Vector3(0.058f, 0.05f, 0.058f), ModelLook.Rgb(0xFFF3D9), 4, 8);
        b.Sphere(new Vector3(0, top + 0.135f, 0.01f), new Vector3(0.025f), ModelLook.Rgb(0xE53950), 4, 8);
        var saved = b.Base;
        // The leftmost matrix acts first: the wafer tilts about its own centre, its upper end
        // towards +X, then moves into place, then takes the saved frame.
        b.Base = Matrix4x4.CreateRotationZ(-0.45f) * Matrix4x4.CreateTranslation(0.06f, top + 0.09f, -0.03f) * saved;
        b.RoundedBox(Vector3.Zero, new Vector3(0.03f, 0.12f, 0.05f), 0.008f, ModelLook.Rgb(0xE9B86A), 1);
        b.Base = saved;
        DishPlate.End(b, dish);
    }
}
