using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// A stack of green bills with a paper band, centred on its origin (not standing on it) so that it tumbles in place
/// as it spins; the renderer keeps it clear of the floor.
/// </summary>
internal static class BillModel
{
    /// <summary>Farthest any corner reaches from the origin at Size 1.</summary>
    public const float Reach = 0.26f;

    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var saved = b.Base;
        b.Base = Matrix4x4.CreateScale(Vector3.Abs(look.Size)) * saved;
        int mark = b.Mark;
        var note = look.Color;
        var dark = ModelLook.Shade(note, 0.78f);
        const float w = 0.4f, d = 0.2f, t = 0.026f;
        for (int i = 0; i < 3; i++)
        {
            float y = (i - 1) * t;
            var shift = new Vector3((i - 1) * 0.012f, y, (1 - i) * 0.008f);
            b.RoundedBox(shift, new Vector3(w, t * 0.92f, d), 0.008f, i % 2 == 0 ? note : dark, 1);
        }

        var top = 1.5f * t;
        // The printed oval and the paper band over the top bill.
        b.Sphere(new Vector3(0.012f, top - 0.003f, -0.008f), new Vector3(0.07f, 0.006f, 0.05f), ModelLook.Mix(note, ModelLook.Rgb(0xFFFFFF), 0.45f), 3, 12);
        b.RoundedBox(new Vector3(0, 0, 0), new Vector3(0.07f, 3 * t + 0.01f, d + 0.012f), 0.005f, look.Accent, 1);
        b.Outline(mark, 0.01f);
        b.Base = saved;
    }
}
