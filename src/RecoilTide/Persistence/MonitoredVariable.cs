using System.Globalization;
using RecoilTide.Platform;

namespace RecoilTide.Persistence;

/// <summary>
/// One lifetime number that components listen to and that stores itself in the save container's
/// <c>miscData</c> under the asset's name. Every write of <see cref="Value"/> calls every listener, even
/// when the value did not change; loading and deleting call none.
/// </summary>
public abstract class MonitoredVariable<T> : MonitoredVariableBase, ISaveLoadSO
    where T : struct, IEquatable<T>, IFormattable
{
    private T value;

    /// <summary>Listeners in subscription order, the first <see cref="count"/> slots in use. A write walks
    /// the ones there when it began; a listener that subscribes meanwhile is called from the next write,
    /// and one that unsubscribes meanwhile (an achievement earned takes itself off) still hears this one
    /// and is taken off when the write ends. Changed in place, so a lifetime number whose listeners come
    /// and go mid-round allocates nothing once its arrays have room.</summary>
    private Action<T>[] listeners = new Action<T>[4];

    private int count;

    /// <summary>Writes under way (a listener may write again).</summary>
    private int writing;

    /// <summary>Removals asked for while a write was under way, applied when it ends.</summary>
    private Action<T>[] leaving = new Action<T>[2];

    private int leavingCount;

    protected MonitoredVariable(string name, T initial)
    {
        Name = name;
        value = initial;
    }

    /// <summary>Reading gives the value; writing stores it, then tells every listener.</summary>
    public T Value
    {
        get => value;
        set
        {
            this.value = value;
            int n = count;
            writing++;
            try
            {
                for (int i = 0; i < n; i++)
                {
                    listeners[i](value);
                }
            }
            finally
            {
                if (--writing == 0 && leavingCount > 0)
                {
                    for (int i = 0; i < leavingCount; i++)
                    {
                        RemoveNow(leaving[i]);
                        leaving[i] = null!;
                    }

                    leavingCount = 0;
                }
            }
        }
    }

    /// <summary>Called with the new value on every write. A handler already subscribed (the same
    /// method on the same object) is not added again, so one removal always takes it off.</summary>
    public event Action<T> onValueChange
    {
        add
        {
            if (value is null)
            {
                return;
            }

            // subscribing again before a removal asked for during a write took effect keeps it on
            int pending = Array.IndexOf(leaving, value, 0, leavingCount);
            if (pending >= 0)
            {
                leaving[pending] = leaving[--leavingCount];
                leaving[leavingCount] = null!;
                return;
            }

            if (Array.IndexOf(listeners, value, 0, count) >= 0)
            {
                return;
            }

            if (count == listeners.Length)
            {
                Array.Resize(ref listeners, listeners.Length * 2);
            }

            listeners[count++] = value;
        }

        remove
        {
            if (value is null || Array.IndexOf(listeners, value, 0, count) < 0)
            {
                return;
            }

            if (writing == 0)
            {
                RemoveNow(value);
                return;
            }

            if (Array.IndexOf(leaving, value, 0, leavingCount) >= 0)
            {
                return;
            }

            if (leavingCount == leaving.Length)
            {
                Array.Resize(ref leaving, leaving.Length * 2);
            }

            leaving[leavingCount++] = value;
        }
    }

    private void RemoveNow(Action<T> handler)
    {
        int index = Array.IndexOf(listeners, handler, 0, count);
        if (index < 0)
        {
            return;
        }

        Array.Copy(listeners, index + 1, listeners, index, count - index - 1);
        listeners[--count] = null!;
    }

    /// <summary>Handlers subscribed now.</summary>
    public int ListenerCount => count - leavingCount;

    public static implicit operator T(MonitoredVariable<T> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        return variable.Value;
    }

    /// <summary>Stores a value without telling anyone.</summary>
    protected void NoCallbackAssign(T val) => value = val;

    public override string GetValueAsString() => value.ToString(null, CultureInfo.InvariantCulture);

    /// <summary>Puts the value into <c>miscData</c> under the asset's name.</summary>
    public virtual void Save()
    {
        if (SaveData.saveGame?.miscData is not { } misc)
        {
            return;
        }

        // the box this variable put there last takes the new value in place, so a count saved as it
        // changes mid-round (the lifetime Gears an achievement pays) makes no new box each time; a box
        // that came from a file, or a new container, is replaced once
        if (savedBox is not null && misc.TryGetValue(Name, out object? stored) && ReferenceEquals(stored, savedBox))
        {
            System.Runtime.CompilerServices.Unsafe.Unbox<T>(savedBox) = value;
            return;
        }

        object box = value;
        misc[Name] = box;
        savedBox = box;
    }

    /// <summary>The boxed value this variable last stored in <c>miscData</c>.</summary>
    private object? savedBox;

    /// <summary>
    /// Takes the value from <c>miscData</c>, or 0 when nothing is stored there. A value of another
    /// type (a save from elsewhere) is not converted: it loads as 0, is said once, and the entry is
    /// put right at once, so the next save writes it in this variable's type.
    /// </summary>
    public virtual void Load()
    {
        Dictionary<string, object>? misc = SaveData.saveGame?.miscData;
        if (misc is null || !misc.TryGetValue(Name, out object? stored))
        {
            NoCallbackAssign(default);
            return;
        }

        if (stored is T typed)
        {
            NoCallbackAssign(typed);
            return;
        }

        Log.Error(GetType().Name + "/Load", "miscData[" + Name + "] holds " + Describe(stored) + " where a " + typeof(T).Name + " belongs; it loads as 0");
        NoCallbackAssign(default);
        misc[Name] = value;
    }

    /// <summary>Removes the entry and sets the value to 0 without telling anyone; with no entry the
    /// value stays as it is.</summary>
    public virtual void Delete()
    {
        if (SaveData.saveGame?.miscData is { } misc && misc.Remove(Name))
        {
            NoCallbackAssign(default);
        }
    }

    public override string ToString() => Name + " = " + GetValueAsString();

    private static string Describe(object? stored) => stored switch
    {
        null => "nothing",
        string s => "the String \"" + (s.Length > 40 ? s[..40] + "…" : s) + "\"",
        IFormattable f => "the " + stored.GetType().Name + " " + f.ToString(null, CultureInfo.InvariantCulture),
        _ => "a " + stored.GetType().Name,
    };
}
