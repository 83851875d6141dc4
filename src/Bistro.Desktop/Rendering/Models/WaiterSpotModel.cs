using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// A waiter spot: a round mat in the main colour to step on, and behind it a small podium in the accent colour with
/// a brass service bell on top; the price floats above the bell.
/// </summary>
internal static class WaiterSpotModel
{
    /// <summary>How far behind the mat's middle the podium stands, and its size.</summary>
    public const float PodiumBack = 0.75f;
    public static readonly Vector3 PodiumSize = new(0.55f, 0.85f, 0.45f);

    private static readonly Color Brass = ModelLook.Rgb(0xF2B535);
    private static readonly Color Wood = ModelLook.Rgb(0x9C6B43);

    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var mat = look.Color;
        var podium = look.Accent;
        b.Cylinder(Vector3.Zero, 0.72f, 0.03f, ModelLook.Shade(mat, 0.8f), 28);
        b.Cylinder(new Vector3(0, 0.03f, 0), 0.64f, 0.012f, mat, 28);
        b.Torus(new Vector3(0, 0.045f, 0), 0.5f, 0.025f, ModelLook.Rgb(0xFFFFFF), 28, 3);

        int mark = b.Mark;
        var at = new Vector3(0, 0, PodiumBack);
        b.RoundedBox(at + new Vector3(0, PodiumSize.Y / 2, 0), PodiumSize, 0.06f, podium, 1);
        b.RoundedBox(at + new Vector3(0, PodiumSize.Y + 0.03f, 0), PodiumSize + new Vector3(0.1f, -PodiumSize.Y + 0.06f, 0.1f), 0.03f, Wood, 1);
        b.Box(at + new Vector3(0, PodiumSize.Y * 0.55f, PodiumSize.Z / 2 + 0.005f), new Vector3(0.3f, 0.08f, 0.01f), ModelLook.Rgb(0xFFFFFF));
        // The bell: a foot, a dome and the button on top.
        var top = at + new Vector3(0, PodiumSize.Y + 0.06f, 0);
        b.Cylinder(top, 0.15f, 0.03f, ModelLook.Shade(Brass, 0.8f), 12);
        b.Sphere(top + new Vector3(0, 0.03f, 0), new Vector3(0.13f, 0.12f, 0.13f), Brass, 5, 12);
        b.Cylinder(top + new Vector3(0, 0.14f, 0), 0.025f, 0.04f, ModelLook.Shade(Brass, 0.7f), 8);
        b.Sphere(top + new Vector3(0, 0.19f, 0), new Vector3(0.04f), Brass, 3, 8);
        b.Outline(mark, Figure.Ink);
    }
}
