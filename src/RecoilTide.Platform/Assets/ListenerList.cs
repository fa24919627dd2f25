namespace RecoilTide.Platform;

/// <summary>
/// Listeners in subscription order, copied on change, so raising allocates nothing and a listener
/// may add or remove listeners while it runs (the change counts from the next raise).
/// </summary>
internal struct ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[]? items;

    public readonly TDelegate[] Snapshot => items ?? [];

    public readonly int Count => items?.Length ?? 0;

    public void Add(TDelegate listener)
    {
        TDelegate[] old = items ?? [];
        var next = new TDelegate[old.Length + 1];
        Array.Copy(old, next, old.Length);
        next[old.Length] = listener;
        items = next;
    }

    public void Remove(TDelegate listener)
    {
        TDelegate[]? old = items;
        if (old is null)
        {
            return;
        }

        int index = Array.LastIndexOf(old, listener);
        if (index < 0)
        {
            return;
        }

        if (old.Length == 1)
        {
            items = null;
            return;
        }

        var next = new TDelegate[old.Length - 1];
        Array.Copy(old, 0, next, 0, index);
        Array.Copy(old, index + 1, next, index, old.Length - index - 1);
        items = next;
    }

    public void Clear() => items = null;
}
