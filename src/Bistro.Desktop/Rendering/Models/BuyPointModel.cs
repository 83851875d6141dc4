using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// A buy point for a table: a flat tile of Size with round corners in the main colour, a dashed border and a plus
/// in the accent colour at its far side; the price lies in the middle.
/// </summary>
internal static class BuyPointModel
{
    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var s = Vector3.Abs(look.Size);
        Tile(b, s.X, s.Z, MathF.Max(s.Y, 0.02f), look.Color, look.Accent);
        float y = MathF.Max(s.Y, 0.02f);
        float arm = s.X * 0.2f, bar = s.X * 0.065f;
        var at = new Vector3(0, y, s.Z * 0.27f);
        b.RoundedBox(at + new Vector3(0, 0.01f, 0), new Vector3(arm, 0.02f, bar), bar * 0.45f, look.Accent, 1);
        b.RoundedBox(at + new Vector3(0, 0.01f, 0), new Vector3(bar, 0.02f, arm), bar * 0.45f, look.Accent, 1);
    }

    /// <summary>The tile with its dashed border, shared by the buy points.</summary>
    public static void Tile(MeshBuilder b, float width, float depth, float height, Color fill, Color mark)
    {
        float corner = MathF.Min(width, depth) * 0.18f;
        b.RoundedSlab(Vector3.Zero, width, depth, height, corner, fill, ModelLook.Shade(fill, 0.75f));
        // Dashes round a smaller rounded rectangle, evenly spaced along its length.
        float inset = MathF.Min(width, depth) * 0.08f;
        float hx = width / 2 - inset, hz = depth / 2 - inset, r = MathF.Max(corner - inset, 0.02f);
        float straightX = 2 * (hx - r), straightZ = 2 * (hz - r), arc = MathF.PI / 2 * r;
        float perimeter = 2 * (straightX + straightZ) + 4 * arc;
        int dashes = Math.Max(8, (int)MathF.Round(perimeter / 0.2f));
        float dash = perimeter / dashes * 0.55f, thick = MathF.Min(width, depth) * 0.035f;
        var saved = b.Base;
        for (int i = 0; i < dashes; i++)
        {
            var (p, tangent) = AlongRoundedRect((i + 0.5f) / dashes * perimeter, hx, hz, r);
            float yaw = MathF.Atan2(tangent.X, tangent.Z);
            b.Base = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p + new Vector3(0, height, 0)) * saved;
            b.Box(new Vector3(0, 0.006f, 0), new Vector3(thick, 0.012f, dash), mark);
        }

        b.Base = saved;
    }

    // A point at distance s along the rounded rectangle, starting at the middle of the +z side towards +x.
    private static (Vector3 Point, Vector3 Tangent) AlongRoundedRect(float s, float hx, float hz, float r)
    {
        float sx = hx - r, sz = hz - r, arc = MathF.PI / 2 * r;
        ReadOnlySpan<float> lengths = [sx, arc, 2 * sz, arc, 2 * sx, arc, 2 * sz, arc, sx];
        int piece = 0;
        while (piece < lengths.Length - 1 && s > lengths[piece])
        {
            s -= lengths[piece];
            piece++;
        }

        switch (piece)
        {
            case 0: return (new Vector3(s, 0, hz), Vector3.UnitX);
            case 2: return (new Vector3(hx, 0, sz - s), -Vector3.UnitZ);
            case 4: return (new Vector3(sx - s, 0, -hz), -Vector3.UnitX);
            case 6: return (new Vector3(-hx, 0, -sz + s), Vector3.UnitZ);
            case 8: return (new Vector3(-sx + s, 0, hz), Vector3.UnitX);
        }

        // Corner arcs, turning from +z towards +x like the rim.
        int corner = piece / 2;
        float cx = corner < 2 ? sx : -sx, cz = corner is 0 or 3 ? sz : -sz;
        float a = MathF.PI / 2 * (corner + s / MathF.Max(arc, 1e-6f));
        var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        return (new Vector3(cx, 0, cz) + d * r, new Vector3(d.Z, 0, -d.X));
    }
}
