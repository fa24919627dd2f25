/*
 * Calls its listeners in subscription order with one argument, catching and logging each exception
 * so that the others still run.
 */
namespace RecoilTide.Platform;

/// <summary>A wired event with one argument of type <typeparamref name="T"/>.</summary>
public sealed class WiredEvent<T>
{
    private ListenerList<Action<T>> listeners;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T argument)
    {
        // Adding or removing replaces the list's array, so this loop keeps its length and entries;
        // a listener removed midway is still called this time.
        Action<T>[] snapshot = listeners.Snapshot;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](argument);
            }
            catch (Exception e)
            {
                Log.Exception("WiredEvent/Invoke", e);
            }
        }
    }
}
