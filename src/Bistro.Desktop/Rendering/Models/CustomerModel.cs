using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// An ordinary customer: a capsule body in the main colour with a shirt collar and stripe in the accent colour, a
/// hair style, skin and trousers. A look left at white takes every colour from the variant, so each customer in the
/// room looks different.
/// </summary>
internal static class CustomerModel
{
    public const int VariantCount = 64;

    public static readonly FigureParts Parts = new(Body, Arm, Leg, VariantCount);

    private static readonly uint[] Bodies = [0xFF8A65, 0x64B5F6, 0x4DB6AC, 0xF06292, 0xFFD54F, 0x81C784, 0xFFB74D, 0x4FC3F7, 0xE57373, 0xA1887F];
    private static readonly uint[] Shirts = [0xFFF8E1, 0xFFFFFF, 0x37474F, 0xFFEB3B, 0xB3E5FC, 0xF8BBD0];
    private static readonly uint[] Hair = [0x3E2723, 0x6D4C41, 0xF2C46D, 0xD9733B, 0x263238, 0xB0A8A0];
    private static readonly uint[] Skins = [0xFFDCBF, 0xF1C27D, 0xD29A68, 0x9C6644];
    private static readonly uint[] Trousers = [0x3F51B5, 0x5D4037, 0x455A64, 0x5C7CC8, 0x6D6875];

    /// <summary>The colours and hair style of one customer.</summary>
    public readonly record struct Outfit(Color Body, Color Shirt, Color Hair, Color Skin, Color Trousers, int HairStyle);

    public const int HairStyles = 6;

    public static void Build(MeshBuilder b, in ModelLook look) => Parts.BuildWhole(b, look);

    /// <summary>The outfit of <paramref name="look"/>: its own colours unless both are white, the variant's hair and skin.</summary>
    public static Outfit OutfitOf(in ModelLook look)
    {
        uint h = Mix((uint)look.Variant);
        bool own = ModelLook.Pack(look.Color) != 0xFFFFFF || ModelLook.Pack(look.Accent) != 0xFFFFFF;
        var body = own ? look.Color : ModelLook.Rgb(Bodies[h % (uint)Bodies.Length]);
        var shirt = own ? look.Accent : ModelLook.Rgb(Shirts[(h >> 4) % (uint)Shirts.Length]);
        return new Outfit(body, shirt,
            ModelLook.Rgb(Hair[(h >> 8) % (uint)Hair.Length]),
            ModelLook.Rgb(Skins[(h >> 12) % (uint)Skins.Length]),
            ModelLook.Rgb(Trousers[(h >> 16) % (uint)Trousers.Length]),
            (int)((h >> 20) % HairStyles));
    }

    private static void Body(MeshBuilder b, in ModelLook look)
    {
        var o = OutfitOf(look);
        int mark = b.Mark;
        Figure.Torso(b, o.Body);
        // A collar and a stripe in the shirt colour.
        b.Torus(new Vector3(0, Figure.TorsoTop - 0.1f, 0), 0.19f, 0.055f, o.Shirt, 14, 5);
        b.Cylinder(new Vector3(0, 0.86f, 0), Figure.TorsoRadius + 0.008f, 0.1f, o.Shirt, 12);
        Figure.HeadWithFace(b, o.Skin);
        b.Outline(mark, Figure.Ink);
        mark = b.Mark;
        Hairdo(b, o);
        b.Outline(mark, Figure.Ink);
    }

    private static void Hairdo(MeshBuilder b, in Outfit o)
    {
        var head = Figure.Head;
        switch (o.HairStyle)
        {
            case 0: // short
                Figure.HairCap(b, o.Hair);
                break;
            case 1: // a bun on top
                Figure.HairCap(b, o.Hair);
                b.Sphere(head + new Vector3(0, 0.3f, -0.06f), new Vector3(0.12f), o.Hair, 4, 8);
                break;
            case 2: // a ponytail
                Figure.HairCap(b, o.Hair);
                b.Sphere(head + new Vector3(0, -0.04f, -0.31f), new Vector3(0.09f, 0.17f, 0.09f), o.Hair, 4, 8);
                break;
            case 3: // two puffs at the sides
                Figure.HairCap(b, o.Hair);
                b.Sphere(head + new Vector3(-0.29f, 0.02f, -0.04f), new Vector3(0.11f), o.Hair, 4, 8);
                b.Sphere(head + new Vector3(0.29f, 0.02f, -0.04f), new Vector3(0.11f), o.Hair, 4, 8);
                break;
            case 4: // a cap in the shirt colour
                Figure.HairCap(b, o.Hair, 0.292f, 72f);
                var cap = ModelLook.Pack(o.Shirt) == ModelLook.Pack(o.Body) ? ModelLook.Shade(o.Body, 0.8f) : o.Body;
                Figure.HairCap(b, ModelLook.Shade(cap, 0.9f), 0.305f, 58f, new Vector3(0, 0.02f, 0));
                b.RoundedBox(head + new Vector3(0, 0.19f, 0.24f), new Vector3(0.3f, 0.025f, 0.14f), 0.01f, ModelLook.Shade(cap, 0.9f), 1);
                break;
            default: // big and fluffy
                Figure.HairCap(b, o.Hair, 0.34f, 70f, new Vector3(0, 0.03f, -0.01f));
                break;
        }
    }

    private static void Arm(MeshBuilder b, in ModelLook look)
    {
        var o = OutfitOf(look);
        Figure.Arm(b, o.Body, o.Skin);
    }

    private static void Leg(MeshBuilder b, in ModelLook look)
    {
        var o = OutfitOf(look);
        Figure.Leg(b, o.Trousers, ModelLook.Shade(o.Trousers, 0.5f));
    }

    // Spreads neighbouring variant numbers over the whole range of every choice.
    private static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
