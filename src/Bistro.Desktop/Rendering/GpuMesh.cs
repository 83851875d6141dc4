using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering;

/// <summary>Turns a builder's triangles into a mesh on the GPU (needs the window's GL context).</summary>
internal static unsafe class GpuMesh
{
    /// <summary>
    /// The uploaded mesh, or a mesh with no vertices when the builder is empty (drawing skips it). Corners that
    /// agree in everything are shared through an index list, so the GL transforms and lights each once.
    /// </summary>
    public static Mesh Upload(MeshBuilder b)
    {
        int n = b.VertexCount;
        var mesh = new Mesh { TriangleCount = n / 3 };
        if (n == 0) return mesh;

        var positions = b.Positions;
        var normals = b.Normals;
        var colors = b.Colors;
        var ink = b.Ink;
        var first = new Dictionary<Corner, int>(n);
        var corners = new int[n];
        var unique = new List<int>(n);
        for (int i = 0; i < n; i++)
        {
            var key = new Corner(positions[i], normals[i], colors[i].R | colors[i].G << 8 | colors[i].B << 16 | colors[i].A << 24, ink[i]);
            if (!first.TryGetValue(key, out int at))
            {
                at = unique.Count;
                first.Add(key, at);
                unique.Add(i);
            }

            corners[i] = at;
        }

        // Indices are 16 bits wide: a bigger mesh keeps every corner.
        bool indexed = unique.Count <= ushort.MaxValue;
        int count = indexed ? unique.Count : n;
        mesh.VertexCount = count;
        // Allocated with raylib's allocator so that UnloadMesh frees them.
        mesh.Vertices = Raylib.New<float>((uint)(count * 3));
        mesh.Normals = Raylib.New<float>((uint)(count * 3));
        mesh.TexCoords = Raylib.New<float>((uint)(count * 2));
        mesh.Colors = Raylib.New<byte>((uint)(count * 4));
        for (int v = 0; v < count; v++)
        {
            int i = indexed ? unique[v] : v;
            var p = positions[i];
            var nn = normals[i];
            var c = colors[i];
            mesh.Vertices[v * 3] = p.X;
            mesh.Vertices[v * 3 + 1] = p.Y;
            mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = nn.X;
            mesh.Normals[v * 3 + 1] = nn.Y;
            mesh.Normals[v * 3 + 2] = nn.Z;
            // The lighting shader reads the ink flag from the first texture coordinate.
            mesh.TexCoords[v * 2] = ink[i];
            mesh.TexCoords[v * 2 + 1] = 0f;
            mesh.Colors[v * 4] = c.R;
            mesh.Colors[v * 4 + 1] = c.G;
            mesh.Colors[v * 4 + 2] = c.B;
            mesh.Colors[v * 4 + 3] = c.A;
        }

        if (indexed)
        {
            mesh.Indices = Raylib.New<ushort>((uint)n);
            for (int i = 0; i < n; i++) mesh.Indices[i] = (ushort)corners[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public static void Unload(ref Mesh mesh)
    {
        if (mesh.VertexCount > 0 && mesh.VaoId != 0) Raylib.UnloadMesh(mesh);
        mesh = default;
    }

    private readonly record struct Corner(Vector3 Position, Vector3 Normal, int Color, float Ink);
}
