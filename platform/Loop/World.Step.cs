namespace Runner.Platform;

public sealed partial class World
{
    /// <summary>True between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Runs one whole frame of dt real seconds.</summary>
    public void Step(float dt)
    {
        BeginFrame(dt);
        EndFrame();
    }

    /// <summary>Runs frames of dt seconds.</summary>
    public void Step(float dt, int frames)
    {
        for (var i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Everything up to drawing: clock, input, creations, physics, first-frame calls, updates, late calls and services.</summary>
    public void BeginFrame(float dt)
    {
        if (InFrame) throw new InvalidOperationException("The previous frame has not ended.");
        InFrame = true;

        // 1. clock and input
        Time.Advance(dt);
        Pointer.Sample();

        // 2. objects built since the last frame
        Lifecycle.RunPendingCreations();

        // 3. physics steps
        RunFixedSteps();

        // 4. first-frame calls
        Lifecycle.RunStarts();

        // 5. per-frame calls, routines, delayed calls
        RunUpdates();
        Routines.RunFrame();
        Calls.Run();

        // 6. late calls and late services
        RunLateUpdates();
        for (var i = 0; i < _lateServices.Count; i++) _lateServices[i].OnLateFrame();
    }

    /// <summary>After drawing: end-of-frame routines, destructions and a requested scene load.</summary>
    public void EndFrame()
    {
        if (!InFrame) throw new InvalidOperationException("No frame is running.");
        Routines.RunEndOfFrame();
        for (var i = 0; i < _services.Count; i++) _services[i].OnEndOfFrame();
        Lifecycle.RunDestructions();
        InFrame = false;
        SceneLoader.RunPending();
    }

    private void RunFixedSteps()
    {
        var time = Time;
        var steps = 0;
        while (time.Accumulator >= time.FixedDelta - 1e-7 && steps < time.MaxStepsPerFrame)
        {
            time.Accumulator -= time.FixedDelta;
            time.FixedElapsed += time.FixedDelta;
            time.InFixedStep = true;
            Pointer.BeginStep();
            DrawnPoses.BeginStep();
            RunFixedCalls();
            for (var i = 0; i < _services.Count; i++) _services[i].OnFixedStep();
            Routines.RunFixed();
            DrawnPoses.EndStep();
            Pointer.EndStep();
            time.InFixedStep = false;
            steps++;
        }
        // A long stall drops the steps it could not run instead of spiralling.
        if (steps == time.MaxStepsPerFrame && time.Accumulator > time.FixedDelta) time.Accumulator = 0;
        DrawnPoses.SetFraction(time.Accumulator / time.FixedDelta);
    }

    private void RunFixedCalls()
    {
        var list = Lifecycle.Fixed;
        list.BeginIteration();
        var n = list.Count;
        var i = 0;
        // The guard sits outside the hot loop; after a fault the loop resumes with the next behaviour.
        while (i < n)
        {
            try
            {
                for (; i < n; i++) list[i]?.OnFixedStep();
            }
            catch (Exception e)
            {
                Log.Exception(e, list[i], nameof(SceneBehaviour.OnFixedStep));
                i++;
            }
        }
        list.EndIteration();
    }

    private void RunUpdates()
    {
        var list = Lifecycle.Update;
        list.BeginIteration();
        var n = list.Count;
        var i = 0;
        // The guard sits outside the hot loop; after a fault the loop resumes with the next behaviour.
        while (i < n)
        {
            try
            {
                for (; i < n; i++) list[i]?.OnUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e, list[i], nameof(SceneBehaviour.OnUpdate));
                i++;
            }
        }
        list.EndIteration();
    }

    private void RunLateUpdates()
    {
        var list = Lifecycle.Late;
        list.BeginIteration();
        var n = list.Count;
        var i = 0;
        // The guard sits outside the hot loop; after a fault the loop resumes with the next behaviour.
        while (i < n)
        {
            try
            {
                for (; i < n; i++) list[i]?.OnLateUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e, list[i], nameof(SceneBehaviour.OnLateUpdate));
                i++;
            }
        }
        list.EndIteration();
    }

    /// <summary>Tells every live behaviour that the app was paused or resumed.</summary>
    public void SetAppPaused(bool paused)
    {
        foreach (var o in Scene.Walk())
        {
            if (!o.IsActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is SceneBehaviour { Live: true } b && b.TypeInfo.AppPause)
                {
                    try { b.OnAppPause(paused); }
                    catch (Exception e) { Log.Exception(e, b, nameof(SceneBehaviour.OnAppPause)); }
                }
        }
    }

    /// <summary>Lets every live behaviour draw its debug shapes.</summary>
    public void DrawShapes(IShapeDrawer shapes)
    {
        foreach (var o in Scene.Walk())
        {
            if (!o.IsActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is SceneBehaviour { Live: true } b && b.TypeInfo.DrawShapes)
                {
                    try { b.OnDrawShapes(shapes); }
                    catch (Exception e) { Log.Exception(e, b, nameof(SceneBehaviour.OnDrawShapes)); }
                }
        }
    }
}
