using System.Numerics;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using Raylib_cs;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene through the scene's main camera (or a camera framing the room when it has none): every
/// active object with a <see cref="Renderable"/>, by model name, lit by one directional light. Static renderables
/// (and the placeholder room while the scene has no floor) are merged into one mesh; each other look is built once
/// into its own mesh and drawn with its object's transform, so a frame costs one draw call per moving object plus
/// one for the room.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private readonly Logger _log;
    private readonly LightingShader _shader;
    private readonly OverviewCamera _overview = new();
    private readonly HashSet<string> _reportedModels = new(StringComparer.Ordinal);
    private readonly MeshBuilder _builder = new();
    private readonly Dictionary<LookKey, Mesh> _looks = new();
    private readonly List<Renderable> _moving = new();
    private readonly List<Renderable> _static = new();
    private readonly HashSet<Renderable> _baked = new(ReferenceEqualityComparer.Instance);
    private Material _material;
    private Mesh _room;
    private Mesh _blob;
    private bool _bakedPlaceholder;
    private bool _bakedOnce;
    private bool _hasFloor;
    private Vector3 _floorMin, _floorMax;

    public Renderer(Logger log)
    {
        _log = log;
        _shader = new LightingShader(log);
        _material = Raylib.LoadMaterialDefault();
        if (_shader.Lit) _material.Shader = _shader.Shader;
        _builder.Clear();
        _builder.SoftDisc(Vector3.Zero, 0.5f, new Color(0, 0, 0, 70), new Color(0, 0, 0, 0));
        _blob = GpuMesh.Upload(_builder);
    }

    public bool Lit => _shader.Lit;

    public void Draw(World world, int width, int height)
    {
        Collect(world);
        bool placeholder = !_hasFloor;
        if (!_bakedOnce || placeholder != _bakedPlaceholder || StaticChanged()) BakeStatic(placeholder);

        Camera3D camera;
        Vector3 eye;
        var rig = CameraRig.MainOf(world);
        if (rig != null)
        {
            camera = FromRig(rig);
            eye = rig.transform.Position;
            Rlgl.SetClipPlanes(rig.NearClip, rig.FarClip);
        }
        else
        {
            var (min, max) = placeholder ? PlaceholderRoom.Bounds : (_floorMin, _floorMax);
            _overview.Fit(min, max, width / (float)Math.Max(height, 1));
            camera = _overview.ToRaylib();
            eye = _overview.Position;
            Rlgl.SetClipPlanes(0.3, 1000);
        }

        Raylib.ClearBackground(ModelLook.Rgb(RoomPalette.Background));
        Raylib.BeginMode3D(camera);
        // The game's frame is left-handed: mirror z into raylib's, which turns the winding, so cull the other side.
        Rlgl.Scalef(1f, 1f, -1f);
        Rlgl.SetCullFace(CullFront);
        _shader.SetViewPosition(eye);

        if (_room.VertexCount > 0) Raylib.DrawMesh(_room, _material, Matrix4x4.Identity);
        foreach (var r in _moving)
        {
            var mesh = MeshFor(r);
            if (mesh.VertexCount > 0) Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(WorldMatrix(r.transform)));
        }

        Rlgl.DisableDepthMask();
        foreach (var r in _moving)
        {
            if (!r.BlobShadow) continue;
            var t = r.transform;
            var scale = t.LossyScale * r.Size;
            float across = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * 1.3f;
            var p = t.Position;
            var m = Matrix4x4.CreateScale(across, 1f, across) * Matrix4x4.CreateTranslation(p.X, 0.015f, p.Z);
            Raylib.DrawMesh(_blob, _material, Matrix4x4.Transpose(m));
        }

        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>The scene camera in raylib's mirrored frame: the same view as the game's own view matrix.</summary>
    public static Camera3D FromRig(CameraRig rig)
    {
        var t = rig.transform;
        var rotation = t.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var p = t.Position;
        return new Camera3D
        {
            Position = OverviewCamera.Mirror(p),
            Target = OverviewCamera.Mirror(p + forward),
            Up = OverviewCamera.Mirror(up),
            FovY = rig.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>Models with this prefix are sprites on the HUD canvas, not objects in the room.</summary>
    public const string UiModelPrefix = "ui:";

    private const int CullFront = 0;
    private const int CullBack = 1;

    private void Collect(World world)
    {
        _moving.Clear();
        _static.Clear();
        _hasFloor = false;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
    }

    private void Collect(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Renderable r || r.IsDestroyed || !r.enabled || !r.Visible) continue;
            // HUD sprites live on the canvas; the HUD draws them.
            if (r.Model.StartsWith(UiModelPrefix, StringComparison.Ordinal)) continue;
            if (r.Static) _static.Add(r);
            else _moving.Add(r);
            if (r.Model == "floor") AddFloor(r);
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject);
    }

    private void AddFloor(Renderable r)
    {
        var t = r.transform;
        var half = Vector3.Abs(t.LossyScale * r.Size) / 2;
        var p = t.Position;
        var min = new Vector3(p.X - half.X, p.Y, p.Z - half.Z);
        var max = new Vector3(p.X + half.X, p.Y + 0.6f, p.Z + half.Z);
        if (!_hasFloor) (_floorMin, _floorMax) = (min, max);
        else (_floorMin, _floorMax) = (Vector3.Min(_floorMin, min), Vector3.Max(_floorMax, max));
        _hasFloor = true;
    }

    private bool StaticChanged()
    {
        if (_static.Count != _baked.Count) return true;
        foreach (var r in _static)
        {
            if (!_baked.Contains(r)) return true;
        }

        return false;
    }

    private void BakeStatic(bool placeholder)
    {
        GpuMesh.Unload(ref _room);
        _builder.Clear();
        if (placeholder) PlaceholderRoom.Build(_builder);
        _baked.Clear();
        foreach (var r in _static)
        {
            _baked.Add(r);
            _builder.Base = WorldMatrix(r.transform);
            BuildModel(r);
        }

        _builder.Base = Matrix4x4.Identity;
        _room = GpuMesh.Upload(_builder);
        _bakedPlaceholder = placeholder;
        _bakedOnce = true;
    }

    private Mesh MeshFor(Renderable r)
    {
        var key = new LookKey(r.Model, r.Size, r.Color, r.Accent);
        if (_looks.TryGetValue(key, out var mesh)) return mesh;
        _builder.Clear();
        BuildModel(r);
        mesh = GpuMesh.Upload(_builder);
        _looks[key] = mesh;
        return mesh;
    }

    private void BuildModel(Renderable r)
    {
        if (!ModelLibrary.Knows(r.Model) && _reportedModels.Add(r.Model))
        {
            _log.Info($"No model \"{r.Model}\" in the library yet; drawing it as a box");
        }

        ModelLibrary.Build(r.Model, _builder, ModelLook.Of(r.Size, r.Color, r.Accent));
    }

    public static Matrix4x4 WorldMatrix(Bistro.Platform.Runtime.Transform t) =>
        Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    public unsafe void Dispose()
    {
        foreach (var key in _looks.Keys.ToArray())
        {
            var mesh = _looks[key];
            GpuMesh.Unload(ref mesh);
        }

        _looks.Clear();
        GpuMesh.Unload(ref _room);
        GpuMesh.Unload(ref _blob);
        // The shader is the lighting shader's to unload; only the material's own map array is freed here.
        Raylib.MemFree(_material.Maps);
        _material = default;
        _shader.Dispose();
    }

    private readonly record struct LookKey(string Model, Vector3 Size, uint Color, uint Accent);
}
