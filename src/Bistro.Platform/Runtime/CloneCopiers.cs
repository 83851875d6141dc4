using System.Collections.Concurrent;
using System.ComponentModel;

namespace Bistro.Platform.Runtime;

/// <summary>
/// What the build writes for every component class (Bistro.Generators): the callbacks it overrides and how a clone's
/// fields are pointed at the cloned hierarchy. Registered when its assembly loads; looked up by the runtime instead
/// of reflection, so a native build needs no metadata or emitted code for it.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class ComponentTypes
{
    /// <summary>Points the fields one class declares at the clone's objects, after the shallow copy.</summary>
    public delegate void Copier(Component component, Dictionary<object, object> map);

    /// <summary>Copies the fields one class declares from a template's component into a reused clone's.</summary>
    public delegate void Into(Component template, Component reused);

    /// <summary>
    /// A class's table. <paramref name="Into"/> and <paramref name="Remap"/> reuse a destroyed clone: every field copied,
    /// its own lists and arrays refilled, then references pointed at the clone in place. <paramref name="IntoFields"/> is
    /// the number of fields Into copies; -1 when the generated code cannot reach them all, and then no clone is reused.
    /// </summary>
    internal readonly record struct Entry(CallbackMask Mask, Copier? Copier, Into? Into, Copier? Remap, int IntoFields);

    private static readonly ConcurrentDictionary<Type, Entry> ByType = new();

    /// <summary>Called by generated code: <paramref name="callbacks"/> are <see cref="CallbackMask"/> flags.</summary>
    public static void Register(Type type, int callbacks, Copier? copier, Into? into, Copier? remap, int intoFields) =>
        ByType[type] = new Entry((CallbackMask)callbacks, copier, into, remap, intoFields);

    internal static Entry Of(Type type) =>
        ByType.TryGetValue(type, out var e)
            ? e
            : throw new InvalidOperationException($"{type} has no generated component table: its project does not run Bistro.Generators");
}

/// <summary>The clone copiers of a class and its base classes, base first, found once per type.</summary>
internal static class CloneCopiers
{
    private static readonly ConcurrentDictionary<Type, ComponentTypes.Copier[]> ByType = new();
    private static readonly ConcurrentDictionary<Type, Reuse?> Reusers = new();

    public static ComponentTypes.Copier[] Of(Type type) => ByType.GetOrAdd(type, static t =>
    {
        var list = new List<ComponentTypes.Copier>();
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            if (ComponentTypes.Of(k).Copier is { } copier) list.Insert(0, copier);
        return list.ToArray();
    });

    /// <summary>How a destroyed clone of this class is refilled from its template, base class first; null when it cannot be.</summary>
    public static Reuse? ReuseOf(Type type) => Reusers.GetOrAdd(type, static t =>
    {
        var into = new List<ComponentTypes.Into>();
        var remap = new List<ComponentTypes.Copier>();
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
        {
            var e = ComponentTypes.Of(k);
            if (e.IntoFields < 0) return null;
            if (e.Into != null) into.Insert(0, e.Into);
            if (e.Remap != null) remap.Insert(0, e.Remap);
        }
        return new Reuse(into.ToArray(), remap.ToArray());
    });

    internal sealed record Reuse(ComponentTypes.Into[] Into, ComponentTypes.Copier[] Remap);
}

/// <summary>What a generated clone copier does to one field; readonly fields included (each clone needs its own list).</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class CloneCopy
{
    public static T? RemapOne<T>(T? value, Dictionary<object, object> map) where T : class =>
        value != null && map.TryGetValue(value, out var m) ? (T)m : value;

    // An empty array is shared: nothing can be written into it, and each clone would otherwise take one.
    public static T[]? CopyArray<T>(T[]? value, Dictionary<object, object> map) => value == null || value.Length == 0 ? value : (T[])value.Clone();

    public static T[]? RemapArray<T>(T[]? value, Dictionary<object, object> map)
    {
        if (value == null || value.Length == 0) return value;
        var copy = (T[])value.Clone();
        for (int i = 0; i < copy.Length; i++)
            if (copy[i] is { } e && map.TryGetValue(e, out var m) && m is T t) copy[i] = t;
        return copy;
    }

    public static List<T>? CopyList<T>(List<T>? value, Dictionary<object, object> map) => value == null ? null : new List<T>(value);

    public static List<T>? RemapList<T>(List<T>? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        var copy = new List<T>(value.Count);
        foreach (var e in value) copy.Add(e is { } o && map.TryGetValue(o, out var m) && m is T t ? t : e);
        return copy;
    }

    // A reused clone refills the list or array it made for itself last time (never the template's, never one of another
    // length), so reuse allocates nothing; the contents are remapped afterwards, in place.
    public static List<T>? IntoList<T>(List<T>? own, List<T>? template)
    {
        if (template == null) return null;
        if (own == null || ReferenceEquals(own, template)) return new List<T>(template);
        own.Clear();
        own.AddRange(template);
        return own;
    }

    public static T[]? IntoArray<T>(T[]? own, T[]? template)
    {
        if (template == null || template.Length == 0) return template;
        if (own == null || ReferenceEquals(own, template) || own.Length != template.Length) return (T[])template.Clone();
        Array.Copy(template, own, template.Length);
        return own;
    }

    public static void RemapListInPlace<T>(List<T>? list, Dictionary<object, object> map)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } e && map.TryGetValue(e, out var m) && m is T t) list[i] = t;
    }

    public static void RemapArrayInPlace<T>(T[]? array, Dictionary<object, object> map)
    {
        if (array == null) return;
        for (int i = 0; i < array.Length; i++)
            if (array[i] is { } e && map.TryGetValue(e, out var m) && m is T t) array[i] = t;
    }
}
