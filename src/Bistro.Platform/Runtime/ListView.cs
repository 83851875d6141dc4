using System.Collections;

namespace Bistro.Platform.Runtime;

/// <summary>A read-only view of one of the runtime's lists; <c>foreach</c> walks it without allocating.</summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list) => _list = list;

    /// <summary>Number of items.</summary>
    public int Count => _list.Count;

    /// <summary>Item at <paramref name="index"/>.</summary>
    public T this[int index] => _list[index];

    /// <summary>The list's own enumerator, a struct: nothing is boxed.</summary>
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
