using System.Collections.Concurrent;
using System.ComponentModel;

namespace Bistro.Platform.Storage;

/// <summary>Type tags of the record format (see <see cref="RecordFormat"/>).</summary>
internal enum RecordTag : byte
{
    EndOfObject = 0x00,
    Int32 = 0x01,
    Int64 = 0x02,
    Single = 0x03,
    Double = 0x04,
    Bool = 0x05,
    String = 0x06,
    Enum = 0x07,
    Object = 0x08,
    Array = 0x09,
}

/// <summary>The shape of a value: its tag and, for arrays, the shape of the elements.</summary>
internal sealed class RecordShape
{
    private static readonly RecordShape[] Scalars = CreateScalars();

    private RecordShape(RecordTag tag, RecordShape? element)
    {
        Tag = tag;
        Element = element;
    }

    public RecordTag Tag { get; }

    public RecordShape? Element { get; }

    public static RecordShape Of(RecordTag tag) =>
        tag is RecordTag.Array or RecordTag.EndOfObject || (int)tag >= Scalars.Length
            ? throw new ArgumentOutOfRangeException(nameof(tag))
            : Scalars[(int)tag];

    public static RecordShape ArrayOf(RecordShape element) => new(RecordTag.Array, element);

    /// <summary>The shape a member of type <paramref name="type"/> is written with.</summary>
    public static RecordShape ForType(Type type, string where)
    {
        if (type == typeof(int)) return Of(RecordTag.Int32);
        if (type == typeof(long)) return Of(RecordTag.Int64);
        if (type == typeof(float)) return Of(RecordTag.Single);
        if (type == typeof(double)) return Of(RecordTag.Double);
        if (type == typeof(bool)) return Of(RecordTag.Bool);
        if (type == typeof(string)) return Of(RecordTag.String);
        if (type.IsEnum)
        {
            Type underlying = Enum.GetUnderlyingType(type);
            if (underlying == typeof(long) || underlying == typeof(ulong))
            {
                throw new NotSupportedException($"{where}: enum {type.Name} has a 64-bit base type; enums are stored as int.");
            }

            return Of(RecordTag.Enum);
        }

        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) throw new NotSupportedException($"{where}: only one-dimensional arrays are stored.");
            return ArrayOf(ForType(type.GetElementType()!, where));
        }

        if (type.IsClass && !type.IsAbstract && type != typeof(object) && !typeof(Delegate).IsAssignableFrom(type)
            && !type.IsGenericType)
        {
            return Of(RecordTag.Object);
        }

        throw new NotSupportedException($"{where}: members of type {type} cannot be stored in a record.");
    }

    private static RecordShape[] CreateScalars()
    {
        var scalars = new RecordShape[(int)RecordTag.Object + 1];
        for (int i = 1; i < scalars.Length; i++) scalars[i] = new RecordShape((RecordTag)i, null);
        return scalars;
    }
}

/// <summary>One stored member of a record class: a public field or a public property with getter and setter.</summary>
internal sealed class RecordMember
{
    private readonly Func<object, object?> _get;
    private readonly Action<object, object?> _set;

    public RecordMember(RecordMemberInfo info)
    {
        _get = info.Get;
        _set = info.Set;
        Name = info.Name;
        Type = info.Type;
        Shape = RecordShape.ForType(Type, info.DeclaringType.Name + "." + Name);
    }

    public string Name { get; }

    public Type Type { get; }

    public RecordShape Shape { get; }

    public object? GetValue(object target) => _get(target);

    public void SetValue(object target, object? value) => _set(target, value);
}

/// <summary>The stored members of one record class, in declaration order (base class first), found once per type.</summary>
internal sealed class RecordType
{
    private static readonly ConcurrentDictionary<Type, RecordType> Cache = new();
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<RecordType>> AllowedCache = new();

    private readonly Dictionary<string, RecordMember> _byName;
    private readonly Func<object>? _create;

    private RecordType(Type type)
    {
        Type = type;
        ClassName = type.FullName ?? type.Name;
        var (create, infos) = RecordRegistry.Of(type);
        _create = create;

        var members = new List<RecordMember>();
        _byName = new Dictionary<string, RecordMember>(StringComparer.Ordinal);
        foreach (RecordMemberInfo info in infos) Add(new RecordMember(info));
        Members = members.ToArray();

        void Add(RecordMember member)
        {
            // A member hidden by one of the same name in a derived class is not stored.
            if (_byName.Remove(member.Name, out RecordMember? hidden)) members.Remove(hidden);
            _byName.Add(member.Name, member);
            members.Add(member);
        }
    }

    public Type Type { get; }

    /// <summary>The class name written to the file: the full name of the type.</summary>
    public string ClassName { get; }

    public RecordMember[] Members { get; }

    public static RecordType For(Type type) => Cache.GetOrAdd(type, static t => new RecordType(t));

    /// <summary>
    /// The only classes a reader of <paramref name="root"/> may create: the root and, transitively, the class types of
    /// its members and array elements. Class names read from a file are looked up here and nowhere else.
    /// </summary>
    public static IReadOnlyList<RecordType> AllowedFor(Type root) => AllowedCache.GetOrAdd(root, static r =>
    {
        var found = new List<RecordType>();
        var seen = new HashSet<Type>();
        var pending = new Queue<Type>();
        pending.Enqueue(r);
        seen.Add(r);
        while (pending.Count != 0)
        {
            RecordType info = For(pending.Dequeue());
            found.Add(info);
            foreach (RecordMember member in info.Members)
            {
                Type t = member.Type;
                while (t.IsArray) t = t.GetElementType()!;
                if (t.IsClass && t != typeof(string) && seen.Add(t)) pending.Enqueue(t);
            }
        }

        return found;
    });

    public RecordMember? Find(string name) => _byName.GetValueOrDefault(name);

    public object Create()
    {
        if (_create is null) throw new InvalidDataException($"{ClassName} has no parameterless constructor.");
        return _create();
    }
}

/// <summary>Marks a class written whole to a record file; the build writes its member table (Bistro.Generators).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class StoredRecordAttribute : Attribute;

/// <summary>One stored member as the build wrote it: name, declared type, the class declaring it and typed accessors.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public readonly record struct RecordMemberInfo(string Name, Type Type, Type DeclaringType, Func<object, object?> Get, Action<object, object?> Set);

/// <summary>
/// The member tables of stored record classes and the array types they hold, registered by generated code when
/// their assembly loads: the record format reads and writes through them, without reflection.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class RecordRegistry
{
    private static readonly ConcurrentDictionary<Type, (Func<object>? Create, RecordMemberInfo[] Members)> Types = new();
    private static readonly ConcurrentDictionary<Type, Func<int, Array>> Arrays = new();

    /// <summary>Members from the base class down, each in the order of declaration.</summary>
    public static void Register(Type type, Func<object>? create, RecordMemberInfo[] members) => Types.TryAdd(type, (create, members));

    public static void RegisterArray<T>() => Arrays.TryAdd(typeof(T), static n => new T[n]);

    internal static (Func<object>? Create, RecordMemberInfo[] Members) Of(Type type) =>
        Types.TryGetValue(type, out var entry)
            ? entry
            : throw new NotSupportedException($"{type} is not a stored record class: mark the record's class [StoredRecord].");

    internal static Array NewArray(Type element, int length) =>
        Arrays.TryGetValue(element, out var create)
            ? create(length)
            : throw new NotSupportedException($"Arrays of {element} are not registered: mark the record's class [StoredRecord].");
}
