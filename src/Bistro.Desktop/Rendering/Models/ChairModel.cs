using System.Numerics;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// A chair whose sitter faces -z (the backrest at +z, so a chair at yaw 0 stands behind its table and the sitter
/// faces the camera), seat 0.45 m high at Size (1, 1, 1): seat and backrest in the main colour, legs in the accent
/// colour.
/// </summary>
internal static class ChairModel
{
    public const float SeatHeight = 0.45f;

    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var saved = b.Base;
        b.Base = Matrix4x4.CreateScale(look.Size) * saved;
        const float half = 0.19f, leg = 0.028f;
        int mark = b.Mark;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -half : half, z = (i & 2) == 0 ? -half : half;
            b.Cylinder(new Vector3(x, 0, z), leg, SeatHeight - 0.04f, look.Accent, 6);
        }

        b.RoundedBox(new Vector3(0, SeatHeight - 0.02f, 0), new Vector3(0.46f, 0.07f, 0.46f), 0.03f, look.Color, 1);
        b.RoundedBox(new Vector3(0, SeatHeight + 0.26f, 0.2f), new Vector3(0.46f, 0.36f, 0.06f), 0.03f, look.Color, 1);
        b.Outline(mark, 0.012f, 0.5f);
        b.Base = saved;
    }
}
