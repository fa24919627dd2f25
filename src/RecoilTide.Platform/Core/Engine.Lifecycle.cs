/*
 * Moves a component between idle and live, tracked by its Awoken, Live, StartPending and Started
 * flags. Activation runs Awake once, then OnEnable, and either queues a first Start or, if Start
 * already ran, puts the component back on the step lists that the frame loop walks. Deactivation
 * takes it off those lists and runs OnDisable. A callback may itself disable or destroy the
 * component, so flags are set before the call and tested again after it.
 */
namespace RecoilTide.Platform;

/// <summary>A component's way into and out of the frame (awake, enable, start, disable) and the guarded calls into components and systems: one fault is logged and the frame goes on.</summary>
public sealed partial class Engine
{
    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, CallKind.Awake);
            // If Awake switched the object off or destroyed it, activation ends here; Awoken stays
            // true, so a later activation goes straight on to OnEnable.
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        // A disabled component still gets its Awake but stops here. Live can already be true when
        // Awake turned Enabled off and on again, because the setter re-enters this method.
        if (!c.Enabled || c.Live)
        {
            return;
        }

        c.Live = true;
        Call(c, CallKind.OnEnable);
        if (!c.Live)
        {
            return;
        }

        if (c.Started)
        {
            AddToLists(c);
        }
        else if (!c.StartPending)
        {
            // Switching off and on before the start pass leaves the component queued, and this
            // flag prevents a second entry.
            c.StartPending = true;
            pendingStarts.Add(c);
        }
    }

    internal void DeactivateComponent(Component c, bool objectDeactivated)
    {
        // Turning off just the component's own switch passes false, so its routines and invokes
        // carry on. This precedes the Live test so that a disabled component on a deactivated
        // object loses them too.
        if (objectDeactivated)
        {
            StopRoutines(c);
        }

        if (!c.Live)
        {
            return;
        }

        c.Live = false;
        RemoveFromLists(c);
        Call(c, CallKind.OnDisable);
    }

    private void StopRoutines(Component c)
    {
        RoutineScheduler.StopAll(c);
        Invokes.CancelAll(c);
    }

    private void AddToLists(Component c)
    {
        // Steps holds the overridden steps as bits: Update and LateUpdate give 1 + 4 = 5, which
        // joins two lists and skips fixedUpdates.
        StepMask steps = c.Steps;
        if ((steps & StepMask.Update) != 0)
        {
            updates.Add(c);
        }

        if ((steps & StepMask.FixedUpdate) != 0)
        {
            fixedUpdates.Add(c);
        }

        if ((steps & StepMask.LateUpdate) != 0)
        {
            lateUpdates.Add(c);
        }
    }

    private void RemoveFromLists(Component c)
    {
        updates.Remove(c);
        fixedUpdates.Remove(c);
        lateUpdates.Remove(c);
    }

    private static void Call(Component c, CallKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallKind.Awake: c.Awake(); break;
                case CallKind.OnEnable: c.OnEnable(); break;
                case CallKind.Start: c.Start(); break;
                case CallKind.Update: c.Update(); break;
                case CallKind.FixedUpdate: c.FixedUpdate(); break;
                case CallKind.LateUpdate: c.LateUpdate(); break;
                case CallKind.OnDisable: c.OnDisable(); break;
                case CallKind.OnDestroy: c.OnDestroy(); break;
                case CallKind.PauseOn: c.OnApplicationPause(true); break;
                case CallKind.PauseOff: c.OnApplicationPause(false); break;
                case CallKind.Quit: c.OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            // one faulty component must not stop the frame for the others
            Log.Exception(c.GetType().Name + "/" + kind, e);
        }
    }

    /// <summary>
    /// The hooks that take no duration ignore seconds, and callers pass 0 for them.
    /// </summary>
    private static void RunSystem(EngineSystem system, SystemHook hook, float seconds)
    {
        try
        {
            switch (hook)
            {
                case SystemHook.OnFrameStart: system.OnFrameStart(); break;
                case SystemHook.OnFixedStep: system.OnFixedStep(seconds); break;
                case SystemHook.OnAfterUpdate: system.OnAfterUpdate(seconds); break;
                case SystemHook.OnLateFrame: system.OnLateFrame(seconds); break;
                case SystemHook.OnFrameEnd: system.OnFrameEnd(); break;
                case SystemHook.OnSceneUnload: system.OnSceneUnload(); break;
            }
        }
        catch (Exception e)
        {
            // a fault in one service must not leave the frame half run, or every later frame refuses to start
            Log.Exception(system.GetType().Name + "/" + hook, e);
        }
    }

    private enum SystemHook
    {
        OnFrameStart,
        OnFixedStep,
        OnAfterUpdate,
        OnLateFrame,
        OnFrameEnd,
        OnSceneUnload,
    }

    /// <summary>
    /// The member name ends up in the fault log after the component's type name, as in "/PauseOn".
    /// </summary>
    private enum CallKind
    {
        Awake,
        OnEnable,
        Start,
        Update,
        FixedUpdate,
        LateUpdate,
        OnDisable,
        OnDestroy,
        PauseOn,
        PauseOff,
        Quit,
    }
}
