namespace RecoilTide.Platform;

/// <summary>The frame loop: input, starts, fixed steps, updates, routines, systems, late updates; after drawing, end-of-frame waits and destroys.</summary>
public sealed partial class Engine
{
    /// <summary>One whole frame, for hosts that draw nothing.</summary>
    public void Frame(float deltaTime)
    {
        Update(deltaTime);
        EndFrame();
    }

    /// <summary>Everything of a frame up to drawing.</summary>
    public void Update(float deltaTime)
    {
        if (inFrame)
        {
            throw new InvalidOperationException("A frame is already running.");
        }

        inFrame = true;
        Time.DeltaTime = deltaTime;
        Time.Time += deltaTime;
        Time.FrameCount++;

        for (int i = 0; i < systems.Count; i++)
        {
            RunSystem(systems[i], SystemHook.OnFrameStart, 0f);
        }

        RunStarts();
        RunFixedSteps(deltaTime);
        Walk(updates, CallKind.Update);
        Routines.RunFramePhase();
        Invokes.Run();
        for (int i = 0; i < systems.Count; i++)
        {
            RunSystem(systems[i], SystemHook.OnAfterUpdate, deltaTime);
        }

        Walk(lateUpdates, CallKind.LateUpdate);
        for (int i = 0; i < systems.Count; i++)
        {
            RunSystem(systems[i], SystemHook.OnLateFrame, deltaTime);
        }
    }

    /// <summary>After drawing: end-of-frame waits, queued destroys, a requested reload.</summary>
    public void EndFrame()
    {
        Routines.RunEndOfFramePhase();
        FlushDestroys();
        for (int i = 0; i < systems.Count; i++)
        {
            RunSystem(systems[i], SystemHook.OnFrameEnd, 0f);
        }

        inFrame = false;
        if (reloadRequested)
        {
            reloadRequested = false;
            ReloadNow();
        }
    }

    private void RunStarts()
    {
        // a Start may enable more components; they start in the same pass
        int guard = 0;
        while (pendingStarts.Count > 0 && guard++ < 64)
        {
            startWalk.AddRange(pendingStarts);
            pendingStarts.Clear();
            for (int i = 0; i < startWalk.Count; i++)
            {
                Component c = startWalk[i];
                c.StartPending = false;
                if (c.Started || !c.Live || c.IsDestroyed)
                {
                    continue;
                }

                c.Started = true;
                Call(c, CallKind.Start);
                if (c.Live)
                {
                    AddToLists(c);
                }
            }

            startWalk.Clear();
        }
    }

    private void RunFixedSteps(float deltaTime)
    {
        fixedAccumulator += deltaTime;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        // the tolerance absorbs float durations that sum to just under a whole step (300 frames of
        // 1/300 s must hold 60 steps of 1/60 s), as the routine waits do
        while (fixedAccumulator + 1e-6 >= step)
        {
            if (steps == GameTime.MaxFixedStepsPerFrame)
            {
                fixedAccumulator = 0;
                break;
            }

            fixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            Time.FixedStepCount++;
            Walk(fixedUpdates, CallKind.FixedUpdate);
            for (int i = 0; i < systems.Count; i++)
            {
                RunSystem(systems[i], SystemHook.OnFixedStep, step);
            }

            Routines.RunFixedPhase();
            Time.InFixedStep = false;
        }
    }

    private static void Walk(HotList list, CallKind kind)
    {
        list.BeginWalk();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                Component? c = list[i];
                if (c is not null && c.Live)
                {
                    Call(c, kind);
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    private void FlushDestroys()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            DestroyImmediate(destroyQueue[i]);
        }

        destroyQueue.Clear();
    }
}
