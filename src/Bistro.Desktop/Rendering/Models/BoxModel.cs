using System.Numerics;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>A softly rounded box of Size standing on the floor.</summary>
internal static class BoxModel
{
    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var s = Vector3.Abs(look.Size);
        float r = MathF.Min(s.X, MathF.Min(s.Y, s.Z)) * 0.12f;
        b.RoundedBox(new Vector3(0, s.Y / 2, 0), s, r, look.Color, 2);
    }
}
