using System.Collections;

namespace RecoilTide.Platform;

/// <summary>Something that sits in one <see cref="MemberList{T}"/> and remembers where.</summary>
public interface IListMember
{
    int ListIndex { get; set; }
}

/// <summary>
/// A set of objects that each remember their place in it (a world's bodies, the objects out of a pool,
/// the listeners of a relay): O(1) add and remove by swapping the last member into the gap, with
/// no allocation once it has room. Order is not kept, so nothing may depend on it.
/// </summary>
public sealed class MemberList<T> : IReadOnlyList<T> where T : class, IListMember
{
    private readonly List<T> items;

    public MemberList(int capacity = 0) => items = new List<T>(capacity);

    public int Count => items.Count;

    public T this[int index] => items[index];

    /// <summary>Makes room for this many members at once, so that adding them later allocates nothing.</summary>
    public void EnsureCapacity(int capacity) => items.EnsureCapacity(capacity);

    public void Add(T member)
    {
        if (member.ListIndex < 0)
        {
            member.ListIndex = items.Count;
            items.Add(member);
        }
    }

    public void Remove(T member)
    {
        int index = member.ListIndex;
        if (index < 0 || index >= items.Count || items[index] != member)
        {
            return;
        }

        T last = items[^1];
        items[index] = last;
        last.ListIndex = index;
        items.RemoveAt(items.Count - 1);
        member.ListIndex = -1;
    }

    /// <summary>Copies the members into <paramref name="array"/> from its start.</summary>
    public void CopyTo(T[] array) => items.CopyTo(array);

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();

    public void Clear()
    {
        for (int i = 0; i < items.Count; i++)
        {
            items[i].ListIndex = -1;
        }

        items.Clear();
    }
}
