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

    internal readonly record struct Entry(CallbackMask Mask, Copier? Copier);

    private static readonly ConcurrentDictionary<Type, Entry> ByType = new();

    /// <summary>Called by generated code: <paramref name="callbacks"/> are <see cref="CallbackMask"/> flags.</summary>
    public static void Register(Type type, int callbacks, Copier? copier) => ByType[type] = new Entry((CallbackMask)callbacks, copier);

    internal static Entry Of(Type type) =>
        ByType.TryGetValue(type, out var e)
            ? e
            : throw new InvalidOperationException($"{type} has no generated component table: its project does not run Bistro.Generators");
}

/// <summary>The clone copiers of a class and its base classes, base first, found once per type.</summary>
internal static class CloneCopiers
{
    private static readonly ConcurrentDictionary<Type, ComponentTypes.Copier[]> ByType = new();

    public static ComponentTypes.Copier[] Of(Type type) => ByType.GetOrAdd(type, static t =>
    {
        var list = new List<ComponentTypes.Copier>();
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            if (ComponentTypes.Of(k).Copier is { } copier) list.Insert(0, copier);
        return list.ToArray();
    });
}

/// <summary>What a generated clone copier does to one field; readonly fields included (each clone needs its own list).</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class CloneCopy
{
    public static T? RemapOne<T>(T? value, Dictionary<object, object> map) where T : class =>
        value != null && map.TryGetValue(value, out var m) ? (T)m : value;

    public static T[]? CopyArray<T>(T[]? value, Dictionary<object, object> map) => value == null ? null : (T[])value.Clone();

    public static T[]? RemapArray<T>(T[]? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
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
}
