using Raylib_cs;

namespace Bistro.Desktop.Rendering;

/// <summary>Turns a builder's triangles into a mesh on the GPU (needs the window's GL context).</summary>
internal static unsafe class GpuMesh
{
    /// <summary>The uploaded mesh, or a mesh with no vertices when the builder is empty (drawing skips it).</summary>
    public static Mesh Upload(MeshBuilder b)
    {
        int n = b.VertexCount;
        var mesh = new Mesh { VertexCount = n, TriangleCount = n / 3 };
        if (n == 0) return mesh;

        // Allocated with raylib's allocator so that UnloadMesh frees them.
        mesh.Vertices = Raylib.New<float>((uint)(n * 3));
        mesh.Normals = Raylib.New<float>((uint)(n * 3));
        mesh.TexCoords = Raylib.New<float>((uint)(n * 2));
        mesh.Colors = Raylib.New<byte>((uint)(n * 4));
        var positions = b.Positions;
        var normals = b.Normals;
        var colors = b.Colors;
        var ink = b.Ink;
        for (int i = 0; i < n; i++)
        {
            var p = positions[i];
            var nn = normals[i];
            var c = colors[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = nn.X;
            mesh.Normals[i * 3 + 1] = nn.Y;
            mesh.Normals[i * 3 + 2] = nn.Z;
            // The lighting shader reads the ink flag from the first texture coordinate.
            mesh.TexCoords[i * 2] = ink[i];
            mesh.TexCoords[i * 2 + 1] = 0f;
            mesh.Colors[i * 4] = c.R;
            mesh.Colors[i * 4 + 1] = c.G;
            mesh.Colors[i * 4 + 2] = c.B;
            mesh.Colors[i * 4 + 3] = c.A;
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public static void Unload(ref Mesh mesh)
    {
        if (mesh.VertexCount > 0 && mesh.VaoId != 0) Raylib.UnloadMesh(mesh);
        mesh = default;
    }
}
