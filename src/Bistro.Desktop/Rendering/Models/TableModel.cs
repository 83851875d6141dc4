using System.Numerics;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// A round café table, 1.1 m across and 0.82 m high (dishes served on it stand at 0.84 m) at Size (1, 1, 1): top in the main colour on a pedestal in the
/// accent colour. The styles a room can choose keep that footprint and height: square on four legs, a hexagon on a
/// stone foot, and planks on trestles.
/// </summary>
internal static class TableModel
{
    public const float Radius = 0.55f;
    public const float Height = 0.82f;

    public static void Build(MeshBuilder b, in ModelLook look) => Scaled(b, look, RoundParts);

    private static void RoundParts(MeshBuilder b, in ModelLook look)
    {
        var rim = ModelLook.Shade(look.Color, 0.86f);
        b.Cone(new Vector3(0, 0, 0), 0.32f, 0.26f, 0.05f, look.Accent, 20);
        b.Cylinder(new Vector3(0, 0.05f, 0), 0.06f, Height - 0.12f, look.Accent, 10);
        b.Cone(new Vector3(0, Height - 0.09f, 0), Radius - 0.04f, Radius, 0.04f, rim, 28);
        b.Cylinder(new Vector3(0, Height - 0.05f, 0), Radius, 0.05f, look.Color, 28);
    }

    public static void Square(MeshBuilder b, in ModelLook look) => Scaled(b, look, SquareParts);

    private static void SquareParts(MeshBuilder b, in ModelLook look)
    {
        const float half = 0.4f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -half : half, z = (i & 2) == 0 ? -half : half;
            b.RoundedBox(new Vector3(x, (Height - 0.06f) / 2, z), new Vector3(0.07f, Height - 0.06f, 0.07f), 0.02f, look.Accent, 1);
        }
        b.RoundedBox(new Vector3(0, Height - 0.1f, 0), new Vector3(0.86f, 0.05f, 0.86f), 0.02f, look.Accent, 1);
        b.RoundedBox(new Vector3(0, Height - 0.035f, 0), new Vector3(1.0f, 0.07f, 1.0f), 0.03f, look.Color, 2);
    }

    public static void Hex(MeshBuilder b, in ModelLook look) => Scaled(b, look, HexParts);

    private static void HexParts(MeshBuilder b, in ModelLook look)
    {
        b.Cone(Vector3.Zero, 0.34f, 0.22f, 0.12f, look.Accent, 6);
        b.Cone(new Vector3(0, 0.12f, 0), 0.14f, 0.1f, Height - 0.2f, look.Accent, 6);
        b.Cone(new Vector3(0, Height - 0.1f, 0), 0.3f, Radius + 0.02f, 0.04f, ModelLook.Shade(look.Accent, 1.1f), 6);
        b.Cylinder(new Vector3(0, Height - 0.06f, 0), Radius + 0.03f, 0.06f, look.Color, 6);
    }

    public static void Plank(MeshBuilder b, in ModelLook look) => Scaled(b, look, PlankParts);

    private static void PlankParts(MeshBuilder b, in ModelLook look)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.38f;
            b.RoundedBox(new Vector3(x, 0.03f, 0), new Vector3(0.08f, 0.06f, 0.8f), 0.02f, look.Accent, 1);
            b.RoundedBox(new Vector3(x, Height / 2, 0), new Vector3(0.08f, Height - 0.08f, 0.1f), 0.02f, look.Accent, 1);
        }
        b.RoundedBox(new Vector3(0, 0.3f, 0), new Vector3(0.76f, 0.06f, 0.06f), 0.02f, look.Accent, 1);
        for (int p = 0; p < 3; p++)
        {
            float z = (p - 1) * 0.3f;
            var tone = p == 1 ? ModelLook.Shade(look.Color, 0.9f) : look.Color;
            b.RoundedBox(new Vector3(0, Height - 0.035f, z), new Vector3(1.08f, 0.07f, 0.28f), 0.025f, tone, 1);
        }
    }

    // Every style is drawn at Size and outlined as one piece.
    private static void Scaled(MeshBuilder b, in ModelLook look, ModelBuild parts)
    {
        var saved = b.Base;
        b.Base = Matrix4x4.CreateScale(look.Size) * saved;
        int mark = b.Mark;
        parts(b, look);
        b.Outline(mark, 0.014f, 0.5f);
        b.Base = saved;
    }
}
