/*
 * Runs a full attack loop loaded from YAML and checks its timing to the frame. The Attack state
 * fires the Kick trigger; the animator plays Kick, and its hook reports the end to the controller,
 * which moves to Rest. Rest shoots until its wait is over and leads back to Attack. The test steps
 * the world, notes the frame of each state change and compares the gaps, so the order of animator
 * and controller within a frame matters to its numbers.
 */
using Zenk_Tools.AI;

namespace Zenk_AI.Tests.StateMachine;

/// <summary>An attack loop in level data: a random trigger, the animation's end reported by its hook, shots, a wait.</summary>
public class AttackCycleTests
{
    /// <summary>
    /// The state assets name each other by path: Attack leaves through KickOver to Rest, and Rest
    /// leaves through Wait to Attack. Their false branch is Remain, the controller's remainState,
    /// which means staying put. Remain itself has no actions or transitions and is never entered.
    /// </summary>
    private static readonly (string, string)[] Files =
    [
        ("prefabs/Bullet.prefab.yaml", "name: Bullet\ncomponents:\n  - type: RigidBody\n    UsesGravity: false\n  - type: SphereCollider\n    Radius: 0.1\n"),
        ("assets/anim/Finish.asset.yaml", "type: FinishAnim\nStateMachineName: Kick\n"),
        ("assets/anim/Enemy.asset.yaml", """
            type: AnimationController
            Parameters:
              - { Name: Kick, Type: Trigger }
              - { Name: RandomDamage, Type: Int }
            Layers:
              - Name: Base
                StateMachine:
                  DefaultState: Idle
                  States:
                    - Name: Idle
                      Loop: true
                      Transitions:
                        - To: Kick
                          Conditions: [{ Parameter: Kick, Mode: If }]
                    - Name: Kick
                      Tag: Kick
                      Length: 0.5
                      Hooks: [asset:anim/Finish]
                      Transitions:
                        - { To: Idle, HasExitTime: true, ExitTime: 1 }
            """),
        ("assets/ai/Remain.asset.yaml", "type: State\n"),
        ("assets/ai/Attack.asset.yaml", """
            type: State
            actions: [asset:ai/Kick]
            transitions:
              - { decision: asset:ai/KickOver, trueState: asset:ai/Rest, falseState: asset:ai/Remain }
            """),
        ("assets/ai/Rest.asset.yaml", """
            type: State
            actions: [asset:ai/Fire]
            transitions:
              - { decision: asset:ai/Wait, trueState: asset:ai/Attack, falseState: asset:ai/Remain }
            """),
        ("assets/ai/Kick.asset.yaml", "type: AnimAction\nAnimName: [Kick]\n"),
        ("assets/ai/KickOver.asset.yaml", "type: AnimFinishCheckDecision\n"),
        ("assets/ai/Fire.asset.yaml", "type: FireAction\nFireObject: prefab:Bullet\nFireSpeed: [1, 1]\nFireOffset: 0.25\n"),
        ("assets/ai/Wait.asset.yaml", "type: WaitTime\nWaitTimer: 1\n"),
        ("scenes/Range.scene.yaml", """
            objects:
              - name: Player
                position: [0, 0, 10]
              - name: Enemy
                components:
                  - type: Animator
                    Controller: asset:anim/Enemy
                  - type: StateController
                    currentstate: asset:ai/Attack
                    remainState: asset:ai/Remain
                    Player: /Player
                    Anim: /Enemy#Animator
                    SpawnDirection: [/Enemy/Muzzle]
                children:
                  - name: Muzzle
                    position: [0, 1, 1]
            """),
    ];

    [Fact]
    public void The_enemy_kicks_rests_after_the_kick_ends_shoots_while_resting_and_kicks_again()
    {
        var w = new TestWorld();
        w.LoadYamlClean(Files);
        var enemy = w.Scene.Find("Enemy")!;
        var c = enemy.Get<StateController>()!;
        var anim = enemy.Get<Animator>()!;
        // At 0.05 s a frame, the kick of 0.5 s takes 10 frames and the wait of 1 s takes 20; the
        // expected gaps below depend on this.
        const float dt = 0.05f;

        w.Step(1, dt);
        // After one frame the controller holds the animator's hook and the hook points back at it;
        // this link is how the end of the kick gets across.
        Assert.Same(c, Assert.Single(c.FinishAnim).controller);
        Assert.Equal("Kick", c.previousAnim);
        w.Step(1, dt);
        // The trigger was set during the first frame, and by the end of the second the animator is
        // in Kick.
        Assert.Equal("Kick", anim.CurrentStateName);

        var changes = new List<(string State, int Frame)>();
        // Stays at -1 if a second change never comes, so the bullet check cannot pass by chance.
        var bulletsAfterFirstRest = -1;
        // These 90 frames end at frame 92, while the fourth change comes at 12 + 21 + 12 + 21 =
        // 66. A fifth falls due at 78, which is why just the first four are compared.
        for (var f = 0; f < 90; f++)
        {
            var before = c.CurrentStateName;
            w.Step(1, dt);
            // The state is compared across each step, so a change is dated with the frame in which
            // it happened.
            if (c.CurrentStateName == before) continue;
            changes.Add((c.CurrentStateName, w.Time.FrameCount));
            // The second change ends the first rest, so the count covers one rest and nothing of
            // the next. Bullets are counted among the scene's root objects.
            if (changes.Count == 2) bulletsAfterFirstRest = w.Scene.Roots.Count(o => o.Name == "Bullet");
        }
        // Kick lasts 0.5 s; its end is reported when the animator leaves it, and the next frame rests.
        Assert.Equal(["ai/Rest", "ai/Attack", "ai/Rest", "ai/Attack"], changes.Select(x => x.State).Take(4));
        Assert.Equal(12, changes[0].Frame);                    // entered Kick late in frame 1, left it 10 frames on
        Assert.Equal(21, changes[1].Frame - changes[0].Frame); // 20 frames counted to 1 s, true on the next
        // An end flag left over from the first kick would send the controller to Rest at once; the
        // same 12 frames show that it starts clean.
        Assert.Equal(12, changes[2].Frame - changes[1].Frame); // the trigger fired anew on re-entry
        Assert.Equal(4, bulletsAfterFirstRest);                // one every 0.25 s of the rest
        Assert.Empty(w.Errors);
    }
}
