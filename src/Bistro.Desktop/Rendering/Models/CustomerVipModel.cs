using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// The VIP customer: a suit in the main colour (purple) over a white shirt with a bow tie, dark glasses and a gold
/// crown and cufflinks in the accent colour.
/// </summary>
internal static class CustomerVipModel
{
    public static readonly FigureParts Parts = new(Body, Arm, Leg);

    private static readonly Color Skin = ModelLook.Rgb(0xF7CBA5);
    private static readonly Color Shirt = ModelLook.Rgb(0xFFFFFF);
    private static readonly Color Glasses = ModelLook.Rgb(0x1E1A2E);
    private static readonly Color Hair = ModelLook.Rgb(0x2E2430);
    private static readonly Color Jewel = ModelLook.Rgb(0xE8435A);

    public static void Build(MeshBuilder b, in ModelLook look) => Parts.BuildWhole(b, look);

    private static void Body(MeshBuilder b, in ModelLook look)
    {
        var suit = look.Color;
        var gold = look.Accent;
        int mark = b.Mark;
        Figure.Torso(b, suit);
        // The shirt front between the lapels, with a bow tie.
        b.Sphere(new Vector3(0, 1.12f, 0.2f), new Vector3(0.13f, 0.2f, 0.12f), Shirt, 4, 8);
        b.Sphere(new Vector3(-0.06f, Figure.TorsoTop - 0.14f, 0.27f), new Vector3(0.06f, 0.045f, 0.03f), gold, 3, 6);
        b.Sphere(new Vector3(0.06f, Figure.TorsoTop - 0.14f, 0.27f), new Vector3(0.06f, 0.045f, 0.03f), gold, 3, 6);
        b.Sphere(new Vector3(0, Figure.TorsoTop - 0.14f, 0.285f), new Vector3(0.025f), ModelLook.Shade(gold, 0.8f), 3, 6);
        // A gold sash across the chest.
        var saved = b.Base;
        // Stretched across the tilt so that it wraps the body instead of sinking into it.
        b.Base = Matrix4x4.CreateScale(1.22f, 1f, 1.02f) * Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateTranslation(0, 0.95f, 0) * saved;
        b.Cylinder(new Vector3(0, -0.05f, 0), Figure.TorsoRadius + 0.012f, 0.09f, gold, 14);
        b.Base = saved;
        Figure.HeadWithFace(b, Skin);
        // Dark glasses over the eyes.
        for (int side = -1; side <= 1; side += 2)
            b.RoundedBox(Figure.Head + new Vector3(side * 0.1f, 0.03f, 0.262f), new Vector3(0.15f, 0.09f, 0.03f), 0.03f, Glasses, 1);
        b.Box(Figure.Head + new Vector3(0, 0.05f, 0.27f), new Vector3(0.08f, 0.02f, 0.02f), Glasses);
        b.Outline(mark, Figure.Ink);

        mark = b.Mark;
        Figure.HairCap(b, Hair, 0.296f, 70f);
        Crown(b, gold);
        b.Outline(mark, Figure.Ink);
    }

    private static void Crown(MeshBuilder b, Color gold)
    {
        var at = Figure.Head + new Vector3(0, 0.2f, 0);
        Span<Vector2> band = [new(0.17f, 0), new(0.2f, 0), new(0.22f, 0.12f), new(0.19f, 0.12f), new(0.17f, 0.02f), new(0.17f, 0)];
        b.Lathe(at, band, gold, 16, 30f);
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.Cone(at + d * 0.2f + new Vector3(0, 0.1f, 0), 0.045f, 0f, 0.12f, gold, 6);
            b.Sphere(at + d * 0.2f + new Vector3(0, 0.235f, 0), new Vector3(0.028f), gold, 3, 6);
        }

        b.Sphere(at + new Vector3(0, 0.06f, 0.215f), new Vector3(0.035f, 0.035f, 0.02f), Jewel, 3, 8);
    }

    private static void Arm(MeshBuilder b, in ModelLook look)
    {
        Figure.Arm(b, look.Color, Skin);
        b.Torus(new Vector3(0, -Figure.ArmLength + 0.1f, 0), Figure.ArmRadius, 0.02f, look.Accent, 12, 4);
    }

    private static void Leg(MeshBuilder b, in ModelLook look) =>
        Figure.Leg(b, ModelLook.Shade(look.Color, 0.6f), ModelLook.Rgb(0x1B1B1F));
}
