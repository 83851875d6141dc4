using System.Numerics;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>
/// A slab whose top (y = 0) is a checker of 1 m tiles in the two colours; Size.Y is its thickness. The patterns a
/// room can be decorated with: small tiles, planks and wide stripes.
/// </summary>
internal static class FloorModel
{
    public const float Tile = 1f;

    public static void Build(MeshBuilder b, in ModelLook look) => Slab(b, look, Tile);

    public static void Tiles(MeshBuilder b, in ModelLook look) => Slab(b, look, 0.5f);

    /// <summary>Boards 0.5 m wide running along x, 2 m long and staggered row by row, in tones between the two colours.</summary>
    public static void Planks(MeshBuilder b, in ModelLook look)
    {
        const float width = 0.5f, length = 2f;
        float w = MathF.Max(look.Size.X, 0.01f), d = MathF.Max(look.Size.Z, 0.01f);
        float x0 = -w / 2, z0 = -d / 2;
        int rows = Math.Max(1, (int)MathF.Ceiling(d / width - 1e-4f));
        for (int j = 0; j < rows; j++)
        {
            float za = z0 + j * width, zb = MathF.Min(za + width, d / 2);
            // Each row starts at its own offset so the board ends never line up.
            float start = x0 - (j * 0.7f % 1f) * length;
            int k = 0;
            for (float xa = start; xa < w / 2; xa += length, k++)
            {
                float a = MathF.Max(xa, x0), bx = MathF.Min(xa + length, w / 2);
                float tone = ((j * 7 + k * 3) % 5) / 4f;
                var color = ModelLook.Mix(look.Color, look.Accent, tone);
                // A thin seam between boards.
                b.Quad(new Vector3(a + 0.01f, 0, za + 0.012f), new Vector3(a + 0.01f, 0, zb - 0.012f), new Vector3(bx - 0.01f, 0, zb - 0.012f),
                    new Vector3(bx - 0.01f, 0, za + 0.012f), color);
            }
            b.Quad(new Vector3(x0, -0.002f, za), new Vector3(x0, -0.002f, zb), new Vector3(w / 2, -0.002f, zb), new Vector3(w / 2, -0.002f, za),
                ModelLook.Shade(look.Accent, 0.8f));
        }
        Sides(b, look);
    }

    /// <summary>Bands 1 m wide running away from the camera, alternating the two colours.</summary>
    public static void Stripes(MeshBuilder b, in ModelLook look)
    {
        float w = MathF.Max(look.Size.X, 0.01f), d = MathF.Max(look.Size.Z, 0.01f);
        float x0 = -w / 2;
        int n = Math.Max(1, (int)MathF.Ceiling(w / Tile - 1e-4f));
        for (int i = 0; i < n; i++)
        {
            float xa = x0 + i * Tile, xb = MathF.Min(xa + Tile, w / 2);
            var color = (i & 1) == 0 ? look.Color : look.Accent;
            b.Quad(new Vector3(xa, 0, -d / 2), new Vector3(xa, 0, d / 2), new Vector3(xb, 0, d / 2), new Vector3(xb, 0, -d / 2), color);
        }
        Sides(b, look);
    }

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

        Sides(b, look);
    }

    // Sides in a darker tone, below the top.
    private static void Sides(MeshBuilder b, in ModelLook look)
    {
        float w = MathF.Max(look.Size.X, 0.01f), d = MathF.Max(look.Size.Z, 0.01f);
        float t = Math.Clamp(look.Size.Y, 0.01f, 0.5f);
        float x0 = -w / 2, z0 = -d / 2;
        var edge = ModelLook.Shade(look.Accent, 0.78f);
        float y = -t;
        b.Quad(new(x0, y, z0), new(x0, 0, z0), new(-x0, 0, z0), new(-x0, y, z0), edge);
        b.Quad(new(-x0, y, -z0), new(-x0, 0, -z0), new(x0, 0, -z0), new(x0, y, -z0), edge);
        b.Quad(new(x0, y, -z0), new(x0, 0, -z0), new(x0, 0, z0), new(x0, y, z0), edge);
        b.Quad(new(-x0, y, z0), new(-x0, 0, z0), new(-x0, 0, -z0), new(-x0, y, -z0), edge);
    }
}
