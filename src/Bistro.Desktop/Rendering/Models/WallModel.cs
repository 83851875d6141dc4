using System.Numerics;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// A low wall of Size in the main colour with a rounded cap in the accent colour, and the patterns a room can be
/// decorated with: stripes, bricks and a panelled lower half.
/// </summary>
internal static class WallModel
{
    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var s = Vector3.Abs(look.Size);
        float cap = Cap(s);
        b.RoundedBox(new Vector3(0, (s.Y - cap) / 2, 0), new Vector3(s.X, s.Y - cap, s.Z), 0.03f, look.Color, 1);
        CapOn(b, s, look.Accent);
    }

    /// <summary>Upright bands 0.3 m wide along the wall, the main colour and a tint of the accent by turns.</summary>
    public static void Stripes(MeshBuilder b, in ModelLook look)
    {
        var s = Vector3.Abs(look.Size);
        float cap = Cap(s), h = s.Y - cap;
        var tint = ModelLook.Mix(look.Color, look.Accent, 0.45f);
        Along(s, out float length, out var axis, out var across);
        int n = Math.Max(1, (int)MathF.Round(length / 0.3f));
        float step = length / n;
        for (int i = 0; i < n; i++)
        {
            float c = -length / 2 + (i + 0.5f) * step;
            var size = axis * step + across + new Vector3(0, h, 0);
            b.Box(axis * c + new Vector3(0, h / 2, 0), size, (i & 1) == 0 ? look.Color : tint);
        }
        CapOn(b, s, look.Accent);
    }

    /// <summary>Rows of bricks in the main colour, staggered, standing slightly proud of pale mortar.</summary>
    public static void Brick(MeshBuilder b, in ModelLook look)
    {
        var s = Vector3.Abs(look.Size);
        float cap = Cap(s), h = s.Y - cap;
        var mortar = ModelLook.Mix(look.Color, look.Accent, 0.7f);
        b.Box(new Vector3(0, h / 2, 0), new Vector3(s.X - 0.01f, h, s.Z - 0.01f), mortar);
        Along(s, out float length, out var axis, out var across);
        const int rows = 3;
        float rowH = h / rows, brick = 0.32f;
        var proud = across + Vector3.Normalize(across) * 0.02f;
        for (int r = 0; r < rows; r++)
        {
            float y = (r + 0.5f) * rowH;
            float start = -length / 2 - (r & 1) * brick / 2;
            int k = 0;
            for (float a = start; a < length / 2 - 0.01f; a += brick, k++)
            {
                float lo = MathF.Max(a, -length / 2) + 0.015f, hi = MathF.Min(a + brick, length / 2) - 0.015f;
                if (hi <= lo) continue;
                var tone = (k + r) % 3 == 0 ? ModelLook.Shade(look.Color, 0.9f) : look.Color;
                b.Box(axis * ((lo + hi) / 2) + new Vector3(0, y, 0), axis * (hi - lo) + proud + new Vector3(0, rowH - 0.03f, 0), tone);
            }
        }
        CapOn(b, s, ModelLook.Mix(look.Color, ModelLook.Rgb(0x5A3A2A), 0.35f));
    }

    /// <summary>The lower part panelled in the accent colour under a rail, the upper part in the main colour.</summary>
    public static void Panel(MeshBuilder b, in ModelLook look)
    {
        var s = Vector3.Abs(look.Size);
        float cap = Cap(s), h = s.Y - cap, low = h * 0.55f;
        b.RoundedBox(new Vector3(0, low / 2, 0), new Vector3(s.X, low, s.Z), 0.02f, look.Accent, 1);
        b.RoundedBox(new Vector3(0, low + (h - low) / 2, 0), new Vector3(s.X - 0.02f, h - low, s.Z - 0.02f), 0.02f, look.Color, 1);
        b.RoundedBox(new Vector3(0, low, 0), new Vector3(s.X + 0.03f, 0.04f, s.Z + 0.03f), 0.015f, ModelLook.Shade(look.Accent, 0.8f), 1);
        CapOn(b, s, look.Accent);
    }

    private static float Cap(Vector3 s) => MathF.Min(0.12f, s.Y * 0.3f);

    private static void CapOn(MeshBuilder b, Vector3 s, Raylib_cs.Color color)
    {
        float cap = Cap(s);
        b.RoundedBox(new Vector3(0, s.Y - cap / 2, 0), new Vector3(s.X + 0.06f, cap, s.Z + 0.06f), cap * 0.45f, color, 2);
    }

    // The wall's long side and its thickness, whichever way it runs.
    private static void Along(Vector3 s, out float length, out Vector3 axis, out Vector3 across)
    {
        bool alongX = s.X >= s.Z;
        length = alongX ? s.X : s.Z;
        axis = alongX ? Vector3.UnitX : Vector3.UnitZ;
        across = alongX ? new Vector3(0, 0, s.Z) : new Vector3(s.X, 0, 0);
    }
}
