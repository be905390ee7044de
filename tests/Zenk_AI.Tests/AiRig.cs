using Zenk_Tools.AI;
using AiAction = Zenk_Tools.AI.Action;

namespace Zenk_AI.Tests;

/// <summary>A character with a controller on a walkable floor, built in code; the pieces tests need are public.</summary>
public sealed class AiRig
{
    public readonly TestWorld W = new();
    public readonly SceneObject Character;
    public readonly StateController C;
    public readonly SceneObject Player;
    public readonly Transform Centre;

    public AiRig(bool agent = false, bool floor = true)
    {
        // Tests step in large frames to count in round numbers.
        W.Time.MaxDelta = 1f;
        if (floor)
        {
            var surface = W.Add<NavSurface>("Floor");
            surface.Size = new Vec2(40, 40);
        }
        Player = W.World.CreateObject("Player");
        Player.Transform.Position = new Vec3(0, 0, 20);
        Centre = W.World.CreateObject("Centre", Player.Transform).Transform;
        Character = W.World.CreateObject("Character");
        if (agent) Character.AddComponent<NavAgent>();
        C = Character.AddComponent<StateController>();
        C.Player = Player;
        C.PlayerCenterPosition = Centre;
        C.navMeshAgent = Character.Get<NavAgent>();
        C.remainState = Asset<State>("Remain");
    }

    public NavAgent Agent => C.navMeshAgent!;

    public static T Asset<T>(string name) where T : DataAsset, new() => new() { AssetName = name };

    public static State StateOf(string name, AiAction[]? actions = null, AiAction[]? once = null, params Transition[] transitions) =>
        new() { AssetName = name, actions = actions ?? [], ActionOnce = once ?? [], transitions = transitions };

    public static Transition To(Decision d, State? whenTrue, State? whenFalse) => new() { decision = d, trueState = whenTrue, falseState = whenFalse };

    /// <summary>An animator playing a controller of one layer whose states have the given names, tags and lengths.</summary>
    public Animator AddAnimator(Action<AnimationController, AnimatorStateMachine> build)
    {
        var ctrl = new AnimationController { AssetName = "anim/Test" };
        build(ctrl, ctrl.AddLayer("Base"));
        var a = Character.AddComponent<Animator>();
        a.Controller = ctrl;
        C.Anim = a;
        return a;
    }
}

/// <summary>Counts its runs and remembers the controller's state at each.</summary>
public sealed class Probe : AiAction
{
    [NotLevelData] public readonly List<(int Frame, string State)> Runs = new();

    [NotLevelData] public System.Action<StateController>? Then;

    public override void Act(StateController controller)
    {
        Runs.Add((controller.Time.FrameCount, controller.CurrentStateName));
        Then?.Invoke(controller);
    }
}

/// <summary>Answers what it is told and counts the questions.</summary>
public sealed class Answer : Decision
{
    public bool Value;
    [NotLevelData] public int Asked;

    [NotLevelData] public System.Func<StateController, bool>? By;

    public override bool Decide(StateController controller)
    {
        Asked++;
        return By?.Invoke(controller) ?? Value;
    }
}
