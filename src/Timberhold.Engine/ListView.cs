using System.Collections;

namespace Timberhold.Engine;

/// <summary>
/// A read-only view of a list whose foreach allocates nothing: looped through an interface, a
/// list's enumerator is boxed on every loop, which the frame's walks of the hierarchy did by the thousand.
/// </summary>
public readonly struct ListView<T>(List<T> items) : IReadOnlyList<T>
{
    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
