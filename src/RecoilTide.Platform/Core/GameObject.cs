namespace RecoilTide.Platform;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform and components. Its effective
/// active state is its own flag and every parent's.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private int layer;
    private bool activeInHierarchy;

    internal GameObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        InstanceId = InstanceIds.Next();
        Transform = new Transform(this);
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Unique for the run of the application, never reused.</summary>
    public int InstanceId { get; }

    public Transform Transform { get; }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            }

            if (layer != value)
            {
                layer = value;
                LayerChanged?.Invoke();
            }
        }
    }

    /// <summary>Raised when the layer changes (colliders refresh their categories).</summary>
    internal event Action? LayerChanged;

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    public IReadOnlyList<Component> Components => components;

    public override string ToString() => Name;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Adds a component; on an active object its Awake and OnEnable run at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("Cannot add a component to a destroyed object.");
        }

        if (component.GameObjectOrNull is not null)
        {
            throw new InvalidOperationException("The component already belongs to an object.");
        }

        component.Attach(this);
        components.Add(component);
        if (activeInHierarchy)
        {
            Engine.ActivateComponent(component);
        }

        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of the type on this object or, failing that, on its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        T? found = GetComponent<T>();
        if (found is not null)
        {
            return found;
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Sets the object's own active flag. Turning the effective state on runs Awake (once) and
    /// OnEnable at once; turning it off runs OnDisable at once and ends the components' routines.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || ActiveSelf == value)
        {
            return;
        }

        ActiveSelf = value;
        bool parentActive = Transform.Parent is null ? Engine.HasObject(this) : Transform.Parent.GameObject.activeInHierarchy;
        UpdateHierarchyState(parentActive);
    }

    internal void OnParentChanged(bool wasActive)
    {
        bool parentActive = Transform.Parent is null ? Engine.HasObject(this) : Transform.Parent.GameObject.activeInHierarchy;
        if (wasActive != (ActiveSelf && parentActive))
        {
            UpdateHierarchyState(parentActive);
        }
    }

    /// <summary>Brings the effective state in line after the own flag or a parent changed.</summary>
    internal void UpdateHierarchyState(bool parentActive)
    {
        bool shouldBeActive = ActiveSelf && parentActive && !IsDestroyed;
        if (shouldBeActive == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = shouldBeActive;
        if (shouldBeActive)
        {
            // parents first, so a child's Awake can find what its parent set up
            for (int i = 0; i < components.Count; i++)
            {
                if (activeInHierarchy)
                {
                    Engine.ActivateComponent(components[i]);
                }
            }

            for (int i = 0; i < Transform.ChildCount && activeInHierarchy; i++)
            {
                Transform.GetChild(i).GameObject.UpdateHierarchyState(true);
            }
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
            {
                Engine.DeactivateComponent(components[i], objectDeactivated: true);
            }

            for (int i = 0; i < Transform.ChildCount; i++)
            {
                Transform.GetChild(i).GameObject.UpdateHierarchyState(false);
            }
        }
    }

    internal void ForceInactive() => activeInHierarchy = false;

    internal void SetActiveFlagSilently(bool value) => ActiveSelf = value;

    internal void RemoveComponentFromList(Component component) => components.Remove(component);
}
