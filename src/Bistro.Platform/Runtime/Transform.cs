using System.Numerics;

namespace Bistro.Platform.Runtime;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the ordered children.
/// Y is up and +Z is forward; a positive yaw turns forward towards +X.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // Rotation exactly none and scale exactly one (rooms, the restaurant): mapping a finite point through this level
    // is then the quaternion turn's exact result, the point plus zero, without doing the turn.
    private bool _plain = true;
    private Transform? _parent;
    // Most transforms never have children: they share one empty list, never added to, until their first child.
    private static readonly List<Transform> NoChildren = new();
    private List<Transform> _children = NoChildren;

    private void AddChild(Transform child)
    {
        if (ReferenceEquals(_children, NoChildren)) _children = new List<Transform>();
        _children.Add(child);
    }

    internal Transform(GameObject owner) => GameObject = owner;

    // Removes an entry of a list that holds it once, by reference, looking from the end (what leaves is mostly what
    // came last: a bill, a customer, a flying icon): List.Remove compares through a virtual Equals from the front.
    internal static void RemoveSame<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return;
            }
    }

    // The contact group rooted here, if any: the physics walks up the parents to it without looking at components.
    internal object? ContactGroup;

    /// <summary>The scene object this transform belongs to.</summary>
    public GameObject GameObject { get; }

    /// <summary>Bumped on every change of this transform; children read their parents' through <see cref="Position"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped whenever a child of this transform changes, comes or goes (not for deeper descendants).</summary>
    public int ChildrenVersion { get; private set; }

    private void Changed()
    {
        Version++;
        if (_parent != null) _parent.ChildrenVersion++;
        if (_listenersBelow != 0) TellMoved();
    }

    // Who hears that this transform or a parent changed (the contacts' loose volumes), and how many listen here and
    // below: a change tells only them, so what did not move is never looked at.
    private IPoseListener? _listeners;
    private int _ownListeners, _listenersBelow;

    internal void AddPoseListener(IPoseListener listener)
    {
        listener.NextPoseListener = _listeners;
        _listeners = listener;
        _ownListeners++;
        for (var t = this; t != null; t = t._parent) t._listenersBelow++;
    }

    internal void RemovePoseListener(IPoseListener listener)
    {
        if (ReferenceEquals(_listeners, listener)) _listeners = listener.NextPoseListener;
        else
        {
            var l = _listeners;
            while (l != null && !ReferenceEquals(l.NextPoseListener, listener)) l = l.NextPoseListener;
            if (l == null) return;
            l.NextPoseListener = listener.NextPoseListener;
        }
        listener.NextPoseListener = null;
        _ownListeners--;
        for (var t = this; t != null; t = t._parent) t._listenersBelow--;
    }

    private void TellMoved()
    {
        for (var l = _listeners; l != null; l = l.NextPoseListener) l.PoseChanged();
        if (_listenersBelow == _ownListeners) return;
        foreach (var child in _children)
            if (child._listenersBelow != 0) child.TellMoved();
    }

    // The listeners below move with this transform from one parent's count to the other's.
    private void MoveListeners(Transform? from, Transform? to)
    {
        int n = _listenersBelow;
        if (n == 0) return;
        for (var t = from; t != null; t = t._parent) t._listenersBelow -= n;
        for (var t = to; t != null; t = t._parent) t._listenersBelow += n;
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); _plain = IsPlain(); Changed(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; _plain = IsPlain(); Changed(); }
    }

    /// <summary>Rotation relative to the parent as Euler angles in degrees (pitch X, yaw Y, roll Z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>Scale in the world, ignoring rotation (product of the scales up the hierarchy).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>The object's forward direction (+Z) in the world.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The object's right direction (+X) in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's up direction (+Y) in the world.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The parent, or null for a root.</summary>
    public Transform? Parent => _parent;

    /// <summary>The root of this hierarchy.</summary>
    public Transform Root => _parent == null ? this : _parent.Root;

    /// <summary>Told after a child leaves this transform (moved elsewhere, or let go as it is destroyed).</summary>
    public IChildLeftListener? ChildLeftListener { get; set; }

    /// <summary>Children in order.</summary>
    public ListView<Transform> Children => new(_children);

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Child at <paramref name="index"/>.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Index of this transform among its parent's children.</summary>
    public int SiblingIndex => _parent == null ? 0 : _parent._children.IndexOf(this);

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (later ones draw on top in the UI).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        RemoveSame(_parent._children, this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        _parent.GameObject.TreeChanged(ownChange: false);
    }

    /// <summary>Moves this transform last among its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Maps a point from this transform's space to the world.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        // A loop up the parents rather than a call per level: this is read for every moving volume every step.
        var p = local;
        for (var t = this; t != null; t = t._parent)
            p = t._plain && Finite(p) ? t._localPosition + (p + Vector3.Zero)
                : t._localPosition + Vector3.Transform(p * t._localScale, t._localRotation);
        return p;
    }

    /// <summary>Maps a world point into this transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p -= _localPosition;
        if (_plain && Finite(p)) return p + Vector3.Zero;
        p = Vector3.Transform(p, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    // Turning a point by a quaternion with no rotation gives exactly the point plus zero (a zero's sign included)
    // while every coordinate is finite; dividing by a scale of one changes nothing.
    private bool IsPlain() =>
        _localRotation.X == 0f && _localRotation.Y == 0f && _localRotation.Z == 0f && _localRotation.W == 1f && _localScale == Vector3.One;

    private static bool Finite(Vector3 p) => p - p == Vector3.Zero;

    /// <summary>Maps a direction from this transform's space to the world (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Changes the parent; with <paramref name="worldPositionStays"/> the object keeps its place in the world.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        bool wasRoot = _parent == null;
        var left = _parent;
        if (_parent != null) _parent.ChildrenVersion++;
        _parent?.GameObject.TreeChanged(ownChange: false);
        if (_parent != null) RemoveSame(_parent._children, this);
        MoveListeners(_parent, parent);
        _parent = parent;
        parent?.AddChild(this);
        parent?.GameObject.TreeChanged(ownChange: false);
        left?.ChildLeftListener?.ChildLeft(left);
        GameObject.World.RootChanged(GameObject, wasRoot, parent == null);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Changed();
        GameObject.OnParentChanged();
    }

    // Re-parents without moving or running show/hide; used while cloning and destroying.
    internal void SetParentQuiet(Transform? parent)
    {
        var left = _parent;
        if (_parent != null) _parent.ChildrenVersion++;
        _parent?.GameObject.TreeChanged(ownChange: false);
        if (_parent != null) RemoveSame(_parent._children, this);
        MoveListeners(_parent, parent);
        _parent = parent;
        parent?.AddChild(this);
        if (parent != null) parent.ChildrenVersion++;
        parent?.GameObject.TreeChanged(ownChange: false);
        left?.ChildLeftListener?.ChildLeft(left);
        if (_listenersBelow != 0) TellMoved();
    }

    /// <summary>Turns the object so its forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns the object so its forward points at <paramref name="target"/>, keeping <paramref name="up"/> up.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    /// <summary>Turns towards <paramref name="target"/> rotation by at most <paramref name="maxDegrees"/>.</summary>
    public void RotateToward(Quaternion target, float maxDegrees) => Rotation = MathUtil.RotateTowards(Rotation, target, maxDegrees);

    /// <summary>Adds a rotation given in Euler degrees, in local space.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEuler(eulerDegrees);

    /// <summary>Moves by <paramref name="worldDelta"/> in the world.</summary>
    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>First descendant named <paramref name="name"/> (depth first), or null; a path "a/b" walks children by name.</summary>
    public Transform? Find(string name) => name.Contains('/') ? FindPath(name.AsSpan()) : FindDeep(name);

    private Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
            var deeper = c.FindDeep(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    private Transform? FindPath(ReadOnlySpan<char> path)
    {
        Transform? t = this;
        while (t != null && path.Length > 0)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            path = slash < 0 ? ReadOnlySpan<char>.Empty : path[(slash + 1)..];
            Transform? next = null;
            foreach (var c in t._children)
                if (part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            t = next;
        }
        return t;
    }

    /// <summary>Whether this transform is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }
}

/// <summary>Hears that a child left a transform: a component that waits for its children to go need not look every frame.</summary>
public interface IChildLeftListener
{
    void ChildLeft(Transform parent);
}

/// <summary>Hears that a transform or one of its parents changed (moved, turned, scaled or re-parented).</summary>
internal interface IPoseListener
{
    void PoseChanged();

    /// <summary>The next listener on the same transform.</summary>
    IPoseListener? NextPoseListener { get; set; }
}
