using System.Numerics;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>A slab whose top (y = 0) is a checker of 1 m tiles in the two colours; Size.Y is its thickness.</summary>
internal static class FloorModel
{
    public const float Tile = 1f;

    public static void Build(MeshBuilder b, in ModelLook look) => Slab(b, look, Tile);

    /// <summary>A checkered slab with square tiles of <paramref name="tile"/> metres.</summary>
    public static void Slab(MeshBuilder b, in ModelLook look, float tile)
    {
        float w = MathF.Max(look.Size.X, 0.01f), d = MathF.Max(look.Size.Z, 0.01f);
        float t = Math.Clamp(look.Size.Y, 0.01f, 0.5f);
        int nx = Math.Max(1, (int)MathF.Ceiling(w / tile - 1e-4f));
        int nz = Math.Max(1, (int)MathF.Ceiling(d / tile - 1e-4f));
        float x0 = -w / 2, z0 = -d / 2;
        for (int i = 0; i < nx; i++)
        {
            float xa = x0 + i * tile, xb = MathF.Min(x0 + (i + 1) * tile, w / 2);
            for (int j = 0; j < nz; j++)
            {
                float za = z0 + j * tile, zb = MathF.Min(z0 + (j + 1) * tile, d / 2);
                var color = ((i + j) & 1) == 0 ? look.Color : look.Accent;
                b.Quad(new Vector3(xa, 0, za), new Vector3(xa, 0, zb), new Vector3(xb, 0, zb), new Vector3(xb, 0, za), color);
            }
        }

        // Sides and underside in a darker tone, below the tiles.
        var edge = ModelLook.Shade(look.Accent, 0.78f);
        float y = -t;
        b.Quad(new(x0, y, z0), new(x0, 0, z0), new(-x0, 0, z0), new(-x0, y, z0), edge);
        b.Quad(new(-x0, y, -z0), new(-x0, 0, -z0), new(x0, 0, -z0), new(x0, y, -z0), edge);
        b.Quad(new(x0, y, -z0), new(x0, 0, -z0), new(x0, 0, z0), new(x0, y, z0), edge);
        b.Quad(new(-x0, y, z0), new(-x0, 0, z0), new(-x0, 0, -z0), new(-x0, y, -z0), edge);
    }
}
