using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// An order bubble: a white rounded speech bubble with a tail pointing down to its origin, its face towards -z.
/// The renderer turns it to the camera and draws the ordered dish at <see cref="DishPlacement"/>.
/// </summary>
internal static class BubbleModel
{
    public const float Width = 0.82f;
    public const float Height = 0.66f;
    public const float Tail = 0.14f;

    /// <summary>The middle of the bubble's face, where the dish goes.</summary>
    public static readonly Vector3 Center = new(0, Tail + Height / 2, 0);

    /// <summary>
    /// Placement of the ordered dish in the bubble's space: a little larger than on a table, standing in front of
    /// the face and leaning back towards the camera, so that it is seen from above as on the counter.
    /// </summary>
    public static readonly Matrix4x4 DishPlacement =
        Matrix4x4.CreateScale(1.3f) * Matrix4x4.CreateRotationX(-0.75f) * Matrix4x4.CreateTranslation(Center + new Vector3(0, -0.12f, -0.16f));

    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var saved = b.Base;
        b.Base = Matrix4x4.CreateScale(Vector3.Abs(look.Size)) * saved;
        int mark = b.Mark;
        b.RoundedBox(Center, new Vector3(Width, Height, 0.1f), 0.05f, look.Color, 2);
        b.Sphere(Center + new Vector3(0, 0, -0.05f), new Vector3(Width * 0.5f - 0.03f, Height * 0.5f - 0.03f, 0.03f), look.Color, 5, 20);
        // The tail, as a cone pointing down at the customer.
        var turn = Matrix4x4.CreateRotationZ(MathF.PI);
        b.Base = turn * Matrix4x4.CreateTranslation(-0.12f, Tail + 0.04f, 0) * Matrix4x4.CreateScale(Vector3.Abs(look.Size)) * saved;
        b.Cone(Vector3.Zero, 0.1f, 0.0f, Tail + 0.04f, look.Color, 10);
        b.Base = Matrix4x4.CreateScale(Vector3.Abs(look.Size)) * saved;
        b.Outline(mark, 0.03f, 0.55f);
        b.Base = saved;
    }
}
