namespace Bistro.Desktop.Rendering.Models;

/// <summary>The paved path outside a door: a slab like the floor (top at y = 0) in smaller stone tiles.</summary>
internal static class PorchModel
{
    public const float Tile = 0.6f;

    public static void Build(MeshBuilder b, in ModelLook look) => FloorModel.Slab(b, look, Tile);
}
