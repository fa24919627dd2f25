namespace RecoilTide.Platform;

/// <summary>An event held by a component whose listeners the content wires; code raises it and may
/// add or remove listeners at run time.</summary>
public sealed class WiredEvent
{
    private ListenerList<Action> listeners;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        Action[] snapshot = listeners.Snapshot;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i]();
            }
            catch (Exception e)
            {
                Log.Exception("WiredEvent/Invoke", e);
            }
        }
    }
}
