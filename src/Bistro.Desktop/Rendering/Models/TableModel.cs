using System.Numerics;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// A round café table, 1.1 m across and 0.82 m high (dishes served on it stand at 0.84 m) at Size (1, 1, 1): top in the main colour on a pedestal in the
/// accent colour.
/// </summary>
internal static class TableModel
{
    public const float Radius = 0.55f;
    public const float Height = 0.82f;

    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var saved = b.Base;
        b.Base = Matrix4x4.CreateScale(look.Size) * saved;
        var rim = ModelLook.Shade(look.Color, 0.86f);
        int mark = b.Mark;
        b.Cone(new Vector3(0, 0, 0), 0.32f, 0.26f, 0.05f, look.Accent, 20);
        b.Cylinder(new Vector3(0, 0.05f, 0), 0.06f, Height - 0.12f, look.Accent, 10);
        b.Cone(new Vector3(0, Height - 0.09f, 0), Radius - 0.04f, Radius, 0.04f, rim, 28);
        b.Cylinder(new Vector3(0, Height - 0.05f, 0), Radius, 0.05f, look.Color, 28);
        b.Outline(mark, 0.014f, 0.5f);
        b.Base = saved;
    }
}
