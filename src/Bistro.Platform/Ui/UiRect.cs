using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Ui;

/// <summary>
/// The layout of a UI element on its canvas. Canvas units have their origin at the canvas's bottom-left corner with
/// y pointing up, so an anchor of (0, 0) is the parent's bottom-left and (1, 1) its top-right; anchored positions
/// and rotations follow the same axes (a positive rotation turns counter-clockwise on screen).
/// <para>
/// The anchored position, scale and rotation live in the object's <see cref="Transform"/> (local position x/y,
/// local scale x/y, local rotation), so transform tweens, punches and shakes move UI elements too. Anchors, pivot
/// and size delta are this component's own. An object under a canvas without a <see cref="UiRect"/> shares its
/// parent's rectangle.
/// </para>
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the element, as a fraction of its own size, that the anchored position places and that it scales and turns about.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Size added to the span between the anchors; with both anchors equal it is the size.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Children are drawn and hit only inside this rectangle (a scroll view's viewport).</summary>
    public bool clipChildren;

    private float _alpha = 1f;

    /// <summary>Position of the pivot relative to the anchors' reference point, in canvas units (the transform's local x and y).</summary>
    public Vector2 anchoredPosition
    {
        get { var p = transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = transform.LocalPosition; transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Scale about the pivot (the transform's local scale x and y); applies to the children too.</summary>
    public Vector2 Scale
    {
        get { var s = transform.LocalScale; return new Vector2(s.X, s.Y); }
        set { var s = transform.LocalScale; transform.LocalScale = new Vector3(value.X, value.Y, s.Z); }
    }

    /// <summary>Turn about the pivot in degrees, counter-clockwise on screen (the transform's rotation about z).</summary>
    public float Rotation
    {
        get
        {
            var x = Vector3.Transform(Vector3.UnitX, transform.LocalRotation);
            return MathF.Atan2(x.Y, x.X) * MathUtil.Rad2Deg;
        }
        set => transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathUtil.Deg2Rad);
    }

    // A turn worked out from the game clock where the element is laid out, on top of the transform's: a spin that
    // only looks (a falling coin's) then runs no tween and changes no transform a frame.
    private float _spinRate;
    private double _spinSince;

    /// <summary>Degrees a second of the drawn spin (counter-clockwise on screen), 0 for none.</summary>
    public float SpinRate => _spinRate;

    /// <summary>Spins the element about its pivot at <paramref name="degreesPerSecond"/> from game time <paramref name="since"/> on, as drawn and hit; its transform is left as it is.</summary>
    public void StartSpin(float degreesPerSecond, double since)
    {
        _spinRate = degreesPerSecond;
        _spinSince = since;
    }

    /// <summary>The local rotation as laid out and drawn: the transform's, turned by the drawn spin.</summary>
    public Quaternion DrawnLocalRotation =>
        _spinRate == 0f ? transform.LocalRotation : transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, SpinDegrees * MathUtil.Deg2Rad);

    /// <summary>The drawn spin's turn now, in degrees within one turn.</summary>
    public float SpinDegrees => _spinRate == 0f ? 0f : (float)((World.Time.Time - _spinSince) * _spinRate % 360.0);

    /// <summary>Opacity multiplied into this element and everything below it, 0..1 (a panel's fade). Hits ignore it.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Actual size in canvas units, before scale; setting it keeps the anchors and changes <see cref="sizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => Frame().Local.Size;
        set
        {
            var span = AnchorSpan(ParentFrame().Local);
            sizeDelta = value - span;
        }
    }

    /// <summary>Axis-aligned bounds in canvas units, after the scale and rotation of this element and its parents.</summary>
    public RectF CanvasRect => Frame().CanvasBounds();

    /// <summary>Axis-aligned bounds in window pixels (origin top-left, y down).</summary>
    public RectF ScreenRect => UiCanvas.CanvasToScreenRect(CanvasRect, World.Input.ScreenSize);

    /// <summary>The pivot in canvas units; setting it moves the element there (a generic tween can drive it).</summary>
    public Vector2 CanvasPosition
    {
        get => Frame().Origin;
        set => anchoredPosition = AnchoredPositionFor(value);
    }

    /// <summary>The pivot in window pixels.</summary>
    public Vector2 ScreenPosition => UiCanvas.CanvasToScreen(CanvasPosition, World.Input.ScreenSize);

    /// <summary>Places the pivot at a point of the window (an icon created where something is on screen).</summary>
    public void SetPositionFromScreen(Vector2 screenPixel) =>
        CanvasPosition = UiCanvas.ScreenToCanvas(screenPixel, World.Input.ScreenSize);

    /// <summary>The anchored position that would put the pivot at <paramref name="canvasPoint"/>, given the parents as they are now.</summary>
    public Vector2 AnchoredPositionFor(Vector2 canvasPoint)
    {
        var parent = ParentFrame();
        if (!parent.TryToLocal(canvasPoint, out var local)) return anchoredPosition;
        return local - AnchorReference(parent.Local);
    }

    /// <summary>
    /// The canvas position of another object's pivot (its nearest UI rectangle); set it as
    /// <see cref="CanvasPosition"/>, or tween towards it, to move an element onto that object.
    /// </summary>
    public static Vector2 CanvasPositionOf(GameObject target) => FrameOf(target).Origin;

    /// <summary>Whether a canvas point lies inside this element's (possibly turned) rectangle.</summary>
    public bool Contains(Vector2 canvasPoint) => Frame().Contains(canvasPoint);

    /// <summary>Whether a window pixel lies inside this element's rectangle.</summary>
    public bool ContainsScreen(Vector2 screenPixel) => Contains(UiCanvas.ScreenToCanvas(screenPixel, World.Input.ScreenSize));

    /// <summary>Fills the parent: anchors at the corners, sides inset by <paramref name="inset"/> units.</summary>
    public UiRect Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-2f * inset, -2f * inset);
        anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>
    /// Anchors and pivots at one point of the parent (e.g. (1, 1) for the top-right corner) and sets the offset
    /// from it and the size.
    /// </summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    // ---------------------------------------------------------------- layout

    internal UiFrame Frame() => FrameOf(gameObject);

    private UiFrame ParentFrame()
    {
        if (gameObject.GetComponent<UiCanvas>() != null) return UiFrame.Root(UiCanvas.CanvasSizeFor(World.Input.ScreenSize));
        var parent = transform.Parent;
        return parent == null ? UiFrame.Root(UiCanvas.CanvasSizeFor(World.Input.ScreenSize)) : FrameOf(parent.GameObject);
    }

    /// <summary>The frame of any object: a canvas fills the window; anything else is laid out in its parent's frame.</summary>
    internal static UiFrame FrameOf(GameObject go)
    {
        var canvas = go.GetComponent<UiCanvas>();
        if (canvas != null) return UiFrame.Root(canvas.Size);
        var parent = go.Transform.Parent;
        var parentFrame = parent == null
            ? UiFrame.Root(UiCanvas.CanvasSizeFor(go.World.Input.ScreenSize))
            : FrameOf(parent.GameObject);
        return parentFrame.Child(go.GetComponent<UiRect>());
    }

    private Vector2 AnchorSpan(RectF parent) => (anchorMax - anchorMin) * parent.Size;

    private Vector2 AnchorReference(RectF parent)
    {
        var aMin = parent.Min + anchorMin * parent.Size;
        var aMax = parent.Min + anchorMax * parent.Size;
        return aMin + (aMax - aMin) * pivot;
    }

    internal void LayoutInParent(RectF parent, out Vector2 pivotPosition, out Vector2 size)
    {
        size = AnchorSpan(parent) + sizeDelta;
        pivotPosition = AnchorReference(parent) + anchoredPosition;
    }

    // The element's x and y axes in its parent's space: the 3D local rotation and scale seen from the front.
    internal void Axes(out Vector2 x, out Vector2 y)
    {
        var t = transform;
        var s = t.LocalScale;
        var q = DrawnLocalRotation;
        if (q.IsIdentity)
        {
            x = new Vector2(s.X, 0f);
            y = new Vector2(0f, s.Y);
            return;
        }
        var ax = Vector3.Transform(new Vector3(s.X, 0f, 0f), q);
        var ay = Vector3.Transform(new Vector3(0f, s.Y, 0f), q);
        x = new Vector2(ax.X, ax.Y);
        y = new Vector2(ay.X, ay.Y);
    }
}
