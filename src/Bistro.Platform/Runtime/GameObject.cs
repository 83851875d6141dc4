using System.Runtime.CompilerServices;

namespace Bistro.Platform.Runtime;

/// <summary>A scene object: name, tag, active flag, transform and components. Templates live outside the scene.</summary>
public sealed class GameObject
{
    internal readonly List<Component> Components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal GameObject(World world, string name, bool isTemplate)
    {
        World = world;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        Serial = ++world.ObjectsMade;
    }

    /// <summary>The order this object was made in within its world: the same in every run of a seed, unlike an
    /// identity hash, so what is drawn per object (a figure's outfit) comes out the same each time.</summary>
    public int Serial { get; }

    /// <summary>The runtime this object belongs to.</summary>
    public World World { get; }

    /// <summary>Name of the object.</summary>
    public string Name { get; set; }

    private static readonly ulong UntaggedBit = TagBits.Of("Untagged");
    private string _tag = "Untagged";

    /// <summary>Label compared on contacts and taps.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (string.Equals(_tag, value)) return;
            _tag = value;
            TagBit = value == null ? 0UL : TagBits.Of(value);
            if (ContactWatched) TagBits.Changed();
        }
    }

    // The tag's bit (see TagBits), read by the contacts' tag lists. Once a contact volume here took part, the contacts
    // keep what they read of its tag and callbacks: a change of either is told (TagBits.Changed).
    internal ulong TagBit = UntaggedBit;
    internal bool ContactWatched;

    /// <summary>The transform.</summary>
    public Transform Transform { get; }

    /// <summary>Kept outside the scene: no callbacks run; clone it with <see cref="World.Instantiate"/>.</summary>
    public bool IsTemplate { get; }

    /// <summary>Survives scene reloads.</summary>
    public bool KeepAlive { get; internal set; }

    /// <summary>Destroyed, or waiting to be destroyed at the end of this frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents, and in the scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Whether <see cref="Tag"/> equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    // The callbacks any of the components take, so a contact nobody here listens to costs one test.
    internal CallbackMask ComponentMasks;

    // Bumped as components are added and removed: what is kept about the list (a contact listener) is found again.
    internal int ComponentsVersion;

    internal void RemoveComponent(Component component)
    {
        Components.Remove(component);
        ComponentsVersion++;
        TreeChanged();
    }

    /// <summary>
    /// Bumped whenever a search of this object and everything below it could find something else: an object below
    /// comes, goes or changes its place among its siblings, is shown or hidden (by its own flag or a parent's), or a
    /// component here or below is added, removed or destroyed. Moves and turns do not count. What is kept from such a
    /// search stays true while this is unchanged.
    /// </summary>
    public int TreeVersion { get; private set; }

    /// <summary>
    /// Bumped whenever this object's own active flag or components change, or one of its children comes, goes, changes
    /// its place, or has its own active flag or components changed: a look at the children's own components (not
    /// deeper) stays true while this is unchanged.
    /// </summary>
    public int ShallowTreeVersion { get; private set; }

    // This object and every parent above it; the shallow version of this object, and of its parent when the object's
    // own flag or components changed (not when only its children did).
    internal void TreeChanged(bool ownChange = true)
    {
        ShallowTreeVersion++;
        if (ownChange && Transform.Parent is { } parent) parent.GameObject.ShallowTreeVersion++;
        for (var t = Transform; t != null; t = t.Parent) t.GameObject.TreeVersion++;
    }

    /// <summary>Free per-object data for back ends (the renderer keeps its look here).</summary>
    public object? UserData { get; set; }

    // Reuse of destroyed clones (see World.Instantiate): the template object this one was cloned from, the top object
    // of that clone, and, while that top object lives, the chain of its parts destroyed before it (they wait for it:
    // the clone's own fields may still point at them). A pooled object may be given out once the game clock has passed
    // ReusableAt (a frame and two fixed steps after its destruction).
    internal GameObject? TemplateNode;
    internal GameObject? CloneRoot;
    internal GameObject? ParkedHead;
    internal GameObject? NextParked;
    internal long ReusableAtStep, ReusableAtFrame;

    /// <summary>How many times this object was given out again as a fresh clone; what is kept per object for its look
    /// (a figure's variant) is made again when this changes.</summary>
    public int Lives { get; private set; }

    // Makes a destroyed clone a fresh copy of template object src, as the constructor and the cloning do for a new one.
    internal void ReuseAs(GameObject src)
    {
        Lives++;
        // Its components come back to life (undestroyed) without being added again.
        TreeVersion++;
        ShallowTreeVersion++;
        Name = src.Name;
        Tag = src.Tag;
        UserData = src.UserData;
        _activeSelf = src.ActiveSelf;
        _activeInHierarchy = false;
        IsDestroyed = false;
        KeepAlive = false;
        ComponentMasks = CallbackMask.None;
        Transform.ContactGroup = null;
    }

    // Whether this object still has the components of template object src, type for type (its parts are checked apart).
    internal bool HasComponentsOf(GameObject src)
    {
        var mine = Components;
        int j = 0;
        foreach (var c in src.Components)
        {
            if (c.Destroyed) continue;
            if (j >= mine.Count || mine[j].GetType() != c.GetType()) return false;
            j++;
        }
        return j == mine.Count;
    }

    /// <summary>Shows or hides the object and everything below it.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        TreeChanged();
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    internal void SetActiveQuiet(bool active) => _activeSelf = active;

    // The whole subtree's flags change first, then the callbacks run, so a component being shown already sees
    // its children as active.
    internal void RefreshActive()
    {
        var changed = World.RentObjectList();
        CollectActiveChanges(changed);
        foreach (var go in changed)
        {
            if (go._activeInHierarchy) World.ObjectShown(go);
            else World.ObjectHidden(go);
        }
        World.ReturnObjectList(changed);
    }

    private void CollectActiveChanges(List<GameObject> changed)
    {
        var parent = Transform.Parent?.GameObject;
        bool now = _activeSelf && !IsTemplate && !IsDestroyed && (parent == null || parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // The parents above the object the change began at were told by it (SetActive, a new parent).
        TreeVersion++;
        changed.Add(this);
        foreach (var child in Transform.Children) child.GameObject.CollectActiveChanges(changed);
    }

    /// <summary>Adds a new component of type T.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds an existing component instance (not yet on any object).</summary>
    public Component AddComponent(Component component)
    {
        component.gameObject = this;
        component.Mask = World.MaskOf(component.GetType());
        Components.Add(component);
        ComponentsVersion++;
        TreeChanged();
        if (ContactWatched && (ComponentMasks & component.Mask) != component.Mask) TagBits.Changed();
        ComponentMasks |= component.Mask;
        if (_activeInHierarchy) World.ComponentAdded(component);
        return component;
    }

    /// <summary>First component of type T on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        var comps = Components;
        if (ComponentType<T>.Sealed)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.GetType() == typeof(T) && !c.Destroyed) return Unsafe.As<T>(c);
            }
            return null;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].Destroyed) return t;
        return null;
    }

    /// <summary>First component of type T on this object, as a try-pattern.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every component of type T on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components)
            if (c is T t && !c.Destroyed) list.Add(t);
        return list;
    }

    /// <summary>All components on this object.</summary>
    public ListView<Component> AllComponents => new(Components);

    /// <summary>First component of type T on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All components of type T on this object and below it, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds all components of type T on this object and below it to <paramref name="into"/>.</summary>
    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return;
        var comps = Components;
        if (ComponentType<T>.Sealed)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.GetType() == typeof(T) && !c.Destroyed) into.Add(Unsafe.As<T>(c));
            }
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && !comps[i].Destroyed) into.Add(t);
        }
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>First component of type T on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}

/// <summary>
/// What the lookups by type know of <typeparamref name="T"/> once: a sealed class is matched by comparing a
/// component's type with it, one compare in place of a cast test through the runtime for every component looked at.
/// </summary>
internal static class ComponentType<T> where T : class
{
    public static readonly bool Sealed = typeof(T).IsSealed && !typeof(T).IsInterface;
}
