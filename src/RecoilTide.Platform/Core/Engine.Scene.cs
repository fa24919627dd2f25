namespace RecoilTide.Platform;

/// <summary>Loading, reloading and unloading the scene, and the application's pause and quit, which reach every live component.</summary>
public sealed partial class Engine
{
    /// <summary>Builds the scene with <paramref name="builder"/>, which a reload runs again. Asked
    /// during a frame, the old scene goes and the new one is built when the frame ends.</summary>
    public void LoadScene(Action<Engine> builder)
    {
        sceneBuilder = builder;
        if (inFrame)
        {
            // tearing the scene down mid-walk would pull objects from under the running frame
            reloadRequested = true;
            return;
        }

        if (objects.Count > 0)
        {
            UnloadScene();
        }

        builder(this);
        SceneLoaded?.Invoke();
    }

    /// <summary>Every object is disabled and destroyed, then the scene builder runs again. Asked
    /// during a frame, it happens when the frame ends.</summary>
    public void ReloadScene()
    {
        if (inFrame)
        {
            reloadRequested = true;
        }
        else
        {
            ReloadNow();
        }
    }

    private void ReloadNow()
    {
        UnloadScene();
        if (sceneBuilder is not null)
        {
            sceneBuilder(this);
            SceneLoaded?.Invoke();
        }
    }

    private void UnloadScene()
    {
        // disable everything first, so OnDisable sees a whole scene, then destroy
        foreach (GameObject o in objects.ToArray())
        {
            if (o.Transform.Parent is null && o.ActiveInHierarchy)
            {
                o.SetActive(false);
            }
        }

        // an OnDisable or OnDestroy may make new objects; they go too, so nothing of the old scene lives on
        for (int pass = 0; pass < 8 && objects.Count > 0; pass++)
        {
            foreach (GameObject o in objects.ToArray())
            {
                if (o.Transform.Parent is null)
                {
                    DestroyImmediate(o);
                }
            }
        }

        objects.Clear();
        objectSet.Clear();
        destroyQueue.Clear();
        pendingStarts.Clear();
        updates.Clear();
        fixedUpdates.Clear();
        lateUpdates.Clear();
        Routines.Clear();
        Invokes.Clear();
        fixedAccumulator = 0;
        for (int i = 0; i < systems.Count; i++)
        {
            RunSystem(systems[i], SystemHook.OnSceneUnload, 0f);
        }
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void RaiseApplicationPause(bool paused) => Broadcast(c => Call(c, paused ? CallKind.PauseOn : CallKind.PauseOff));

    /// <summary>The application is about to quit.</summary>
    public void RaiseApplicationQuit() => Broadcast(c => Call(c, CallKind.Quit));

    private void Broadcast(Action<Component> call)
    {
        var snapshot = new List<Component>();
        foreach (GameObject o in objects.ToArray())
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            foreach (Component c in o.Components)
            {
                if (c.Live)
                {
                    snapshot.Add(c);
                }
            }
        }

        foreach (Component c in snapshot)
        {
            if (c.Live)
            {
                call(c);
            }
        }
    }
}
