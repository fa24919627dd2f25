namespace RecoilTide.Desktop.Input;

/// <summary>
/// Turns the button's recorded changes into one state per frame, so that every change is seen for at
/// least a frame: a press and release that came within one frame become a press on this frame and a
/// release on the next. With nothing recorded the polled state stands.
/// </summary>
internal sealed class ButtonReplay
{
    private const int Capacity = 16;

    private readonly ButtonChange[] pending = new ButtonChange[Capacity];
    private int head;
    private int count;
    private bool reported;

    /// <summary>Queues a change; one that repeats the state it would follow changes nothing.</summary>
    public void Add(ButtonChange change)
    {
        bool last = count > 0 ? pending[(head + count - 1) % Capacity].Down : reported;
        if (change.Down == last)
        {
            return;
        }

        if (count == Capacity)
        {
            // far behind: drop the oldest press and release together, so the order of states holds
            head = (head + 2) % Capacity;
            count -= 2;
        }

        pending[(head + count) % Capacity] = change;
        count++;
    }

    /// <summary>The button's state for this frame, and the point of the change it replays (null when
    /// the frame shows the polled state).</summary>
    public bool Next(bool polledDown, out ButtonChange? replayed)
    {
        if (count == 0)
        {
            replayed = null;
            reported = polledDown;
            return polledDown;
        }

        ButtonChange change = pending[head];
        head = (head + 1) % Capacity;
        count--;
        replayed = change;
        reported = change.Down;
        return change.Down;
    }
}
