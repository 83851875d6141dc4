using System.Reflection;
using System.Reflection.Emit;

namespace Bistro.Platform.Runtime;

/// <summary>
/// What cloning does to a component's fields after the shallow copy, compiled once per type: references into the
/// cloned hierarchy are pointed at the clone, and arrays and lists get their own copy. Fields are read and written
/// with their own types, so no value is boxed.
/// </summary>
internal static class CloneCopiers
{
    public delegate void Copier(Component component, Dictionary<object, object> map);

    private static readonly Dictionary<Type, Copier[]> ByType = new();

    public static Copier[] Of(Type type)
    {
        lock (ByType)
        {
            if (ByType.TryGetValue(type, out var copiers)) return copiers;
            var list = new List<Copier>();
            for (var k = type; k != null && k != typeof(Component); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (HelperFor(f.FieldType) is { } helper) list.Add(Compile(type, f, helper));
            copiers = list.ToArray();
            ByType[type] = copiers;
            return copiers;
        }
    }

    private static bool IsSceneRef(Type t) => t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    // Elements that may be scene objects are looked up in the map; values, strings and the like are only copied.
    private static bool MayHoldSceneRef(Type t) => !t.IsValueType && t != typeof(string) && !t.IsPointer;

    private static MethodInfo? HelperFor(Type t)
    {
        if (IsSceneRef(t)) return Helper(nameof(RemapOne), t);
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var e = t.GetElementType()!;
            return MayHoldSceneRef(e) ? Helper(nameof(RemapArray), e) : Helper(nameof(CopyArray), e);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = t.GetGenericArguments()[0];
            return MayHoldSceneRef(e) ? Helper(nameof(RemapList), e) : Helper(nameof(CopyList), e);
        }
        return null;
    }

    private static MethodInfo Helper(string name, Type element) =>
        typeof(CloneCopiers).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(element);

    // component.field = helper(component.field, map), readonly fields included (each clone needs its own list).
    private static Copier Compile(Type owner, FieldInfo field, MethodInfo helper)
    {
        var method = new DynamicMethod("Clone_" + owner.Name + "_" + field.Name, null,
            new[] { typeof(Component), typeof(Dictionary<object, object>) }, typeof(CloneCopiers).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Dup);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Call, helper);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return (Copier)method.CreateDelegate(typeof(Copier));
    }

    private static T? RemapOne<T>(T? value, Dictionary<object, object> map) where T : class =>
        value != null && map.TryGetValue(value, out var m) ? (T)m : value;

    private static T[]? CopyArray<T>(T[]? value, Dictionary<object, object> map) => value == null ? null : (T[])value.Clone();

    private static T[]? RemapArray<T>(T[]? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        var copy = (T[])value.Clone();
        for (int i = 0; i < copy.Length; i++)
            if (copy[i] is { } e && map.TryGetValue(e, out var m) && m is T t) copy[i] = t;
        return copy;
    }

    private static List<T>? CopyList<T>(List<T>? value, Dictionary<object, object> map) => value == null ? null : new List<T>(value);

    private static List<T>? RemapList<T>(List<T>? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        var copy = new List<T>(value.Count);
        foreach (var e in value) copy.Add(e is { } o && map.TryGetValue(o, out var m) && m is T t ? t : e);
        return copy;
    }
}
