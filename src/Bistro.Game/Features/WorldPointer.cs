using System.Numerics;
using Bistro.Game.Simulation;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>
/// Points at a place in the restaurant: a bouncing marker above it while it is in the clear part of the view, else an
/// arrow at the edge of that part turned towards it. The clear part is what the HUD's controls leave free, so the
/// pointer never covers one of them. It takes no presses.
/// </summary>
public sealed class WorldPointer : Component
{
    /// <summary>How high over a thing the marker points, in metres: over a seated customer's head, a dish, a mat.</summary>
    public const float OverCustomer = 1.7f, OverDish = 0.35f, OverFloor = 0.15f;
    private const float Margin = 10f, BounceHeight = 18f, BouncePeriod = 0.8f;

    public UiRect marker = null!, edgeArrow = null!;
    /// <summary>HUD controls along the top, down the left and right columns and along the bottom (filled by HudBuilder).</summary>
    public UiRect[] top = [], left = [], right = [], bottom = [];

    /// <summary>Where the pointer points now, or null when it shows nothing.</summary>
    public Vector3? Target { get; private set; }

    /// <summary>Points at <paramref name="target"/> (the tip of the marker touches it) from now on; null hides the pointer.</summary>
    public void PointAt(Vector3? target)
    {
        if (target == Target && (target == null || marker.gameObject.ActiveSelf || edgeArrow.gameObject.ActiveSelf)) return;
        Target = target;
        Place();
    }

    public void Hide() => PointAt(null);

    public override void OnLateTick() => Place();

    // The clear part is worked out again only when the screen or the controls on show change.
    private RectF _clear;
    private Vector2 _clearScreen;
    private long _clearShown = -1;

    /// <summary>The part of the canvas that no HUD control in the four groups covers, in canvas units (y up).</summary>
    public RectF ClearArea()
    {
        long shown = 0;
        int bit = 0;
        foreach (var group in (ReadOnlySpan<UiRect[]>)[top, left, right, bottom])
            foreach (var r in group)
                if (Shown(r)) shown |= 1L << (bit++ & 63);
                else bit++;
        var screen = World.Input.ScreenSize;
        if (shown == _clearShown && screen == _clearScreen) return _clear;
        (_clearShown, _clearScreen) = (shown, screen);
        return _clear = WorkOutClearArea();
    }

    private RectF WorkOutClearArea()
    {
        var size = UiCanvas.CanvasSizeFor(World.Input.ScreenSize);
        float xMin = 0, xMax = size.X, yMin = 0, yMax = size.Y;
        foreach (var r in left) if (Shown(r)) xMin = MathF.Max(xMin, r.CanvasRect.XMax);
        foreach (var r in right) if (Shown(r)) xMax = MathF.Min(xMax, r.CanvasRect.XMin);
        foreach (var r in bottom) if (Shown(r)) yMin = MathF.Max(yMin, r.CanvasRect.YMax);
        foreach (var r in top) if (Shown(r)) yMax = MathF.Min(yMax, r.CanvasRect.YMin);
        xMin += Margin; xMax -= Margin; yMin += Margin; yMax -= Margin;
        return RectF.FromMinMax(new Vector2(xMin, yMin), new Vector2(MathF.Max(xMin, xMax), MathF.Max(yMin, yMax)));
    }

    private static bool Shown(UiRect r) => !r.IsDestroyed && r.gameObject.ActiveInHierarchy;

    private CameraRig? _rig;

    private void Place()
    {
        if (Target == null && !marker.gameObject.ActiveSelf && !edgeArrow.gameObject.ActiveSelf) return;
        var follow = CameraFollow.Main;
        if (_rig == null || _rig.IsDestroyed) _rig = follow?.GetComponent<CameraRig>();
        var rig = _rig;
        if (Target is not { } at || rig == null)
        {
            Show(marker, false);
            Show(edgeArrow, false);
            return;
        }
        var screen = World.Input.ScreenSize;
        var p = rig.WorldToScreenPoint(at, screen);
        var point = UiCanvas.ScreenToCanvas(new Vector2(p.X, p.Y), screen);
        // Behind the camera the projection flips: the target lies the other way.
        bool behind = p.Z <= 0.01f;
        var clear = ClearArea();
        var half = marker.sizeDelta * 0.5f;
        float bounce = BounceHeight * (0.5f + 0.5f * MathF.Sin((float)World.Time.Time * MathF.Tau / BouncePeriod));
        var markerCentre = point + new Vector2(0, half.Y + bounce);
        bool inView = !behind
                      && markerCentre.X - half.X >= clear.XMin && markerCentre.X + half.X <= clear.XMax
                      && markerCentre.Y - half.Y - bounce >= clear.YMin && markerCentre.Y + half.Y + BounceHeight <= clear.YMax;
        Show(marker, inView);
        Show(edgeArrow, !inView);
        if (inView)
        {
            marker.CanvasPosition = markerCentre;
            return;
        }
        // The edge arrow: where the line from the clear part's middle towards the target leaves that part.
        var mid = clear.Center;
        var dir = behind ? mid - point : point - mid;
        if (dir.LengthSquared() < 1e-4f) dir = new Vector2(0, -1);
        dir = Vector2.Normalize(dir);
        // Kept in by the bounds of the arrow turned any way, so no turn brings a corner over a control.
        var arrowHalf = edgeArrow.sizeDelta * (0.5f * MathF.Sqrt(2f));
        float hx = MathF.Max(1f, clear.Width * 0.5f - arrowHalf.X), hy = MathF.Max(1f, clear.Height * 0.5f - arrowHalf.Y);
        float t = MathF.Min(MathF.Abs(dir.X) > 1e-5f ? hx / MathF.Abs(dir.X) : float.MaxValue,
            MathF.Abs(dir.Y) > 1e-5f ? hy / MathF.Abs(dir.Y) : float.MaxValue);
        edgeArrow.CanvasPosition = mid + dir * t;
        // The arrow's picture points up (+y); turn it towards the target.
        edgeArrow.Rotation = MathF.Atan2(dir.Y, dir.X) * MathUtil.Rad2Deg - 90f;
    }

    private static void Show(UiRect r, bool on)
    {
        if (r.gameObject.ActiveSelf != on) r.gameObject.SetActive(on);
    }
}
