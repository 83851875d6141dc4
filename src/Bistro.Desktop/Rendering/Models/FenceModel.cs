using System.Numerics;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// A low picket fence along the longer side of Size: posts in the main colour about every metre, joined by two
/// rails, with rounded caps in the accent colour.
/// </summary>
internal static class FenceModel
{
    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var s = Vector3.Abs(look.Size);
        bool alongX = s.X >= s.Z;
        float length = alongX ? s.X : s.Z, thick = MathF.Min(alongX ? s.Z : s.X, 0.2f);
        var axis = alongX ? Vector3.UnitX : Vector3.UnitZ;
        int posts = Math.Max(2, (int)MathF.Round(length / 1.0f) + 1);
        float post = thick * 0.7f;
        for (int i = 0; i < posts; i++)
        {
            var at = axis * (-length / 2 + post / 2 + (length - post) * i / (posts - 1));
            // Rounded down its four sides only: its head is inside the cap, and a rounded foot is a pixel at most.
            b.RoundedSlab(at, post, post, s.Y * 0.9f, post * 0.3f, look.Color, look.Color, 2);
            b.RoundedBox(at + new Vector3(0, s.Y * 0.93f, 0), new Vector3(post * 1.3f, s.Y * 0.12f, post * 1.3f), post * 0.5f, look.Accent, 1);
        }

        var rail = alongX ? new Vector3(length, s.Y * 0.1f, thick * 0.35f) : new Vector3(thick * 0.35f, s.Y * 0.1f, length);
        b.RoundedBox(new Vector3(0, s.Y * 0.35f, 0), rail, s.Y * 0.04f, look.Color, 1);
        b.RoundedBox(new Vector3(0, s.Y * 0.7f, 0), rail, s.Y * 0.04f, look.Color, 1);
    }
}
