using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Ui;

// The mouse's hover and the focus ring that the keyboard and a gamepad move and press.
public sealed partial class UiSystem
{
    private readonly List<UiSelectable> _candidates = new();
    private UiSelectable? _hovered;
    private bool _placedByDefault;

    /// <summary>
    /// Whether the mouse's hover is followed (a window with a mouse sets it; headless runs and the built-in player
    /// have no pointer to rest anywhere, so they skip the extra hit test a frame).
    /// </summary>
    public bool TracksHover { get; set; }

    /// <summary>The button or toggle the mouse rests over, if it is interactable and no other press is held.</summary>
    public UiSelectable? Hovered => _hovered;

    /// <summary>The button or toggle the focus ring is on, within <see cref="FocusScope"/>.</summary>
    public UiSelectable? Focused { get; private set; }

    /// <summary>The ring is drawn (the keys or a pad moved it; the mouse hides it again).</summary>
    public bool FocusVisible { get; set; }

    /// <summary>The object whose buttons the ring moves over: the top panel, or the HUD when none is open.</summary>
    public GameObject? FocusScope { get; private set; }

    /// <summary>Colour of the focus ring.</summary>
    public static readonly UiColor FocusRingColor = UiColor.FromRgb(0xFFD84A);

    /// <summary>
    /// Puts the ring's moves within <paramref name="scope"/>. A new scope, or a focused button that went away or
    /// left the scope, puts the ring on the scope's first button (in build order) that plays no video.
    /// </summary>
    public void SetFocusScope(GameObject? scope)
    {
        bool newScope = scope != FocusScope;
        bool focusable = Focusable(Focused, scope);
        // A ring put on a video button only for want of another moves to one that shows up later ("No, thanks").
        if (!newScope && focusable && !(_placedByDefault && Focused!.costsVideo)) return;
        FocusScope = scope;
        var first = First(scope);
        if (!newScope && focusable && first is not { costsVideo: false }) return;
        Focused = first;
        _placedByDefault = true;
    }

    /// <summary>Moves the ring to the nearest button in <paramref name="direction"/> (canvas units, y up); false when there is none that way.</summary>
    public bool MoveFocus(Vector2 direction)
    {
        if (direction == Vector2.Zero) return false;
        FocusVisible = true;
        if (Focused == null) return (Focused = First(FocusScope)) != null;
        var dir = Vector2.Normalize(direction);
        var from = CentreOf(Focused);
        Collect(FocusScope);
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _candidates)
        {
            if (s == Focused) continue;
            var d = CentreOf(s) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Straight ahead first: a button level with the ring beats a nearer one off to the side.
            float score = along + 2.5f * across;
            if (score < bestScore) (best, bestScore) = (s, score);
        }
        _candidates.Clear();
        if (best == null) return false;
        Focused = best;
        _placedByDefault = false;
        return true;
    }

    /// <summary>Moves the ring to the scope's next button in build order, round to the first after the last.</summary>
    public bool FocusNext()
    {
        FocusVisible = true;
        Collect(FocusScope);
        int count = _candidates.Count;
        if (count > 0)
        {
            int at = Focused == null ? -1 : _candidates.IndexOf(Focused);
            Focused = _candidates[(at + 1) % count];
            _placedByDefault = false;
        }
        _candidates.Clear();
        return count > 0;
    }

    /// <summary>Clicks the focused button as a press would; false when there is none or it cannot be pressed.</summary>
    public bool PressFocused() => Focused != null && Focusable(Focused, FocusScope) && Focused.Click();

    private UiSelectable? First(GameObject? scope)
    {
        Collect(scope);
        UiSelectable? first = null;
        foreach (var s in _candidates)
            if (!s.costsVideo) { first = s; break; }
        first ??= _candidates.Count > 0 ? _candidates[0] : null;
        _candidates.Clear();
        return first;
    }

    private void Collect(GameObject? scope)
    {
        _candidates.Clear();
        if (scope != null && scope.ActiveInHierarchy) CollectUnder(scope.Transform);
    }

    private void CollectUnder(Transform t)
    {
        var go = t.GameObject;
        var comps = go.AllComponents;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiSelectable s && Pressable(s) && go.GetComponent<UiRect>() != null) _candidates.Add(s);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.ActiveInHierarchy) CollectUnder(child);
        }
    }

    private static bool Pressable(UiSelectable? s) => s != null && !s.IsDestroyed && s.enabled && s.interactable && s.isActiveAndEnabled;

    private static bool Focusable(UiSelectable? s, GameObject? scope)
    {
        if (!Pressable(s) || scope == null) return false;
        for (var t = s!.transform; t != null; t = t.Parent)
            if (t.GameObject == scope) return true;
        return false;
    }

    private static Vector2 CentreOf(UiSelectable s) => s.GetComponent<UiRect>()?.CanvasRect.Center ?? Vector2.Zero;

    private void UpdateHover()
    {
        UiSelectable? over = null;
        if (TracksHover)
        {
            var input = _world.Input;
            var s = SelectableUnder(input.MousePosition);
            // While a press is held only the pressed button may look hovered; a disabled one never does.
            if (Pressable(s) && (_pressed == null || _pressed == s) && !(input.MouseHeld && _pressed == null)) over = s;
        }
        if (over != _hovered)
        {
            if (_hovered != null) _hovered.IsHovered = false;
            _hovered = over;
        }
        // Set again every frame: hiding a button clears its look while the mouse may still rest on it.
        if (over != null) over.IsHovered = true;
    }

    private void EmitFocusRing(in UiFrame frame, UiDrawList list)
    {
        var screen = UiCanvas.CanvasToScreenRect(frame.CanvasBounds(), list.ScreenSize);
        float pad = 6f * list.CanvasScale;
        ref var c = ref list.Add();
        c.Kind = UiDrawKind.Rect;
        c.Bounds = new RectF(screen.X - pad, screen.Y - pad, screen.Width + 2 * pad, screen.Height + 2 * pad);
        c.Pivot = c.Bounds.Center;
        c.Color = UiColor.Clear;
        c.OutlineColor = FocusRingColor;
        c.OutlineWidth = 6f * list.CanvasScale;
        c.CornerRadius = MathF.Min(c.Bounds.Height * 0.45f, 40f * list.CanvasScale);
        c.Source = Focused?.gameObject;
    }
}
