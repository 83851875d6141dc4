using System.Numerics;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>Stands in for a model the library does not have: a box of Size with a band in the accent colour.</summary>
internal static class FallbackModel
{
    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var s = Vector3.Abs(look.Size);
        float band = s.Y * 0.2f;
        b.Box(new Vector3(0, (s.Y - band) / 2, 0), new Vector3(s.X, s.Y - band, s.Z), look.Color);
        b.Box(new Vector3(0, s.Y - band / 2, 0), new Vector3(s.X, band, s.Z), look.Accent);
    }
}
