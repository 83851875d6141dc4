using System.Numerics;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// A buy point that opens a room: a tile like the table's, a third bigger than Size, in its own warm colour with a
/// padlock at its far side.
/// </summary>
internal static class BuyPointAreaModel
{
    public const float Enlarge = 1.3f;

    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var s = Vector3.Abs(look.Size);
        float w = s.X * Enlarge, d = s.Z * Enlarge, h = MathF.Max(s.Y, 0.02f);
        BuyPointModel.Tile(b, w, d, h, look.Color, look.Accent);
        var at = new Vector3(0, h, d * 0.26f);
        float body = w * 0.17f;
        // The shackle first, half under the lock's body.
        b.Torus(at + new Vector3(0, 0.012f, body * 0.45f), body * 0.33f, body * 0.085f, look.Accent, 18, 5);
        b.RoundedBox(at + new Vector3(0, 0.02f, 0), new Vector3(body, 0.04f, body * 0.8f), body * 0.12f, look.Accent, 1);
        b.Cylinder(at + new Vector3(0, 0.04f, 0.01f), body * 0.09f, 0.004f, ModelLook.Shade(look.Color, 0.8f), 10);
        b.RoundedBox(at + new Vector3(0, 0.042f, -body * 0.1f), new Vector3(body * 0.07f, 0.004f, body * 0.22f), 0.005f, ModelLook.Shade(look.Color, 0.8f), 1);
    }
}
