using System.Numerics;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>A service counter of Size: a rounded body in the main colour under an overhanging top in the accent colour.</summary>
internal static class CounterModel
{
    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var s = Vector3.Abs(look.Size);
        float top = MathF.Min(0.1f, s.Y * 0.15f);
        float kick = MathF.Min(0.1f, s.Y * 0.12f);
        float body = s.Y - top - kick;
        b.RoundedBox(new Vector3(0, kick / 2, 0), new Vector3(s.X - 0.1f, kick, s.Z - 0.12f), 0.02f, ModelLook.Shade(look.Color, 0.55f), 1);
        b.RoundedBox(new Vector3(0, kick + body / 2, 0), new Vector3(s.X, body, s.Z), 0.08f, look.Color, 1);
        // A lighter panel strip on the front and back faces reads as a panelled front from any side.
        var strip = ModelLook.Shade(look.Color, 1.18f);
        b.RoundedBox(new Vector3(0, kick + body * 0.5f, 0), new Vector3(s.X - 0.3f, body * 0.45f, s.Z + 0.02f), 0.03f, strip, 1);
        b.RoundedBox(new Vector3(0, s.Y - top / 2, 0), new Vector3(s.X + 0.1f, top, s.Z + 0.1f), top * 0.45f, look.Accent, 1);
    }
}
