using System.Numerics;
using Bistro.Desktop.Rendering.Models;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// A character model in three meshes that the renderer poses: the body (torso, head and what they wear) in figure
/// space, standing on its origin and facing +z, and one arm and one leg built hanging down from their joint at the
/// origin, each drawn twice at <see cref="Figure"/>'s shoulders and hips. <see cref="Variants"/> looks, picked per
/// character, share the model's name. <see cref="HoldsTray"/> characters keep the right hand up under a tray.
/// </summary>
internal sealed record FigureParts(ModelBuild Body, ModelBuild Arm, ModelBuild Leg, int Variants = 1, bool HoldsTray = false)
{
    /// <summary>The whole figure standing at rest, as one mesh.</summary>
    public void BuildWhole(MeshBuilder b, in ModelLook look)
    {
        var saved = b.Base;
        var scale = Matrix4x4.CreateScale(look.Size);
        b.Base = scale * saved;
        Body(b, look);
        var rest = HoldsTray ? FigurePose.HoldingTray(FigurePose.Rest) : FigurePose.Rest;
        for (int side = -1; side <= 1; side += 2)
        {
            b.Base = FigurePose.ArmMatrix(rest, side) * scale * saved;
            Arm(b, look);
            b.Base = FigurePose.LegMatrix(rest, side) * scale * saved;
            Leg(b, look);
        }

        b.Base = saved;
    }
}
