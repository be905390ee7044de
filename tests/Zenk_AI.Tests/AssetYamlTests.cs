/*
 * Loads level files given as strings into a test world and checks the typed assets that come out.
 * The first test covers data that loads: keys set fields, and the values are read back through
 * properties, often under another name. The second covers a misspelt key, which must come back as
 * an error with its position. An asset is fetched by its path without the assets folder and the
 * file ending, so assets/ai/Anim.asset.yaml is ai/Anim.
 */
using Zenk_Tools.AI;

namespace Zenk_AI.Tests;

/// <summary>Every action, decision and hook field a designer sets, private ones included, comes from level data.</summary>
public class AssetYamlTests
{
    [Fact]
    public void Designer_fields_of_actions_decisions_and_hooks_load_from_level_data()
    {
        var w = new TestWorld();
        // The files refer to one another, so they are loaded in one call. Force names Idle, and
        // Idle is listed after it, so a reference may point to a file further down.
        w.LoadYamlClean(
            ("prefabs/Bullet.prefab.yaml", "name: Bullet\n"),
            ("assets/ai/Anim.asset.yaml", "type: AnimAction\nAnimName: [Kick, Punch]\nAfterCompletedFinishAnim: true\nDamageAnim: true\n"),
            ("assets/ai/Fire.asset.yaml", "type: FireAction\nFireObject: prefab:Bullet\nFireSpeed: [1, 2]\nFireOffset: 0.5\n"),
            ("assets/ai/Move.asset.yaml", "type: MoveAnimAction\nWalk: Forward\nRotate: true\n"),
            ("assets/ai/Patrol.asset.yaml", "type: PatrolWithWaitAction\nWaitTime: [1, 2, 0]\nAgentSpeed: 2\nMotherFlowerActive: true\nMotherFlowerPosDistLimit: [3, 4]\n"),
            ("assets/ai/Force.asset.yaml", "type: ChangeStateAction\nChangeTothisState: asset:ai/Idle\n"),
            ("assets/ai/Idle.asset.yaml", "type: State\nactions: [asset:ai/Move]\nActionOnce: [asset:ai/Anim]\n"),
            ("assets/ai/Full.asset.yaml", "type: ListFullCheckDecision\ncheckHowmanyChar: 3\n"),
            ("assets/ai/Body.asset.yaml", "type: RigidBodyOnOffAction\nIsKinematic: true\nGravity: true\n"),
            ("assets/ai/Stop.asset.yaml", "type: NavMeshIsStop\nIsStopTrue: true\n"),
            ("assets/ai/Speed.asset.yaml", "type: NavMeshSpeedAction\nNavSpeed: 6\n"),
            ("assets/ai/OnOff.asset.yaml", "type: NavOnOffAction\nNavigationAgent: true\n"),
            ("assets/ai/Turn.asset.yaml", "type: NavmeshRotationAction\nNavRotate: true\n"),
            ("assets/anim/Finish.asset.yaml", "type: FinishAnim\nStateMachineName: Hit\nStateMachineExit: true\n"),
            ("assets/anim/Random.asset.yaml", "type: RandomAnim\nMin: 2\nMax: 5\n"),
            ("scenes/Empty.scene.yaml", "objects: []\n"));
        var a = w.World.Assets;

        var anim = a.Get<AnimAction>("ai/Anim")!;
        // The level key is DamageAnim while the property is IsDamageAnim. The keys are what level
        // files depend on, so renaming one breaks existing data.
        Assert.True(anim.IsDamageAnim);
        Assert.Equal(["Kick", "Punch"], anim.Names);
        var fire = a.Get<FireAction>("ai/Fire")!;
        Assert.Equal(new Vec2(1, 2), fire.FireSpeed);
        var patrol = a.Get<PatrolWithWaitAction>("ai/Patrol")!;
        Assert.Equal(new Vec3(1, 2, 0), patrol.WaitTime);
        // Both ways must lead to the same State object. A second copy with equal contents would
        // fail here.
        Assert.Same(a.Get<State>("ai/Idle"), a.Get<ChangeStateAction>("ai/Force")!.Target);
        // The key checkHowmanyChar is read back as Count.
        Assert.Equal(3, a.Get<ListFullCheckDecision>("ai/Full")!.Count);
        Assert.True(a.Get<NavMeshIsStop>("ai/Stop")!.Stop);
        Assert.Equal(6f, a.Get<NavMeshSpeedAction>("ai/Speed")!.Speed);
        Assert.True(a.Get<NavOnOffAction>("ai/OnOff")!.On);
        Assert.True(a.Get<NavmeshRotationAction>("ai/Turn")!.Rotate);
        var finish = a.Get<FinishAnim>("anim/Finish")!;
        Assert.Equal("Hit", finish.WatchedState);
        // StateMachineExit in the data turns on the mode in which the hook ignores the exits of
        // single states.
        Assert.True(finish.SubMachineMode);
        Assert.Equal(5, a.Get<RandomAnim>("anim/Random")!.Max);

        // The private fields act as set: the anim action's names, the body switch's flags.
        var rig = new AiRig();
        // The rig has no rigid body of its own, so one is added and handed to the controller
        // before the action runs.
        rig.C.rb = rig.Character.AddComponent<RigidBody>();
        // The action was loaded in one world and acts on a controller from another, because it
        // reaches the body through the controller it is given.
        a.Get<RigidBodyOnOffAction>("ai/Body")!.Act(rig.C);
        Assert.True(rig.C.rb.IsKinematic && rig.C.rb.UsesGravity);
    }

    [Fact]
    public void A_misspelt_field_is_reported_with_its_place()
    {
        var w = new TestWorld();
        // Errors are returned as a list instead of being thrown, so the test can look at them.
        var errors = w.LoadYaml(
            ("assets/ai/Wait.asset.yaml", "type: WaitTime\nWaitTimr: 2\n"),
            ("scenes/Empty.scene.yaml", "objects: []\n"));
        // One misspelt key must give exactly one error; a second, follow-up error would fail here.
        var e = Assert.Single(errors);
        Assert.Contains("ai/Wait.asset.yaml:2:1", e.ToString());
        // WaitTimer does not occur in the file, so the message must take the name from the type's
        // own fields.
        Assert.Contains("WaitTimer", e.ToString());
    }
}
