using System.Numerics;
using System.Runtime.CompilerServices;
using Bistro.Desktop.Rendering.Models;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using Raylib_cs;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene through the scene's main camera (or a camera framing the room when it has none): every
/// active object with a <see cref="Renderable"/>, by model name, lit by one directional light. Static renderables
/// (and the placeholder room while the scene has no floor) are merged into one mesh, rebuilt when one is added,
/// removed or repainted; each other look is built once into its own mesh and drawn with its object's transform, so
/// a frame costs one draw call per moving object plus one for the room. It reads only runtime types: what the game publishes for drawing (a look's place, its inset,
/// the backdrop), never the game's own fields.
/// </summary>
internal sealed partial class Renderer : IDisposable
{
    private readonly Logger _log;
    private readonly LightingShader _shader;
    private readonly OverviewCamera _overview = new();
    private readonly HashSet<string> _reportedModels = new(StringComparer.Ordinal);
    private readonly MeshBuilder _builder = new();
    private readonly MeshBuilder _flatBuilder = new();
    private readonly Dictionary<LookKey, Look> _looks = new();
    private readonly List<Renderable> _opaque = new();
    private readonly List<Renderable> _translucent = new();
    // Drawn after the opaque and see-through things, writing no depth (see Draw).
    private readonly List<Renderable> _bubbles = new();
    private readonly Comparison<Renderable> _nearFirst;
    private readonly SightCone _sight = new();
    private readonly List<Renderable> _moving = new();
    private readonly List<Renderable> _static = new();
    private readonly List<Label3D> _labels = new();
    private readonly List<ParticleBurst> _bursts = new();
    private readonly StaticSnapshot _baked = new();
    private readonly StillRoom _still = new();
    private int _bakes;
    private readonly ConditionalWeakTable<Renderable, Traits> _traits = new();
    private readonly SceneText _text;
    private readonly DishStack _stack = new();
    private Quaternion _cameraRotation = Quaternion.Identity;
    private double _time;
    private uint _background = RoomPalette.Background;
    private Material _material;
    private Mesh _room;
    private Mesh _flatRoom;
    private bool _roomTranslucent;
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
        _nearFirst = (a, b) => DistanceToEye(a).CompareTo(DistanceToEye(b));
        _builder.Clear();
        _builder.SoftDisc(Vector3.Zero, 0.5f, new Color(0, 0, 0, 70), new Color(0, 0, 0, 0));
        _blob = GpuMesh.Upload(_builder);
        _text = new SceneText(log);
    }

    public bool Lit => _shader.Lit;

    /// <summary>Draws the scene; nothing is shaded under <paramref name="covered"/> (window pixels an opaque overlay hides).</summary>
    public void Draw(World world, int width, int height, RectF? covered = null)
    {
        Collect(world);
        bool placeholder = !_hasFloor;
        if (!_bakedOnce || placeholder != _bakedPlaceholder || StaticChanged()) BakeStatic(placeholder);

        _time = world.Time.Time;
        Camera3D camera;
        Vector3 eye;
        double near = 0.3, far = 1000;
        var rig = CameraRig.MainOf(world);
        _rig = rig;
        _screen = new Vector2(width, height);
        if (rig != null)
        {
            camera = FromRig(rig);
            eye = rig.transform.Position;
            _cameraRotation = rig.transform.Rotation;
            (near, far) = (rig.NearClip, rig.FarClip);
        }
        else
        {
            var (min, max) = placeholder ? PlaceholderRoom.Bounds : (_floorMin, _floorMax);
            _overview.Fit(min, max, width / (float)Math.Max(height, 1));
            camera = _overview.ToRaylib();
            eye = _overview.Position;
            _cameraRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, OverviewCamera.Pitch * MathF.PI / 180f);
        }

        Rlgl.SetClipPlanes(near, far);

        _sight.Set(eye, _cameraRotation, camera.FovY, width / (float)Math.Max(height, 1));
        Sort(covered, width, height);

        // While the view holds still the room's pixels come from the kept picture (StillRoom); counting pixels
        // wants every layer drawn.
        var meter = OverdrawMeter.Current;
        uint target = Rlgl.GetActiveFramebuffer();
        var view = new StillRoom.View(eye, _cameraRotation, camera.FovY, near, far, width, height, _background, _bakes);
        var plan = meter == null && !_roomTranslucent ? _still.PlanFor(view, target) : StillRoom.Plan.Draw;
        if (plan == StillRoom.Plan.Draw) Raylib.ClearBackground(ModelLook.Rgb(_background));
        Raylib.BeginMode3D(camera);
        // The game's frame is left-handed: mirror z into raylib's, which turns the winding, so cull the other side.
        Rlgl.Scalef(1f, 1f, -1f);
        Rlgl.SetCullFace(CullFront);
        _shader.SetViewPosition(eye);

        // Opaque things first, nearest first, so that the depth test turns away what they hide before it is
        // shaded; the floor and walls, which lie behind nearly everything, last of the opaque; see-through parts
        // after all of them, blended over what they show.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (plan == StillRoom.Plan.Capture)
        {
            _still.BeginCapture(view, ModelLook.Rgb(_background));
            DrawRoom();
            StillRoom.EndCapture(target);
        }

        if (plan != StillRoom.Plan.Draw) _still.CopyInto(target);
        if (covered is { } hidden) CoveredPixels.RejectUnder(hidden, height);
        bool roomDrawn = plan == StillRoom.Plan.Draw;
        if (meter != null && _shader.Counting is { } counting) CountOpaque(meter, counting);
        else DrawOpaque(roomDrawn);
        meter?.Begin("floor, walls and porch");
        if (!_roomTranslucent && roomDrawn) DrawFlatRoom();
        Rlgl.EnableColorBlend();
        meter?.Begin("see-through parts");
        if (_roomTranslucent) DrawRoom();
        foreach (var r in _translucent) DrawMoving(r);
        meter?.Begin("blob shadows");

        Rlgl.DisableDepthMask();
        // Order bubbles write no depth, so the price labels drawn after them read through a bubble in front; the
        // figures (the chef among them) still hide a label behind them.
        foreach (var r in _bubbles) DrawBubble(r);

        foreach (var r in _moving)
        {
            if (!r.BlobShadow) continue;
            var t = r.transform;
            var scale = t.LossyScale * r.Size;
            float across = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * 1.3f;
            var p = ModelLibrary.Figure(r.Model) != null ? TraitsOf(r).DrawnAt : t.Position;
            var m = Matrix4x4.CreateScale(across, 1f, across) * Matrix4x4.CreateTranslation(p.X, 0.015f, p.Z);
            Raylib.DrawMesh(_blob, _material, Matrix4x4.Transpose(m));
        }

        // Text and confetti are quads from raylib's batch, seen from either side.
        Rlgl.DrawRenderBatchActive();
        meter?.Begin("labels and confetti");
        Rlgl.DisableBackfaceCulling();
        DrawLabels();
        DrawBursts();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        meter?.End();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
    }

    private void DrawOpaque(bool withRoom = true)
    {
        foreach (var r in _opaque) DrawMoving(r);
        if (withRoom && !_roomTranslucent && _room.VertexCount > 0) Raylib.DrawMesh(_room, _material, Matrix4x4.Identity);
    }

    // Draws the opaque things twice, what the shells outline and then the shells, to count their pixels apart.
    private void CountOpaque(OverdrawMeter meter, Shader counting)
    {
        _material.Shader = counting;
        _shader.SetInkPass(false);
        meter.Begin("figures, furniture and dishes");
        DrawOpaque();
        _shader.SetInkPass(true);
        meter.Begin("outline shells");
        DrawOpaque();
        meter.End();
        _material.Shader = _shader.Shader;
    }

    private void DrawRoom()
    {
        if (_room.VertexCount > 0) Raylib.DrawMesh(_room, _material, Matrix4x4.Identity);
        DrawFlatRoom();
    }

    private void DrawFlatRoom()
    {
        if (_flatRoom.VertexCount > 0) Raylib.DrawMesh(_flatRoom, _material, Matrix4x4.Identity);
    }

    // What the camera can see, opaque or not; a figure's parts share its body's look.
    private void Sort(RectF? covered, int width, int height)
    {
        // What lies wholly under an opaque overlay is not drawn either (its picture's part, -1 to 1 with y up).
        var c = covered ?? default;
        float left = 2f * c.X / width - 1f, right = 2f * c.XMax / width - 1f;
        float top = 1f - 2f * c.Y / height, bottom = 1f - 2f * c.YMax / height;
        _opaque.Clear();
        _translucent.Clear();
        _bubbles.Clear();
        foreach (var r in _moving)
        {
            var look = LookOf(r);
            var t = r.transform;
            var at = r.DrawAt is { } spot && !spot.GameObject.IsDestroyed ? spot.Position : t.Position;
            var scale = Vector3.Abs(t.LossyScale);
            // Breathing, bobbing and tumbling stay well within an eighth more than the model's reach.
            float reach = look.Reach * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) * 1.125f + 0.1f;
            if (!_sight.Sees(at, reach)) continue;
            if (covered != null && _sight.Within(at, reach, left, right, bottom, top)) continue;
            if (r.Model == "bubble") _bubbles.Add(r);
            else (look.Translucent ? _translucent : _opaque).Add(r);
        }

        _opaque.Sort(_nearFirst);
    }

    private float DistanceToEye(Renderable r) => Vector3.DistanceSquared(r.transform.Position, _sight.Eye);

    private Look LookOf(Renderable r) => ModelLibrary.Figure(r.Model) != null
        ? LookFor(r.Model, r.Size, r.Color, r.Accent, TraitsOf(r).Variant, Part.Body)
        : LookFor(r.Model, r.Size, r.Color, r.Accent, 0, Part.Whole);

    /// <summary>The scene camera in raylib's mirrored frame: the same view as the game's own view matrix.</summary>
    public static Camera3D FromRig(CameraRig rig)
    {
        var t = rig.transform;
        var rotation = t.Rotation;
        // The game looks along +z. An unrotated rig at (0, 2, -5) aims at (0, 2, -4), which
        // reaches raylib as a camera at (0, 2, 5) aimed at (0, 2, 4).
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
        _labels.Clear();
        _bursts.Clear();
        _hasFloor = false;
        _stack.Clear();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
    }

    private void Collect(GameObject obj)
    {
        // Returning here skips the whole subtree, so children of an inactive or hidden object are
        // not visited either.
        if (!obj.ActiveInHierarchy || _stack.Hides(obj)) return;
        var components = obj.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || !component.enabled) continue;
            if (component is Label3D label) _labels.Add(label);
            else if (component is ParticleBurst burst && burst.Age >= 0f) _bursts.Add(burst);
            else if (component is Backdrop backdrop) _background = backdrop.Color;
            // The carrier is visited before the dishes below it, so they are left out in time.
            else if (component is CarriedStack carried) _stack.Update(carried.Items);
            if (component is not Renderable r || !r.Visible) continue;
            // HUD sprites live on the canvas; the HUD draws them.
            if (r.Model.StartsWith(UiModelPrefix, StringComparison.Ordinal)) continue;
            // Static renderables are only recorded here; they reach the screen through the baked
            // mesh, so one that is not in _static at bake time is not drawn.
            if (r.Static) _static.Add(r);
            else _moving.Add(r);
            // Static and moving floors both count. An invisible floor was skipped above, so on its
            // own it leaves the placeholder room showing.
            if (IsFloor(r.Model)) AddFloor(r);
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject);
    }

    /// <summary>
    /// Grows the box the overview camera frames. A 12 by 16 floor at the origin with scale 1 gives
    /// (-6, 0, -8) to (6, 0.6, 8); the 0.6 leaves height for what stands on the floor, and further
    /// floors widen the box by union.
    /// </summary>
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

    /// <summary>The floor and its decorated patterns ("floor:planks", ...).</summary>
    public static bool IsFloor(string model) =>
        model.StartsWith("floor", StringComparison.Ordinal) && (model.Length == 5 || model[5] == ':');

    private bool StaticChanged() => _baked.Differs(_static);

    private void BakeStatic(bool placeholder)
    {
        GpuMesh.Unload(ref _room);
        GpuMesh.Unload(ref _flatRoom);
        _builder.Clear();
        _flatBuilder.Clear();
        if (placeholder) PlaceholderRoom.Build(_builder);
        _baked.Clear();
        foreach (var r in _static)
        {
            _baked.Remember(r);
            // The floor and walls are drawn after everything standing on them.
            var into = IsFlat(r.Model) ? _flatBuilder : _builder;
            into.Base = WorldMatrix(r.transform);
            int mark = into.Mark;
            BuildModel(r, into);
            into.DropHidden(mark);
        }

        _builder.Base = Matrix4x4.Identity;
        _flatBuilder.Base = Matrix4x4.Identity;
        _room = GpuMesh.Upload(_builder);
        _flatRoom = GpuMesh.Upload(_flatBuilder);
        _roomTranslucent = _builder.Translucent || _flatBuilder.Translucent;
        _bakedPlaceholder = placeholder;
        _bakedOnce = true;
        _bakes++;
    }

    /// <summary>The floor, the walls and the porch: what lies behind nearly everything else.</summary>
    public static bool IsFlat(string model) => IsFloor(model) || model == "porch"
        || (model.StartsWith("wall", StringComparison.Ordinal) && (model.Length == 4 || model[4] == ':'));

    private Mesh MeshFor(Renderable r) => MeshFor(r.Model, r.Size, r.Color, r.Accent, 0, Part.Whole);

    private Mesh MeshFor(string model, Vector3 size, uint color, uint accent, int variant, Part part) =>
        LookFor(model, size, color, accent, variant, part).Mesh;

    private Look LookFor(string model, Vector3 size, uint color, uint accent, int variant, Part part)
    {
        var key = new LookKey(model, size, color, accent, variant, part);
        if (_looks.TryGetValue(key, out var look)) return look;
        _builder.Clear();
        var style = ModelLook.Of(size, color, accent, variant);
        if (part == Part.Whole)
        {
            if (!ModelLibrary.Knows(model) && _reportedModels.Add(model))
                _log.Info($"No model \"{model}\" in the library yet; drawing it as a box");
            ModelLibrary.Build(model, _builder, style);
        }
        else
        {
            ModelLibrary.BuildPart(model, (FigurePart)(part - 1), _builder, style);
        }

        _builder.DropHidden(0);

        float farthest = 0f;
        foreach (var p in _builder.Positions) farthest = MathF.Max(farthest, p.Length());
        look = new Look(GpuMesh.Upload(_builder), _builder.Translucent, farthest);
        _looks[key] = look;
        return look;
    }

    private void DrawMoving(Renderable r)
    {
        var t = r.transform;
        if (ModelLibrary.Figure(r.Model) is { } figure)
        {
            DrawFigure(r, figure);
            return;
        }

        var world = WorldMatrix(t);
        switch (r.Model)
        {
            case "golden":
            {
                float turn = (float)(_time % 3600.0) * 1.6f;
                float bob = MathF.Sin((float)(_time % 3600.0) * 3f) * 0.025f;
                world = Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(0, bob, 0) * world;
                break;
            }
            case "bill":
            {
                if (r.SpinSeconds > 0f)
                    world = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(r.DrawnRotation(_time)) * Matrix4x4.CreateTranslation(t.Position);
                // A bill tumbles about its middle: keep it clear of the floor while it spins there.
                var scale = t.LossyScale * r.Size;
                float reach = BillModel.Reach * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                if (world.M42 < reach + 0.02f) world.M42 = reach + 0.02f;
                break;
            }
            case "buypoint":
            case "buypoint_area":
            {
                // A gentle breathing invites the chef to step on.
                float pulse = 1f + 0.025f * MathF.Sin((float)(_time % 3600.0) * 4f);
                world = Matrix4x4.CreateScale(pulse, 1f, pulse) * world;
                break;
            }
        }

        var mesh = MeshFor(r);
        if (mesh.VertexCount > 0) Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
    }

    private void DrawFigure(Renderable r, FigureParts figure)
    {
        var traits = TraitsOf(r);
        var t = r.transform;
        var activity = FigurePose.ActivityOf(traits.Flags, out bool seated);
        var pose = FigurePose.Solve(activity, seated, _time, traits.Phase);
        if (figure.HoldsTray) pose = FigurePose.HoldingTray(pose);
        var world = WorldMatrix(t);
        // DrawAt moves the figure in x and z only; height, rotation and scale still come from its
        // own transform. A destroyed spot is ignored.
        if (r.DrawAt is { } spot && !spot.GameObject.IsDestroyed)
        {
            var at = spot.Position;
            world.M41 = at.X;
            world.M43 = at.Z;
        }

        traits.DrawnAt = new Vector3(world.M41, world.M42, world.M43);
        var placed = Matrix4x4.CreateScale(r.Size) * world;
        // The pose matrix comes before placed, so limbs and body move in the figure's own space
        // before it is scaled and set in the room.
        Draw(MeshFor(r.Model, r.Size, r.Color, r.Accent, traits.Variant, Part.Body), FigurePose.BodyMatrix(pose) * placed);
        var arm = MeshFor(r.Model, r.Size, r.Color, r.Accent, traits.Variant, Part.Arm);
        var leg = MeshFor(r.Model, r.Size, r.Color, r.Accent, traits.Variant, Part.Leg);
        // One arm mesh and one leg mesh serve both sides; the pose matrices tell them apart by the
        // sign of side.
        for (int side = -1; side <= 1; side += 2)
        {
            Draw(arm, FigurePose.ArmMatrix(pose, side) * placed);
            Draw(leg, FigurePose.LegMatrix(pose, side) * placed);
        }
    }

    private void Draw(Mesh mesh, Matrix4x4 m)
    {
        // System.Numerics keeps the translation in the last row, while raylib's matrix wants it in
        // the last column, hence the transpose.
        if (mesh.VertexCount > 0) Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(m));
    }

    private Traits TraitsOf(Renderable r)
    {
        var go = r.gameObject;
        if (_traits.TryGetValue(r, out var traits) && traits.Life == go.Lives) return traits;
        if (traits == null) _traits.Add(r, traits = new Traits());
        // From the object's serial, so a seed shows the same outfits every run; a reused clone is a new guest to the
        // player, so its life is mixed in.
        uint h = Spread((uint)go.Serial ^ (uint)go.Lives * 0x9E3779B9u);
        int variants = ModelLibrary.Variants(r.Model);
        traits.Life = go.Lives;
        traits.Variant = variants > 1 ? (int)(h % (uint)variants) : 0;
        traits.Phase = (h >> 8 & 0xFFFF) / 65535f * MathF.Tau;
        traits.Flags = go.GetComponent<AnimationFlags>();
        traits.DrawnAt = default;
        return traits;
    }

    /// <summary>
    /// Mixes the bits so that close hash codes still give different variants and phases. The
    /// multiplications rely on unsigned wrap-around.
    /// </summary>
    private static uint Spread(uint x)
    {
        x ^= x >> 16;
        x *= 0x45D9F3Bu;
        x ^= x >> 16;
        x *= 0x45D9F3Bu;
        x ^= x >> 16;
        return x;
    }

    /// <summary>What the renderer keeps per drawn object: its pick of looks, its step phase and its animation flags.</summary>
    private sealed class Traits
    {
        public int Life;
        public int Variant;
        public float Phase;
        public AnimationFlags? Flags;
        /// <summary>
        /// Written by DrawFigure on each draw and read by the shadow pass; it stays zero for models
        /// that are not figures.
        /// </summary>
        public Vector3 DrawnAt;
    }

    private const int RlQuads = 7;
    private static readonly Color LabelOutline = new(40, 44, 70, 235);

    private void BuildModel(Renderable r, MeshBuilder into)
    {
        if (!ModelLibrary.Knows(r.Model) && _reportedModels.Add(r.Model))
        {
            _log.Info($"No model \"{r.Model}\" in the library yet; drawing it as a box");
        }

        ModelLibrary.Build(r.Model, into, ModelLook.Of(r.Size, r.Color, r.Accent));
    }

    /// <summary>
    /// Scale, then rotation, then translation, so M41 to M43 hold the world position that the
    /// drawing code adjusts. Renderable.Size is not included.
    /// </summary>
    public static Matrix4x4 WorldMatrix(Bistro.Platform.Runtime.Transform t) =>
        Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    public unsafe void Dispose()
    {
        foreach (var key in _looks.Keys.ToArray())
        {
            var mesh = _looks[key].Mesh;
            GpuMesh.Unload(ref mesh);
        }

        _looks.Clear();
        _text.Dispose();
        _still.Dispose();
        GpuMesh.Unload(ref _room);
        GpuMesh.Unload(ref _flatRoom);
        GpuMesh.Unload(ref _blob);
        // The shader is the lighting shader's to unload; only the material's own map array is freed here.
        Raylib.MemFree(_material.Maps);
        _material = default;
        _shader.Dispose();
    }

    /// <summary>A built look: its mesh, whether any of it is see-through, and how far from its origin it reaches.</summary>
    private readonly record struct Look(Mesh Mesh, bool Translucent, float Reach);

    /// <summary>
    /// Compared by value, with exact floats: sizes that differ by the smallest step count as
    /// different looks.
    /// </summary>
    private readonly record struct LookKey(string Model, Vector3 Size, uint Color, uint Accent, int Variant, Part Part);

    private enum Part
    {
        Whole,
        Body,
        Arm,
        Leg,
    }
}
