/*
 * Passes a string to its listeners in subscription order, working on the array that was current
 * when Raise began. An exception from one listener is logged and the next still runs.
 */
namespace RecoilTide.Platform;

/// <summary>A data asset event raised with a string; its listeners are wired by the content.</summary>
public sealed class SharedStringEvent : DataAsset
{
    /// <summary>
    /// Must not become readonly: ListenerList is a mutable struct, and Add or Remove would then
    /// change a temporary copy.
    /// </summary>
    private ListenerList<Action<string>> listeners;

    public SharedStringEvent()
    {
    }

    public SharedStringEvent(string name) => Name = name;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<string> listener) => listeners.Add(listener);

    public void RemoveListener(Action<string> listener) => listeners.Remove(listener);

    public void Raise(string value)
    {
        Action<string>[] snapshot = listeners.Snapshot;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](value);
            }
            catch (Exception e)
            {
                Log.Exception("SharedStringEvent/Raise", e);
            }
        }
    }
}
