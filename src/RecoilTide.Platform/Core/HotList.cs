namespace RecoilTide.Platform;

/// <summary>
/// The components that take part in one per-frame step. Adds and removes made while the list is
/// walked are applied when the walk ends, so a walk sees a stable list; order is kept.
/// </summary>
internal sealed class HotList
{
    private const int Pending = -2;
    private readonly int slot;
    // a list that grows mid-play allocates on the frame it first holds more than it ever has (one
    // more moving object than ever, dozens switched on while the list is walked): the scene reserves
    // room for its busiest moment up front (see Engine.ReserveComponents)
    private readonly List<Component?> items = new(32);
    private readonly List<Component> pendingAdds = new(32);
    private bool holes;
    private int walking;

    public HotList(int slot) => this.slot = slot;

    public int Count => items.Count;

    public void Reserve(int count)
    {
        items.EnsureCapacity(count);
        pendingAdds.EnsureCapacity(count);
    }

    public Component? this[int index] => items[index];

    public void Add(Component component)
    {
        if (component.HotIndex[slot] != -1)
        {
            return;
        }

        if (walking > 0)
        {
            component.HotIndex[slot] = Pending;
            pendingAdds.Add(component);
            return;
        }

        component.HotIndex[slot] = items.Count;
        items.Add(component);
    }

    public void Remove(Component component)
    {
        int index = component.HotIndex[slot];
        if (index == -1)
        {
            return;
        }

        component.HotIndex[slot] = -1;
        if (index == Pending)
        {
            pendingAdds.Remove(component);
            return;
        }

        items[index] = null;
        holes = true;
        if (walking == 0)
        {
            Compact();
        }
    }

    public void BeginWalk()
    {
        if (walking == 0 && holes)
        {
            Compact();
        }

        walking++;
    }

    public void EndWalk()
    {
        walking--;
        if (walking > 0)
        {
            return;
        }

        if (holes)
        {
            Compact();
        }

        for (int i = 0; i < pendingAdds.Count; i++)
        {
            Component c = pendingAdds[i];
            c.HotIndex[slot] = items.Count;
            items.Add(c);
        }

        pendingAdds.Clear();
    }

    public void Clear()
    {
        foreach (Component? c in items)
        {
            if (c is not null)
            {
                c.HotIndex[slot] = -1;
            }
        }

        foreach (Component c in pendingAdds)
        {
            c.HotIndex[slot] = -1;
        }

        items.Clear();
        pendingAdds.Clear();
        holes = false;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < items.Count; read++)
        {
            Component? c = items[read];
            if (c is null)
            {
                continue;
            }

            c.HotIndex[slot] = write;
            items[write++] = c;
        }

        items.RemoveRange(write, items.Count - write);
        holes = false;
    }
}
