using Runner.Platform;

namespace Runner.Testing;

/// <summary>Scenes of many tweens and animators, shared by the allocation tests and the benchmarks.</summary>
public static class AnimationScenes
{
    public sealed class FloatBox
    {
        public float Value;
        public readonly Func<float> Get;
        public readonly Action<float> Set;

        public FloatBox()
        {
            Get = () => Value;
            Set = v => Value = v;
        }
    }

    /// <summary>Endless yoyo tweens of floats, each with an update callback.</summary>
    public static FloatBox[] AddFloatTweens(World world, int count)
    {
        var tweens = world.GetService<TweenService>();
        tweens.Warm(count);
        var boxes = new FloatBox[count];
        var updates = 0;
        Action onUpdate = () => updates++;
        for (var i = 0; i < count; i++)
        {
            var b = boxes[i] = new FloatBox();
            tweens.To(b.Get, b.Set, 1f + i % 7, 0.5f + i % 5 * 0.25f)
                .SetEase((Ease)(1 + i % 35))
                .SetLoops(-1, (LoopType)(i % 3))
                .OnUpdate(onUpdate);
        }
        return boxes;
    }

    /// <summary>A behaviour that keeps its animator cycling: a trigger every few frames, a damped float each frame.</summary>
    public sealed class AnimatorDriver : SceneBehaviour
    {
        public Animator? Target;
        public int Steps;
        private int _frame;

        protected override void OnUpdate()
        {
            _frame++;
            Target!.SetFloat("Walk", (_frame & 64) == 0 ? 1f : 0f, 0.1f, Time.Delta);
            if (_frame % 45 == 0) Target.SetTrigger("Touch");
        }

        /// <summary>Called by the idle clip's event.</summary>
        public void Step() => Steps++;

    }

    /// <summary>A hook with per-animator state, like the ones characters carry.</summary>
    public sealed class SceneCountingHook : StateHook
    {
        public int Enters, Updates;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => Enters++;

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layerIndex) => Updates++;

        public override void OnStateMachineEnter(Animator animator, string machinePath, int layerIndex) =>
            animator.SetInteger("RandomDamage", Enters & 3);
    }

    /// <summary>Idle, a touch reaction inside a sub-state machine, curves on the object and a child, an event per pass.</summary>
    public static AnimationController Controller()
    {
        var c = new AnimationController { AssetName = "bench/Character" };
        c.AddParameter("Touch", AnimatorParameterType.Trigger);
        c.AddParameter("Walk", AnimatorParameterType.Float);
        c.AddParameter("RandomDamage", AnimatorParameterType.Int);
        var root = c.AddLayer("Base");
        var idle = root.AddState("Idle", 1f, loop: true, tag: "Idle");
        idle.Hooks.Add(new SceneCountingHook());
        idle.Clip.AddCurve(AnimatedProperty.PositionY).Key(0f, 0f).Key(0.5f, 0.2f).Key(1f, 0f);
        idle.Clip.AddCurve(AnimatedProperty.RotationY, "Head").Key(0f, -10f).Key(1f, 10f);
        idle.Clip.AddEvent(0.5f, "Step");
        idle.AddTransition("React").When("Touch").Blend(0.1f);
        var react = root.AddStateMachine("React");
        react.Hooks.Add(new SceneCountingHook());
        var touch = react.AddState("Touch", 0.25f, tag: "Touch");
        touch.Clip.AddCurve(AnimatedProperty.ScaleY).Key(0f, 1f).Key(0.125f, 1.3f).Key(0.25f, 1f);
        touch.AddTransition("Exit").AfterExitTime(1f);
        return c;
    }

    public static Animator[] AddAnimators(World world, int count)
    {
        var controller = Controller();
        var result = new Animator[count];
        for (var i = 0; i < count; i++)
        {
            var o = world.CreateObject("Character" + i);
            world.CreateObject("Head", o.Transform);
            var a = o.AddComponent<Animator>();
            a.Controller = controller;
            var d = o.AddComponent<AnimatorDriver>();
            d.Target = a;
            result[i] = a;
        }
        return result;
    }
}
