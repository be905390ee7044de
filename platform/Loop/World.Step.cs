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
            // The step's moment within the frame: what is left in the accumulator after it lies past it.
            var frame = time.FrameDelta;
            Pointer.BeginStep(frame > 0f ? (float)(1.0 - time.Accumulator / frame) : 1f);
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

    private void RunFixedCalls() => RunPhase<FixedPhase>(Lifecycle.Fixed);

    private void RunUpdates() => RunPhase<UpdatePhase>(Lifecycle.Update);

    private void RunLateUpdates() => RunPhase<LatePhase>(Lifecycle.Late);

    /// <summary>
    /// Calls one per-frame method on every behaviour of the list, in order. The guard sits outside the hot loop;
    /// after a fault the loop resumes with the next behaviour. The phase is a struct type argument, so each phase
    /// gets its own compiled loop with a direct call and nothing allocated.
    /// </summary>
    private void RunPhase<TPhase>(BehaviourList list) where TPhase : struct, IFramePhase
    {
        list.BeginIteration();
        var n = list.Count;
        var i = 0;
        while (i < n)
        {
            try
            {
                for (; i < n; i++)
                    if (list[i] is { } b) TPhase.Call(b);
            }
            catch (Exception e)
            {
                Log.Exception(e, list[i], TPhase.Name);
                i++;
            }
        }
        list.EndIteration();
    }

    private interface IFramePhase
    {
        static abstract string Name { get; }

        static abstract void Call(SceneBehaviour b);
    }

    private readonly struct FixedPhase : IFramePhase
    {
        public static string Name => nameof(SceneBehaviour.OnFixedStep);

        public static void Call(SceneBehaviour b) => b.OnFixedStep();
    }

    private readonly struct UpdatePhase : IFramePhase
    {
        public static string Name => nameof(SceneBehaviour.OnUpdate);

        public static void Call(SceneBehaviour b) => b.OnUpdate();
    }

    private readonly struct LatePhase : IFramePhase
    {
        public static string Name => nameof(SceneBehaviour.OnLateUpdate);

        public static void Call(SceneBehaviour b) => b.OnLateUpdate();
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
