using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// The shared build of the characters: a capsule body, a round head with a face, small arms and legs, in figure
/// space (feet on the origin, facing +z), all inked with an outline so they read against the floor.
/// </summary>
internal static class Figure
{
    public const float HipHeight = 0.56f;
    public const float HipSpread = 0.13f;
    public const float LegRadius = 0.1f;
    public const float ShoulderHeight = 1.17f;
    public const float ShoulderSpread = 0.34f;
    public const float ArmLength = 0.42f;
    public const float ArmRadius = 0.075f;
    public const float TorsoBottom = 0.42f;
    public const float TorsoRadius = 0.31f;
    public const float TorsoTop = 1.37f;
    public const float HeadRadius = 0.28f;
    public const float Ink = 0.022f;

    /// <summary>How far ahead of a chair's middle a sitter's body sits, clear of the backrest.</summary>
    public const float SeatForward = 0.14f;

    public static readonly Vector3 Head = new(0, 1.62f, 0);
    public static readonly Vector3 Mouth = Head + new Vector3(0, -0.06f, HeadRadius - 0.015f);

    public static readonly Color Eye = new(45, 32, 38, 255);
    public static readonly Color Blush = new(255, 150, 150, 255);

    /// <summary>The torso: a capsule from the hips to the neck.</summary>
    public static void Torso(MeshBuilder b, Color color) =>
        b.Capsule(new Vector3(0, TorsoBottom, 0), TorsoRadius, TorsoTop - TorsoBottom, color, 12, 3);

    /// <summary>The head with two eyes, rosy cheeks and a small smile on its front.</summary>
    public static void HeadWithFace(MeshBuilder b, Color skin)
    {
        b.Sphere(Head, new Vector3(HeadRadius), skin, 7, 12);
        for (int side = -1; side <= 1; side += 2)
        {
            b.Sphere(Head + new Vector3(side * 0.095f, 0.045f, 0.24f), new Vector3(0.036f, 0.05f, 0.03f), Eye, 3, 6);
            b.Sphere(Head + new Vector3(side * 0.085f, 0.065f, 0.263f), new Vector3(0.011f), new Color(255, 255, 255, 255), 2, 4);
            b.Sphere(Head + new Vector3(side * 0.165f, -0.025f, 0.215f), new Vector3(0.05f, 0.03f, 0.025f), Blush, 2, 6);
        }

        b.Sphere(Mouth, new Vector3(0.045f, 0.018f, 0.02f), new Color(150, 60, 60, 255), 2, 6);
    }

    /// <summary>An arm hanging from its shoulder at the origin: a sleeve and a round hand.</summary>
    public static void Arm(MeshBuilder b, Color sleeve, Color hand)
    {
        int mark = b.Mark;
        b.Capsule(new Vector3(0, -ArmLength + 0.02f, 0), ArmRadius, ArmLength + 0.06f, sleeve, 6, 2);
        b.Sphere(new Vector3(0, -ArmLength, 0), new Vector3(0.085f), hand, 3, 6);
        b.Outline(mark, Ink);
    }

    /// <summary>A leg hanging from its hip at the origin, down to a shoe on the floor.</summary>
    public static void Leg(MeshBuilder b, Color trousers, Color shoe)
    {
        int mark = b.Mark;
        b.Capsule(new Vector3(0, -HipHeight + 0.04f, 0), LegRadius, HipHeight + 0.02f, trousers, 6, 2);
        b.Sphere(new Vector3(0, -HipHeight + 0.065f, 0.04f), new Vector3(0.11f, 0.065f, 0.15f), shoe, 3, 8);
        // The floor is a leg's length below the hip.
        b.Outline(mark, Ink, floor: -HipHeight);
    }

    /// <summary>A hair cap over the top and back of the head, down to <paramref name="polarDegrees"/> from the crown.</summary>
    public static void HairCap(MeshBuilder b, Color hair, float radius = 0.3f, float polarDegrees = 66f, Vector3 shift = default)
    {
        const int rings = 5;
        Span<Vector2> profile = stackalloc Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            // From the rim up to the crown, so the cap faces outwards.
            float a = polarDegrees * MathF.PI / 180f * (rings - i) / rings;
            profile[i] = new Vector2(radius * MathF.Sin(a), radius * MathF.Cos(a));
        }

        b.Lathe(Head + shift, profile, hair, 12, 90f);
        // The back of the head, lower than the fringe.
        b.Sphere(Head + shift + new Vector3(0, -0.03f, -0.07f), new Vector3(radius * 0.92f, radius * 0.86f, radius * 0.82f), hair, 5, 10);
    }
}
