using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Ui;

/// <summary>One UI element under a point: its object (with the object's name) and its rectangle if it has one.</summary>
/// <param name="GameObject">The element's object.</param>
/// <param name="Rect">The element's rectangle, or null for a plain object sharing its parent's.</param>
public readonly record struct UiHit(GameObject GameObject, UiRect? Rect)
{
    /// <summary>The object's name.</summary>
    public string Name => GameObject.Name;
}

/// <summary>
/// The UI's share of the frame: pointer presses and clicks, hit tests and the draw list.
/// <para>
/// A press is looked at once a frame, at the first question asked about it in the frame (so a component's tick
/// on the frame the button goes down already sees <see cref="PointerCapturedByUi"/>) or else after the late
/// ticks. A press that begins on a raycast target is captured by the UI until the button is released, wherever
/// the pointer goes. Releases and clicks are handled after the late ticks: a click runs when the press began and
/// ended on the same interactable, shown button or toggle.
/// </para>
/// Draw and hit order (an element faded out to nothing, and all below it, is neither drawn nor hit): canvases by <see cref="UiCanvas.sortOrder"/> (equal orders: the canvas shown later on
/// top), and within a canvas the hierarchy, children over their parent and later siblings over earlier ones.
/// </summary>
public sealed partial class UiSystem : IWorldSystem
{
    private readonly World _world;
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiCanvas> _order = new();
    private int _sequence;
    private long _polledFrame = -1;
    private bool _captured;
    private UiSelectable? _pressed;
    private GameObject? _firstHit;

    private UiSystem(World world) => _world = world;

    /// <summary>The world's UI system, added to it if it has none yet.</summary>
    public static UiSystem Of(World world)
    {
        var s = world.GetSystem<UiSystem>();
        if (s != null) return s;
        s = new UiSystem(world);
        world.AddSystem(s);
        return s;
    }

    /// <summary>The world this system serves.</summary>
    public World World => _world;

    /// <summary>Shown canvases in draw order, bottom first.</summary>
    public IReadOnlyList<UiCanvas> Canvases
    {
        get { SortCanvases(); return _order; }
    }

    /// <summary>
    /// The current press began on the UI: the scene (the joystick, taps) should ignore the pointer until release.
    /// Stays true through the frame of the release.
    /// </summary>
    public bool PointerCapturedByUi
    {
        get { Poll(); return _captured; }
    }

    /// <summary>The button or toggle the current press began on, if any.</summary>
    public UiSelectable? PressedSelectable
    {
        get { Poll(); return _pressed; }
    }

    /// <summary>Whether a raycast target lies under the mouse.</summary>
    public bool IsPointerOverUi() => IsPointerOverUi(_world.Input.MousePosition);

    /// <summary>Whether a raycast target lies under a window pixel.</summary>
    public bool IsPointerOverUi(Vector2 screen) => Raycast(screen) != null;

    /// <summary>The topmost raycast target under a window pixel, or null.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        _firstHit = null;
        Hit(screen, null);
        var hit = _firstHit;
        _firstHit = null;
        return hit;
    }

    /// <summary>
    /// Clears <paramref name="into"/> and fills it with every shown raycast target under a window pixel, topmost
    /// first; returns how many.
    /// </summary>
    public int RaycastAll(Vector2 screen, List<UiHit> into)
    {
        into.Clear();
        Hit(screen, into);
        return into.Count;
    }

    /// <summary>Refills <paramref name="list"/> with the shown UI as window-pixel primitives in draw order.</summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        var screen = _world.Input.ScreenSize;
        float scale = UiCanvas.ScaleFor(screen);
        list.ScreenSize = screen;
        list.CanvasScale = scale;
        SortCanvases();
        var root = UiFrame.Root(UiCanvas.CanvasSizeFor(screen));
        for (int i = 0; i < _order.Count; i++)
        {
            var canvas = _order[i];
            if (!canvas.isActiveAndEnabled) continue;
            Draw(canvas.gameObject, root, true, 1f, UiColor.White, false, default, list, scale, screen.Y);
        }
    }

    void IWorldSystem.AfterLateTick(float dt)
    {
        Poll();
        var input = _world.Input;
        var pressed = _pressed;
        if (pressed != null && (!pressed.IsPressed || !pressed.isActiveAndEnabled))
        {
            ReleasePress();
            pressed = null;
        }
        if (input.MouseUp)
        {
            ReleasePress();
            _captured = false;
            if (pressed != null && pressed.interactable && SelectableUnder(input.MousePosition) == pressed)
                pressed.Click();
        }
        else if (input.MouseHeld)
        {
            if (pressed != null)
                pressed.ShowsPressed = pressed.interactable && SelectableUnder(input.MousePosition) == pressed;
        }
        else
        {
            ReleasePress();
            _captured = false;
        }
        UpdateHover();
    }

    internal void Register(UiCanvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.Sequence = ++_sequence;
        _canvases.Add(canvas);
    }

    internal void Unregister(UiCanvas canvas) => _canvases.Remove(canvas);

    // ---------------------------------------------------------------- pointer

    private void Poll()
    {
        long frame = _world.Time.FrameCount;
        if (_polledFrame == frame) return;
        _polledFrame = frame;
        var input = _world.Input;
        if (input.MouseDown)
        {
            ReleasePress();
            var hit = Raycast(input.MousePosition);
            _captured = hit != null;
            var sel = hit == null ? null : SelectableOf(hit);
            if (sel != null && sel.interactable && sel.isActiveAndEnabled)
            {
                _pressed = sel;
                sel.IsPressed = true;
                sel.ShowsPressed = true;
            }
        }
        else if (!input.MouseHeld && !input.MouseUp)
        {
            // The release was missed (focus lost, input cleared).
            ReleasePress();
            _captured = false;
        }
    }

    private void ReleasePress()
    {
        if (_pressed == null) return;
        _pressed.IsPressed = false;
        _pressed.ShowsPressed = false;
        _pressed = null;
    }

    private UiSelectable? SelectableUnder(Vector2 screen)
    {
        var hit = Raycast(screen);
        return hit == null ? null : SelectableOf(hit);
    }

    // The press goes to the nearest button or toggle at or above the hit element, within its canvas.
    private static UiSelectable? SelectableOf(GameObject hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.AllComponents;
            bool canvas = false;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (c is UiSelectable s && s.enabled) return s;
                if (c is UiCanvas) canvas = true;
            }
            if (canvas) return null;
        }
        return null;
    }

    // ---------------------------------------------------------------- walks

    private struct NodeInfo
    {
        public UiRect? Rect;
        public UiSelectable? Selectable;
        public bool Target;
        public bool HasCanvas;
    }

    private static NodeInfo Scan(GameObject go)
    {
        var info = new NodeInfo();
        var comps = go.AllComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case UiRect r:
                    info.Rect ??= r;
                    break;
                case UiSelectable s when s.enabled:
                    info.Selectable ??= s;
                    info.Target = true;
                    break;
                case UiGraphic g when g.enabled && g.raycastTarget:
                    info.Target = true;
                    break;
                case UiCanvas cv when cv.enabled:
                    info.HasCanvas = true;
                    break;
            }
        }
        return info;
    }

    private void SortCanvases()
    {
        _order.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = _order.Count;
            _order.Add(c);
            while (j > 0 && Before(c, _order[j - 1]))
            {
                _order[j] = _order[j - 1];
                j--;
            }
            _order[j] = c;
        }
    }

    private static bool Before(UiCanvas a, UiCanvas b) =>
        a.sortOrder < b.sortOrder || (a.sortOrder == b.sortOrder && a.Sequence < b.Sequence);

    private void Hit(Vector2 screen, List<UiHit>? into)
    {
        var size = _world.Input.ScreenSize;
        var p = UiCanvas.ScreenToCanvas(screen, size);
        var root = UiFrame.Root(UiCanvas.CanvasSizeFor(size));
        SortCanvases();
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var canvas = _order[i];
            if (!canvas.isActiveAndEnabled) continue;
            if (HitNode(canvas.gameObject, root, true, false, default, p, into)) return;
        }
    }

    // Topmost first: later children before earlier ones, children before their parent. True stops the walk.
    private bool HitNode(GameObject go, in UiFrame parent, bool isRoot, bool hasClip, RectF clip, Vector2 p, List<UiHit>? into)
    {
        var info = Scan(go);
        if (info.HasCanvas && !isRoot) return false; // hit as its own canvas
        if (info.Rect is { Alpha: <= 0f }) return false; // not drawn, with all below it: whatever is drawn takes the press
        var frame = isRoot ? parent : parent.Child(info.Rect);
        bool childClip = hasClip;
        var cclip = clip;
        if (info.Rect is { clipChildren: true })
        {
            var b = frame.CanvasBounds();
            cclip = hasClip ? clip.Intersect(b) : b;
            childClip = true;
        }
        if (!childClip || cclip.Contains(p))
        {
            var t = go.Transform;
            for (int i = t.ChildCount - 1; i >= 0; i--)
            {
                var child = t.GetChild(i).GameObject;
                if (child.ActiveInHierarchy && HitNode(child, frame, false, childClip, cclip, p, into)) return true;
            }
        }
        if (!info.Target || (hasClip && !clip.Contains(p)) || !frame.Contains(p)) return false;
        if (into == null)
        {
            _firstHit = go;
            return true;
        }
        into.Add(new UiHit(go, info.Rect));
        return false;
    }

    private void Draw(GameObject go, in UiFrame parent, bool isRoot, float alpha, UiColor tint, bool hasClip, RectF clip,
        UiDrawList list, float scale, float screenHeight)
    {
        var info = Scan(go);
        if (info.HasCanvas && !isRoot) return; // drawn as its own canvas
        float press = info.Selectable switch
        {
            { ShowsPressed: true } pressed => pressed.pressedScale,
            { IsHovered: true } hovered => hovered.hoverScale,
            _ => 1f,
        };
        var frame = isRoot ? parent : parent.Child(info.Rect, press);
        if (info.Rect != null) alpha *= info.Rect.Alpha;
        if (alpha <= 0f) return;
        if (info.Selectable is { interactable: false } off) tint *= off.disabledTint;

        var screenClip = hasClip ? UiCanvas.CanvasToScreenRect(clip, list.ScreenSize) : default;
        var paint = new UiPaint(frame, scale, screenHeight, alpha, tint, hasClip, screenClip, go);
        if (!paint.Degenerate)
        {
            var comps = go.AllComponents;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiGraphic g && g.enabled && !g.IsDestroyed) g.Emit(paint, frame, list);
        }
        if (info.Rect is { clipChildren: true })
        {
            var b = frame.CanvasBounds();
            clip = hasClip ? clip.Intersect(b) : b;
            hasClip = true;
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveInHierarchy) Draw(child, frame, false, alpha, tint, hasClip, clip, list, scale, screenHeight);
        }
        if (info.Selectable != null && info.Selectable == Focused && FocusVisible) EmitFocusRing(frame, list);
    }
}
