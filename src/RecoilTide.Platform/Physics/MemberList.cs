namespace RecoilTide.Platform.Physics;

/// <summary>Something that sits in one <see cref="MemberList{T}"/> and remembers where.</summary>
internal interface IListMember
{
    int ListIndex { get; set; }
}

/// <summary>
/// The world's bodies or colliders: O(1) add and remove by swapping the last member into the gap.
/// Order is not kept; the step walks the list and nothing depends on its order.
/// </summary>
internal sealed class MemberList<T> where T : class, IListMember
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

    public void Clear()
    {
        for (int i = 0; i < items.Count; i++)
        {
            items[i].ListIndex = -1;
        }

        items.Clear();
    }
}
