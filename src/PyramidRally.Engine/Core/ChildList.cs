using System.Collections;

namespace PyramidRally.Engine;

/// <summary>
/// A read-only view of a transform's children whose <c>foreach</c> allocates nothing (the list's own enumerator,
/// not a boxed one): the interface walks them every frame.
/// </summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    private readonly List<Transform> m_list;

    internal ChildList(List<Transform> list) => m_list = list;

    public int Count => m_list.Count;

    public Transform this[int index] => m_list[index];

    public List<Transform>.Enumerator GetEnumerator() => m_list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => m_list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => m_list.GetEnumerator();
}
