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

    /// <summary>Listeners in subscription order; replaced, never changed in place, so a listener may
    /// subscribe or unsubscribe while the others run (the change counts from the next write).</summary>
    private Action<T>[] _onValueChange = [];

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
            Action<T>[] listeners = _onValueChange;
            for (int i = 0; i < listeners.Length; i++)
            {
                listeners[i](value);
            }
        }
    }

    /// <summary>Called with the new value on every write. A handler already subscribed (the same
    /// method on the same object) is not added again, so one removal always takes it off.</summary>
    public event Action<T> onValueChange
    {
        add
        {
            if (value is null || Array.IndexOf(_onValueChange, value) >= 0)
            {
                return;
            }

            Action<T>[] next = new Action<T>[_onValueChange.Length + 1];
            _onValueChange.CopyTo(next, 0);
            next[^1] = value;
            _onValueChange = next;
        }

        remove
        {
            int index = value is null ? -1 : Array.IndexOf(_onValueChange, value);
            if (index < 0)
            {
                return;
            }

            Action<T>[] next = new Action<T>[_onValueChange.Length - 1];
            Array.Copy(_onValueChange, 0, next, 0, index);
            Array.Copy(_onValueChange, index + 1, next, index, next.Length - index);
            _onValueChange = next;
        }
    }

    /// <summary>Handlers subscribed now.</summary>
    public int ListenerCount => _onValueChange.Length;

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
        if (SaveData.saveGame?.miscData is { } misc)
        {
            misc[Name] = value;
        }
    }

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
