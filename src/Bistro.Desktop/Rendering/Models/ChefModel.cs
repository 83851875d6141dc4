using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// The chef: a white double-breasted coat (main colour) with a red neckerchief (accent), a tall puffed chef's hat,
/// a little moustache, dark trousers and shoes.
/// </summary>
internal static class ChefModel
{
    public static readonly FigureParts Parts = new(Body, Arm, Leg);

    private static readonly Color Skin = ModelLook.Rgb(0xFFD2AE);
    private static readonly Color Trousers = ModelLook.Rgb(0x3C4A63);
    private static readonly Color Shoes = ModelLook.Rgb(0x2B2426);
    private static readonly Color Moustache = ModelLook.Rgb(0x5B3A29);

    public static void Build(MeshBuilder b, in ModelLook look) => Parts.BuildWhole(b, look);

    private static void Body(MeshBuilder b, in ModelLook look)
    {
        var coat = look.Color;
        var trim = ModelLook.Shade(coat, 0.86f);
        int mark = b.Mark;
        Figure.Torso(b, coat);
        // Two rows of buttons down the front.
        for (int row = 0; row < 3; row++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float y = 1.08f - row * 0.2f;
                b.Sphere(new Vector3(side * 0.1f, y, Figure.TorsoRadius - 0.01f), new Vector3(0.03f), trim, 2, 4);
            }
        }

        b.Torus(new Vector3(0, Figure.TorsoTop - 0.1f, 0), 0.2f, 0.06f, look.Accent, 14, 5);
        b.Sphere(new Vector3(0, Figure.TorsoTop - 0.2f, 0.23f), new Vector3(0.09f, 0.08f, 0.05f), look.Accent, 4, 8);
        Figure.HeadWithFace(b, Skin);
        b.Sphere(Figure.Head + new Vector3(0, -0.025f, 0.262f), new Vector3(0.1f, 0.026f, 0.03f), Moustache, 3, 8);
        b.Sphere(Figure.Head + new Vector3(0, 0.01f, 0.28f), new Vector3(0.038f, 0.036f, 0.035f), ModelLook.Shade(Skin, 0.93f), 3, 6);
        b.Outline(mark, Figure.Ink);

        // The hat: a band round the head and a puff on top. The band reaches down into the head, so its rim is buried
        // and no ink of it shows through the head's facets.
        mark = b.Mark;
        var hat = ModelLook.Rgb(0xFFFFFF);
        b.Cylinder(Figure.Head + new Vector3(0, 0.11f, 0), 0.24f, 0.24f, ModelLook.Shade(hat, 0.96f), 16);
        b.Sphere(Figure.Head + new Vector3(0, 0.44f, 0), new Vector3(0.33f, 0.2f, 0.3f), hat, 6, 14);
        b.Sphere(Figure.Head + new Vector3(-0.15f, 0.42f, 0.05f), new Vector3(0.17f), hat, 5, 10);
        b.Sphere(Figure.Head + new Vector3(0.15f, 0.42f, 0.05f), new Vector3(0.17f), hat, 5, 10);
        b.Sphere(Figure.Head + new Vector3(0, 0.46f, -0.12f), new Vector3(0.18f), hat, 5, 10);
        b.Outline(mark, Figure.Ink);
    }

    private static void Arm(MeshBuilder b, in ModelLook look) => Figure.Arm(b, look.Color, Skin);

    private static void Leg(MeshBuilder b, in ModelLook look) => Figure.Leg(b, Trousers, Shoes);
}
