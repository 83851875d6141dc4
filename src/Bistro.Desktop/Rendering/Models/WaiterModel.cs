using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// A waiter: a white shirt under a waistcoat (main colour), a long apron (accent colour) and a bow tie, holding a
/// round tray up on the right hand; the dish being carried stands on the tray. The VIP waiter is the gold variant:
/// a gold waistcoat and tray and a small gold crown.
/// </summary>
internal static class WaiterModel
{
    public static readonly FigureParts Parts = new(Body, Arm, Leg, HoldsTray: true);
    public static readonly FigureParts VipParts = new(VipBody, Arm, Leg, HoldsTray: true);

    /// <summary>Where the tray's top is in figure space; the game's carry anchor sits here.</summary>
    public static readonly Vector3 TrayTop = Bistro.Game.Scene.Templates.WaiterTrayTop;

    private static readonly Color Skin = ModelLook.Rgb(0xF7CBA5);
    private static readonly Color Shirt = ModelLook.Rgb(0xFFFFFF);
    private static readonly Color Hair = ModelLook.Rgb(0x4A3226);
    private static readonly Color Trousers = ModelLook.Rgb(0x2E2F3E);
    private static readonly Color Shoes = ModelLook.Rgb(0x1B1B1F);
    private static readonly Color Silver = ModelLook.Rgb(0xD9DEE6);
    private static readonly Color Tie = ModelLook.Rgb(0x23202E);

    public static void Build(MeshBuilder b, in ModelLook look) => Parts.BuildWhole(b, look);

    public static void BuildVip(MeshBuilder b, in ModelLook look) => VipParts.BuildWhole(b, look);

    private static void Body(MeshBuilder b, in ModelLook look) => Dress(b, look, vip: false);

    private static void VipBody(MeshBuilder b, in ModelLook look) => Dress(b, look, vip: true);

    private static void Dress(MeshBuilder b, in ModelLook look, bool vip)
    {
        var vest = look.Color;
        var apron = look.Accent;
        int mark = b.Mark;
        Figure.Torso(b, Shirt);
        // The waistcoat over the chest, open at the front to show the shirt.
        b.Cylinder(new Vector3(0, 0.84f, 0), Figure.TorsoRadius + 0.012f, 0.42f, vest, 12);
        b.Sphere(new Vector3(0, 1.07f, 0.21f), new Vector3(0.1f, 0.2f, 0.11f), Shirt, 4, 8);
        for (int i = 0; i < 3; i++)
            b.Sphere(new Vector3(0.12f, 1.14f - i * 0.12f, 0.285f), new Vector3(0.025f), ModelLook.Shade(vest, 0.6f), 2, 4);
        // Bow tie.
        for (int side = -1; side <= 1; side += 2)
            b.Sphere(new Vector3(side * 0.06f, Figure.TorsoTop - 0.13f, 0.27f), new Vector3(0.06f, 0.04f, 0.03f), Tie, 3, 6);
        b.Sphere(new Vector3(0, Figure.TorsoTop - 0.13f, 0.285f), new Vector3(0.025f), Tie, 3, 6);
        // The long apron: a band round the waist and a panel down the front to the knees.
        b.Cylinder(new Vector3(0, 0.78f, 0), Figure.TorsoRadius + 0.02f, 0.07f, apron, 12);
        b.RoundedBox(new Vector3(0, 0.52f, 0.27f), new Vector3(0.5f, 0.56f, 0.06f), 0.03f, apron, 1);
        b.Box(new Vector3(0, 0.6f, 0.305f), new Vector3(0.2f, 0.12f, 0.01f), ModelLook.Shade(apron, 0.82f));
        Figure.HeadWithFace(b, Skin);
        b.Outline(mark, Figure.Ink);

        mark = b.Mark;
        Figure.HairCap(b, Hair, 0.296f, 62f);
        if (vip) Crown(b, vest);
        // The tray, held up on the right hand.
        var tray = vip ? ModelLook.Mix(vest, ModelLook.Rgb(0xFFFFFF), 0.25f) : Silver;
        b.Cylinder(TrayTop - new Vector3(0, 0.035f, 0), 0.27f, 0.03f, tray, 16);
        b.Torus(TrayTop - new Vector3(0, 0.005f, 0), 0.265f, 0.018f, ModelLook.Shade(tray, 0.85f), 16, 3);
        b.Outline(mark, Figure.Ink);
    }

    private static void Crown(MeshBuilder b, Color gold)
    {
        var at = Figure.Head + new Vector3(0, 0.24f, 0);
        b.Cylinder(at, 0.15f, 0.07f, gold, 16);
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.Cone(at + d * 0.13f + new Vector3(0, 0.07f, 0), 0.035f, 0f, 0.09f, gold, 6);
        }
    }

    private static void Arm(MeshBuilder b, in ModelLook look) => Figure.Arm(b, Shirt, Skin);

    private static void Leg(MeshBuilder b, in ModelLook look) => Figure.Leg(b, Trousers, Shoes);
}
