using System.Numerics;

namespace RecoilTide.Platform;

/// <summary>The scene's objects: making, copying, finding and destroying them.</summary>
public sealed partial class Engine
{
    /// <summary>Makes a new scene object; an active one at the root is live at once.</summary>
    public GameObject CreateObject(string name, Transform? parent = null, bool active = true)
    {
        var obj = new GameObject(this, name);
        if (!active)
        {
            obj.SetActiveFlagSilently(false);
        }

        objects.Add(obj);
        objectSet.Add(obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        obj.UpdateHierarchyState(parent is null || parent.GameObject.ActiveInHierarchy);
        return obj;
    }

    /// <summary>Copies a template: the copy has the template's active state, position and rotation, and no parent.</summary>
    public GameObject Instantiate(Prefab prefab) => prefab.Build(this);

    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation) => prefab.Build(this, position, rotation);

    internal bool HasObject(GameObject obj) => objectSet.Contains(obj);

    /// <summary>The first active object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject o = objects[i];
            if (o.ActiveInHierarchy && o.CompareTag(tag) && !o.DestroyQueued)
            {
                return o;
            }
        }

        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject o = objects[i];
            if (o.ActiveInHierarchy && o.CompareTag(tag) && !o.DestroyQueued)
            {
                results.Add(o);
            }
        }
    }

    /// <summary>The first active object with the name, or null.</summary>
    public GameObject? Find(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject o = objects[i];
            if (o.ActiveInHierarchy && o.Name == name && !o.DestroyQueued)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>The first live component of the type in the scene, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject o = objects[i];
            if (o.ActiveInHierarchy && !o.DestroyQueued && o.GetComponent<T>() is T found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyQueued)
        {
            return;
        }

        obj.DestroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys at once: disable, then OnDestroy of every component, children first.</summary>
    internal void DestroyImmediate(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (obj.ActiveInHierarchy)
        {
            obj.SetActive(false);
            obj.ForceInactive();
        }

        while (obj.Transform.ChildCount > 0)
        {
            Transform child = obj.Transform.GetChild(obj.Transform.ChildCount - 1);
            DestroyImmediate(child.GameObject);
        }

        obj.IsDestroyed = true;
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            Component c = comps[i];
            RemoveFromLists(c);
            StopRoutines(c);
            if (c.Awoken && !c.IsDestroyed)
            {
                Call(c, CallKind.OnDestroy);
            }

            c.IsDestroyed = true;
        }

        obj.Transform.SetParentForDestroy();
        objects.Remove(obj);
        objectSet.Remove(obj);
    }
}
