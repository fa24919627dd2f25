using RecoilTide.Platform;

namespace RecoilTide.Core;

/// <summary>
/// One named pool: the inactive objects given back, on a stack (last in, first out), and the template
/// copied when the stack is empty. Pools never destroy objects and have no upper size.
/// </summary>
public sealed class Pool
{
    /// <summary>The pool's name, the key callers use.</summary>
    public string objectName;

    /// <summary>Copied when there is nothing to hand out.</summary>
    public Prefab instantiableObject;

    /// <summary>Objects given back and not yet handed out again; every one inactive, each at most once.</summary>
    public Stack<GameObject> inactiveObjects = new();

    private Engine? scene;

    public Pool(string objectName, Prefab instantiableObject)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(instantiableObject);
        this.objectName = objectName;
        this.instantiableObject = instantiableObject;
    }

    /// <summary>Starts the pool empty, making its copies in <paramref name="engine"/>'s scene.</summary>
    public void Init(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        scene = engine;
        inactiveObjects = new Stack<GameObject>();
    }

    /// <summary>The most recently returned object, still inactive, or else a new copy of the template
    /// with the template's own active state, position and rotation. Null only before <see cref="Init"/>.</summary>
    public GameObject? Get()
    {
        while (inactiveObjects.Count > 0)
        {
            GameObject top = inactiveObjects.Pop();

            // an object destroyed while it sat here (by a stray Destroy) must never be handed out again
            if (!top.IsDestroyed)
            {
                return top;
            }
        }

        if (scene is null)
        {
            Log.Error("Pool/Get: Pool " + objectName + " has no scene to copy its template into");
            return null;
        }

        return scene.Instantiate(instantiableObject);
    }

    /// <summary>Deactivates <paramref name="g"/> and puts it on the stack, unless it is there already.</summary>
    public void Return(GameObject g)
    {
        int id = g.InstanceId;
        foreach (GameObject waiting in inactiveObjects)
        {
            if (waiting.InstanceId == id)
            {
                Log.Info("Pool/Return: Duplicate already in stack");
                return;
            }
        }

        g.SetActive(false);
        inactiveObjects.Push(g);
    }
}
