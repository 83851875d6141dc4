using System.Numerics;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>A low wall of Size in the main colour with a rounded cap in the accent colour.</summary>
internal static class WallModel
{
    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var s = Vector3.Abs(look.Size);
        float cap = MathF.Min(0.12f, s.Y * 0.3f);
        b.RoundedBox(new Vector3(0, (s.Y - cap) / 2, 0), new Vector3(s.X, s.Y - cap, s.Z), 0.03f, look.Color, 1);
        b.RoundedBox(new Vector3(0, s.Y - cap / 2, 0), new Vector3(s.X + 0.06f, cap, s.Z + 0.06f), cap * 0.45f, look.Accent, 2);
    }
}
