using System.Numerics;
using Bistro.Desktop.Rendering.Models;
using Bistro.Platform.Runtime;

namespace Bistro.Desktop.Rendering;

/// <summary>What a character is doing, as its animation flags say.</summary>
internal enum Activity
{
    Idle,
    Walk,
    Run,
    Sit,
    Eat,
    Cheer,
}

/// <summary>
/// A character's pose: where the body sits and leans, and how far each arm and leg swings forward (radians, about
/// the joint's sideways axis) after turning out (radians, away from the body's side). Left is side -1, right +1.
/// </summary>
internal readonly record struct FigurePose(
    Vector3 BodyOffset, float Lean,
    float LeftArmForward, float LeftArmOut, float RightArmForward, float RightArmOut,
    float LeftLegForward, float RightLegForward)
{
    public const float WalkRate = 10f;
    public const float RunRate = 16f;
    public const float WalkSwing = 0.5f;
    public const float RunSwing = 0.8f;
    public const float RunLean = 0.22f;

    /// <summary>Standing still, arms hanging a little away from the body.</summary>
    public static readonly FigurePose Rest = new(Vector3.Zero, 0f, 0f, 0.1f, 0f, 0.1f, 0f, 0f);

    /// <summary>Height of a chair's seat top, where a sitter's body rests.</summary>
    public static float SeatTop => ChairModel.SeatHeight + 0.015f;

    /// <summary>
    /// The activity the flags ask for: cheering over eating over sitting over running over walking. The chef runs on
    /// "Run"; a customer walks on "isWalking", sits on "isSitting", eats on "isEating" and cheers on "isVictory".
    /// </summary>
    public static Activity ActivityOf(AnimationFlags? flags, out bool seated)
    {
        seated = false;
        if (flags == null) return Activity.Idle;
        seated = flags.GetBool("isSitting");
        if (flags.GetBool("isVictory")) return Activity.Cheer;
        if (flags.GetBool("isEating")) return Activity.Eat;
        if (seated) return Activity.Sit;
        if (flags.GetBool("Run")) return Activity.Run;
        if (flags.GetBool("isWalking")) return Activity.Walk;
        return Activity.Idle;
    }

    /// <summary>The pose for <paramref name="activity"/> at game time <paramref name="time"/>, shifted by a per-character <paramref name="phase"/>.</summary>
    public static FigurePose Solve(Activity activity, bool seated, double time, float phase)
    {
        float t = (float)(time % 3600.0) + phase;
        var sit = new Vector3(0, SeatTop - Figure.TorsoBottom, Figure.SeatForward);
        switch (activity)
        {
            case Activity.Walk:
            case Activity.Run:
            {
                bool run = activity == Activity.Run;
                float a = t * (run ? RunRate : WalkRate);
                float s = MathF.Sin(a);
                float swing = run ? RunSwing : WalkSwing;
                // Two bobs a stride: the body is highest as the legs pass each other.
                float bob = MathF.Abs(MathF.Cos(a)) * (run ? 0.07f : 0.04f);
                float armSwing = swing * (run ? 1.2f : 0.9f);
                float bend = run ? 0.5f : 0f;
                return new FigurePose(new Vector3(0, bob, 0), run ? RunLean : 0.05f,
                    -s * armSwing + bend, 0.12f, s * armSwing + bend, 0.12f,
                    s * swing, -s * swing);
            }

            case Activity.Sit:
            {
                float breathe = MathF.Sin(t * 2.2f) * 0.008f;
                return new FigurePose(sit + new Vector3(0, breathe, 0), 0.04f, 0.75f, 0.12f, 0.75f, 0.12f, 1.35f, 1.35f);
            }

            case Activity.Eat:
            {
                // Hands take turns from the table to the mouth.
                float a = t * 6f;
                float left = 0.5f + 0.5f * MathF.Sin(a);
                float right = 0.5f + 0.5f * MathF.Sin(a + MathF.PI);
                var body = seated ? sit : Vector3.Zero;
                body.Y += MathF.Max(0f, MathF.Sin(a * 2f)) * 0.012f;
                float legs = seated ? 1.35f : 0f;
                return new FigurePose(body, 0.1f,
                    Lerp(0.7f, 2.45f, left), Lerp(0.1f, -0.6f, left),
                    Lerp(0.7f, 2.45f, right), Lerp(0.1f, -0.6f, right),
                    legs, legs);
            }

            case Activity.Cheer:
            {
                float a = t * 9f;
                float hop = MathF.Abs(MathF.Sin(a * 0.5f)) * (seated ? 0.06f : 0.14f);
                float wave = MathF.Sin(a) * 0.22f;
                var body = (seated ? sit : Vector3.Zero) + new Vector3(0, hop, 0);
                float legs = seated ? 1.35f : 0f;
                return new FigurePose(body, seated ? 0.03f : -0.05f, 2.75f, 0.4f + wave, 2.75f, 0.4f - wave, legs, legs);
            }

            default:
            {
                float breathe = MathF.Sin(t * 2.2f) * 0.012f;
                return new FigurePose(new Vector3(0, breathe, 0), 0f, 0f, 0.1f + breathe, 0f, 0.1f + breathe, 0f, 0f);
            }
        }
    }

    /// <summary>Raised right arm and the tray angle it holds: up and forward, a little out from the head.</summary>
    public const float TrayArmForward = 2.2f;
    public const float TrayArmOut = 0.35f;

    /// <summary><paramref name="pose"/> with the right hand held up under a tray, whatever the rest of the body does.</summary>
    public static FigurePose HoldingTray(in FigurePose pose) => pose with { RightArmForward = TrayArmForward, RightArmOut = TrayArmOut };

    /// <summary>Placement of the body mesh in figure space: lifted by the offset and leaning about the hips.</summary>
    public static Matrix4x4 BodyMatrix(in FigurePose pose)
    {
        var pivot = new Vector3(0, Figure.HipHeight, 0);
        return Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateRotationX(pose.Lean)
             * Matrix4x4.CreateTranslation(pivot + pose.BodyOffset);
    }

    /// <summary>Placement of an arm mesh (hanging from its joint at the origin) on side -1 (left) or +1 (right).</summary>
    public static Matrix4x4 ArmMatrix(in FigurePose pose, int side)
    {
        float forward = side < 0 ? pose.LeftArmForward : pose.RightArmForward;
        float outward = side < 0 ? pose.LeftArmOut : pose.RightArmOut;
        var shoulder = new Vector3(side * Figure.ShoulderSpread, Figure.ShoulderHeight, 0);
        // Out first, then forward: the hand keeps its distance from the body's middle however far the arm swings.
        return Matrix4x4.CreateRotationZ(side * outward) * Swing(forward) * Matrix4x4.CreateTranslation(shoulder) * BodyMatrix(pose);
    }

    /// <summary>Placement of a leg mesh (hanging from its hip at the origin); legs follow the body's lift but not its lean.</summary>
    public static Matrix4x4 LegMatrix(in FigurePose pose, int side)
    {
        float forward = side < 0 ? pose.LeftLegForward : pose.RightLegForward;
        var hip = new Vector3(side * Figure.HipSpread, Figure.HipHeight, 0);
        return Swing(forward) * Matrix4x4.CreateTranslation(hip + pose.BodyOffset);
    }

    // Turns a limb hanging along -y towards +z (the way the figure faces) by the angle.
    private static Matrix4x4 Swing(float forward) => Matrix4x4.CreateRotationX(-forward);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
