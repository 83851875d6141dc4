using System.Numerics;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Simulation;

/// <summary>
/// Keeps the camera behind and above the chef with a critically damped follow, framed by the open rooms'
/// floors and the HUD (see <see cref="CameraFraming"/>); its rotation never changes.
/// </summary>
public sealed class CameraFollow : Component
{
    private static readonly WorldLocal<CameraFollow> MainLocal = new();
    /// <summary>The camera of the current world, or null.</summary>
    public static CameraFollow? Main { get => MainLocal.Value; private set => MainLocal.Value = value; }

    /// <summary>The camera of <paramref name="world"/>, or null (a component asks for its own world's, per frame).</summary>
    public static CameraFollow? MainOf(World world) => MainLocal.In(world);

    public float distance = 9f;
    public float height = 13f;
    public float smoothness = 0.25f;
    public Transform? camTarget;
    public Vector3 velocity;

    /// <summary>Each room's floor on the ground (x, z); a room counts while it is shown.</summary>
    public FloorArea[] floors = [];

    /// <summary>HUD controls along the top, and the columns of buttons at the left and the right.</summary>
    public UiRect[] topBar = [], sideColumn = [], rightColumn = [];

    /// <summary>Height of the banner at the bottom, in canvas units.</summary>
    public float bannerHeight;

    private bool _placed;
    private CameraRig? _rig;
    private CameraFraming.Cover _cover;
    private Vector2 _coverScreen;
    private long _coverShown;
    private bool _coverValid;

    /// <summary>A room and the floor it adds to the restaurant.</summary>
    public readonly record struct FloorArea(GameObject Room, Vector2 Min, Vector2 Max);

    public override void OnCreate() => Main = this;

    public override void OnDestroyed()
    {
        if (Main == this) Main = null;
    }

    public override void OnLateTick()
    {
        if (camTarget == null || camTarget.GameObject.IsDestroyed) return;
        var goal = Goal(camTarget.Position);
        // The first frame starts framed rather than sliding in from where the scene put the camera.
        if (!_placed)
        {
            _placed = true;
            transform.Position = goal;
            velocity = Vector3.Zero;
            return;
        }

        transform.Position = SmoothDamp(transform.Position, goal, ref velocity, smoothness, World.Time.DeltaTime);
    }

    /// <summary>Where the camera heads for while following a chef at <paramref name="t"/>.</summary>
    public Vector3 Goal(Vector3 t)
    {
        var rig = _rig ??= GetComponent<CameraRig>();
        if (rig == null || !TryBounds(out var min, out var max)) return new Vector3(t.X, t.Y + height, t.Z - distance);
        var screen = rig.ScreenSize;
        var framing = new Framing(t, min, max, height, distance, transform.Rotation, rig.FieldOfView, screen, HudCover(screen));
        // The framing is worked out from these alone: a chef standing still keeps the goal of the frame before.
        if (_framed && framing.SameBits(_lastFraming)) return _lastGoal;
        (_framed, _lastFraming) = (true, framing);
        return _lastGoal = CameraFraming.Place(t, min, max, height, distance, framing.Pitch, framing.FieldOfView, screen, framing.Cover);
    }

    private bool _framed;
    private Framing _lastFraming;
    private Vector3 _lastGoal;

    // What a goal is worked out from, compared to the bit (a zero's sign included), so a kept goal is exactly the one
    // the framing would give again.
    private readonly record struct Framing(Vector3 Target, Vector2 Min, Vector2 Max, float Height, float Distance, Quaternion Pitch,
        float FieldOfView, Vector2 Screen, CameraFraming.Cover Cover)
    {
        public bool SameBits(in Framing o) =>
            Bits(Target.X, o.Target.X) && Bits(Target.Y, o.Target.Y) && Bits(Target.Z, o.Target.Z)
            && Bits(Min.X, o.Min.X) && Bits(Min.Y, o.Min.Y) && Bits(Max.X, o.Max.X) && Bits(Max.Y, o.Max.Y)
            && Bits(Height, o.Height) && Bits(Distance, o.Distance)
            && Bits(Pitch.X, o.Pitch.X) && Bits(Pitch.Y, o.Pitch.Y) && Bits(Pitch.Z, o.Pitch.Z) && Bits(Pitch.W, o.Pitch.W)
            && Bits(FieldOfView, o.FieldOfView) && Bits(Screen.X, o.Screen.X) && Bits(Screen.Y, o.Screen.Y)
            && Bits(Cover.Top, o.Cover.Top) && Bits(Cover.Bottom, o.Cover.Bottom) && Bits(Cover.ColumnRight, o.Cover.ColumnRight)
            && Bits(Cover.ColumnBottom, o.Cover.ColumnBottom) && Bits(Cover.RightWidth, o.Cover.RightWidth)
            && Bits(Cover.RightBottom, o.Cover.RightBottom);

        private static bool Bits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    }

    /// <summary>The shown rooms' floors together, on the ground (x, z).</summary>
    public bool TryBounds(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        bool any = false;
        foreach (var f in floors)
        {
            if (!f.Room.ActiveInHierarchy) continue;
            min = Vector2.Min(min, f.Min);
            max = Vector2.Max(max, f.Max);
            any = true;
        }

        return any;
    }

    /// <summary>What the HUD covers on a screen of <paramref name="screen"/> pixels (worked out again only when the screen or the shown controls change).</summary>
    public CameraFraming.Cover HudCover(Vector2 screen)
    {
        // Nothing under the HUD's root shown, hidden, made or destroyed: the controls on show are the same.
        if (_coverValid && screen == _coverScreen && _coverRoot != null && _coverRoot.TreeVersion == _coverTree) return _cover;
        long shown = 0;
        int bit = 0;
        foreach (var group in (ReadOnlySpan<UiRect[]>)[topBar, sideColumn, rightColumn])
        {
            foreach (var r in group)
            {
                if (r.gameObject.ActiveInHierarchy) shown |= 1L << (bit & 63);
                bit++;
            }
        }

        (_coverRoot, _coverTree) = CommonRoot();
        if (_coverValid && screen == _coverScreen && shown == _coverShown) return _cover;
        PublishCovers();
        float top = 0f, columnRight = 0f, columnBottom = 0f;
        foreach (var r in topBar)
        {
            if (r.gameObject.ActiveInHierarchy) top = MathF.Max(top, r.ScreenRect.YMax);
        }

        foreach (var r in sideColumn)
        {
            if (!r.gameObject.ActiveInHierarchy) continue;
            var s = r.ScreenRect;
            columnRight = MathF.Max(columnRight, s.XMax);
            columnBottom = MathF.Max(columnBottom, s.YMax);
        }

        float rightLeft = screen.X, rightBottom = 0f;
        foreach (var r in rightColumn)
        {
            if (!r.gameObject.ActiveInHierarchy) continue;
            var s = r.ScreenRect;
            rightLeft = MathF.Min(rightLeft, s.XMin);
            rightBottom = MathF.Max(rightBottom, s.YMax);
        }

        (_coverValid, _coverScreen, _coverShown) = (true, screen, shown);
        return _cover = new CameraFraming.Cover(top, bannerHeight * UiCanvas.ScaleFor(screen), columnRight, columnBottom,
            rightBottom > 0f ? screen.X - rightLeft : 0f, rightBottom);
    }

    private GameObject? _coverRoot;
    private int _coverTree;

    // The root every HUD control lies under, with its tree version; null when they lie under different ones.
    private (GameObject?, int) CommonRoot()
    {
        GameObject? root = null;
        foreach (var group in (ReadOnlySpan<UiRect[]>)[topBar, sideColumn, rightColumn])
            foreach (var r in group)
            {
                var top = r.transform.Root.GameObject;
                if (root == null) root = top;
                else if (root != top) return (null, 0);
            }
        return (root, root?.TreeVersion ?? 0);
    }

    // The window keeps labels in the room out from under these controls.
    private void PublishCovers()
    {
        var rig = _rig ??= GetComponent<CameraRig>();
        if (rig == null) return;
        rig.HudCovers.Clear();
        foreach (var group in (ReadOnlySpan<UiRect[]>)[topBar, sideColumn, rightColumn])
            foreach (var r in group)
                if (r.gameObject.ActiveInHierarchy) rig.HudCovers.Add(r.ScreenRect);
    }

    /// <summary>Critically damped spring towards <paramref name="target"/>, with no speed limit.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        if (dt <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Never overshoot the goal.
        if (Vector3.Dot(target - current, result - target) > 0)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
