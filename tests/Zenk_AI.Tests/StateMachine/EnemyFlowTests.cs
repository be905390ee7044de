/*
 * Builds a small arena and an enemy's AI graph from YAML text, loads it into a TestWorld and
 * drives it frame by frame with Step and Run. The same Files table feeds all the tests; each makes
 * its own world, so nothing carries over between them. Two tests look at the load itself: one
 * spoils a reference and expects an error, the other expects a clean load with no animator. The
 * other two move the player and the friend about and read the state, waypoint index and agent
 * after each step, so the order of moves and steps matters.
 */
using Zenk_Tools.AI;
using AiAction = Zenk_Tools.AI.Action;

namespace Zenk_AI.Tests.StateMachine;

/// <summary>An enemy built wholly in level data: patrol with waits, sight with a clear line, chase, a hit, death.</summary>
public class EnemyFlowTests
{
    /// <summary>Records, for every run, the frame and the state the controller was in.</summary>
    public sealed class FlowProbe : AiAction
    {
        /// <summary>
        /// Each probe asset holds its own list, so DeadOnce and DeadEveryFrame can be told apart
        /// though they share this type.
        /// </summary>
        [NotLevelData] public List<(int Frame, string State, string Previous)> Runs = new();

        /// <summary>
        /// The previous state's name is read null-safely: a run before any change of state is
        /// recorded with an empty string instead of throwing.
        /// </summary>
        public override void Act(StateController controller) =>
            Runs.Add((controller.Time.FrameCount, controller.CurrentStateName, controller.previousState?.AssetName ?? ""));
    }

    /// <summary>
    /// A reference such as asset:ai/Patrol names the path under assets/ without its .asset.yaml
    /// ending, and that is also the name the tests compare states by. Patrol and Chase list Dead
    /// before their distance check. Sight needs less than 6 units and losing the player more than
    /// 12, so between the two neither distance alone changes the state. The player starts at z =
    /// 30, out of reach of both, and Friend starts inactive, so it blocks nothing until a test
    /// turns it on.
    /// </summary>
    private static readonly (string, string)[] Files =
    [
        ("assets/Difficulty.asset.yaml", "type: Zenk_Diffuculty\nGameDifficulty: 1\nEasy: 1\n"),
        ("assets/Sword.asset.yaml", "type: Zenk_Weapon\nAttack: 200\n"),
        ("assets/ai/Remain.asset.yaml", "type: State\n"),
        ("assets/ai/Patrol.asset.yaml", """
            type: State
            DeveloperDescription: devriye
            actions: [asset:ai/actions/Patrol]
            transitions:
              - { decision: asset:ai/decisions/Dead, trueState: asset:ai/Dead, falseState: asset:ai/Remain }
              - { decision: asset:ai/decisions/Sees, trueState: asset:ai/Chase, falseState: asset:ai/Remain }
            """),
        ("assets/ai/Chase.asset.yaml", """
            type: State
            sceneGizmoColor: "#ff0000"
            actions: [asset:ai/actions/Chase]
            transitions:
              - { decision: asset:ai/decisions/Dead, trueState: asset:ai/Dead, falseState: asset:ai/Remain }
              - { decision: asset:ai/decisions/Lost, trueState: asset:ai/Patrol, falseState: asset:ai/Remain }
            """),
        ("assets/ai/Dead.asset.yaml", """
            type: State
            actions: [asset:ai/actions/DeadEveryFrame]
            ActionOnce: [asset:ai/actions/Idle, asset:ai/actions/NavOff, asset:ai/actions/DeadOnce]
            """),
        ("assets/ai/actions/Patrol.asset.yaml", "type: PatrolWithWaitAction\nWaitTime: [1, 1, 0]\nAgentSpeed: 4\n"),
        ("assets/ai/actions/Chase.asset.yaml", "type: ChaseAction\nChaseSpeed: 3\n"),
        ("assets/ai/actions/Idle.asset.yaml", "type: IdleAction\n"),
        ("assets/ai/actions/NavOff.asset.yaml", "type: NavOnOffAction\nNavigationAgent: false\n"),
        ("assets/ai/actions/DeadOnce.asset.yaml", "type: EnemyFlowTests.FlowProbe\n"),
        ("assets/ai/actions/DeadEveryFrame.asset.yaml", "type: EnemyFlowTests.FlowProbe\n"),
        ("assets/ai/decisions/Dead.asset.yaml", "type: DeadDecision\n"),
        ("assets/ai/decisions/Sees.asset.yaml", "type: DistanceLower\nLowerDistance: 6\nFriendlyLayer: [8]\n"),
        ("assets/ai/decisions/Lost.asset.yaml", "type: DistanceGreater\nGreaterDistance: 12\n"),
        ("scenes/Arena.scene.yaml", """
            objects:
              - name: Floor
                components:
                  - type: NavSurface
                    Size: [40, 40]
                    CellSize: 0.5
              - name: W0
                position: [-5, 0, 0]
              - name: W1
                position: [5, 0, 0]
              - name: Player
                position: [0, 0, 30]
                children:
                  - name: Centre
                    position: [0, 1, 0]
              - name: Friend
                layer: 8
                active: false
                position: [0, 1, 2]
                components:
                  - type: BoxCollider
                    Size: [4, 2, 0.5]
              - name: Sword
                components:
                  - type: Zenk_WeaponSelect
                    Weapon: asset:Sword
              - name: Enemy
                components:
                  - type: NavAgent
                  - type: Zenk_Health
                    Max: 100
                    Diffuculty: asset:Difficulty
                  - type: Zenk_Damageble
                    health: /Enemy#Zenk_Health
                    MultiplyDamage: 1
                  - type: StateController
                    currentstate: asset:ai/Patrol
                    remainState: asset:ai/Remain
                    Player: /Player
                    PlayerCenterPosition: /Player/Centre
                    LineCastPosition: /Enemy/Eyes
                    Health: /Enemy#Zenk_Health
                    navMeshAgent: /Enemy#NavAgent
                    wayPointList: [/W0, /W1]
                children:
                  - name: Eyes
                    position: [0, 1, 0]
            """),
    ];

    /// <summary>
    /// Each row gives the scene line to spoil, the field the error must name, and the state and
    /// step it must blame. Dead and distance checks sit in Chase as well, but the expected message
    /// names Patrol.
    /// </summary>
    [Theory]
    // A reference the graph's steps play with, left out: the first state met that uses it is named.
    [InlineData("navMeshAgent: /Enemy#NavAgent", "navMeshAgent", "'ai/Patrol' plays PatrolWithWaitAction")]
    [InlineData("Health: /Enemy#Zenk_Health", "Health", "'ai/Patrol' plays DeadDecision")]
    [InlineData("LineCastPosition: /Enemy/Eyes", "LineCastPosition", "'ai/Patrol' plays DistanceLower")]
    [InlineData("PlayerCenterPosition: /Player/Centre", "PlayerCenterPosition", "'ai/Patrol' plays DistanceLower")]
    public void A_controller_without_a_reference_its_states_play_with_is_refused(string line, string field, string where)
    {
        // The line is swapped for another key at the same indentation, so the YAML stays well
        // formed and just the reference goes missing. Replace is case-sensitive: the Health row
        // leaves the lower-case health line of Zenk_Damageble alone, which keeps the failure to
        // one component.
        var files = Files.Select(f => f.Item1 == "scenes/Arena.scene.yaml" ? (f.Item1, f.Item2.Replace(line, "RandomWaitTimer: [0, 0]")) : f).ToArray();
        var errors = new TestWorld().LoadYaml(files).Select(e => e.ToString()).ToList();
        // One missing reference must give one error, even when several steps of the graph use the
        // field.
        var e = Assert.Single(errors);
        Assert.EndsWith($": StateController needs its {field}: state {where}, which uses it", e);
        // The message has to point at the scene, where the reference is set, and not at the state
        // asset that needs it.
        Assert.StartsWith("scenes/Arena.scene.yaml:", e);
    }

    [Fact]
    public void A_controller_whose_states_never_animate_needs_no_animator()
    {
        // Checks the fixture first: if someone gave the scene an Anim reference, the clean load
        // below would prove nothing.
        Assert.DoesNotContain("Anim:", Files.Single(f => f.Item1 == "scenes/Arena.scene.yaml").Item2);
        Assert.Empty(new TestWorld().LoadYaml(Files));
    }

    [Fact]
    public void An_enemy_patrols_with_waits_sees_and_chases_the_player_then_dies_from_a_hit()
    {
        var w = new TestWorld();
        w.LoadYamlClean(Files);
        var enemy = w.Scene.Find("Enemy")!;
        var c = enemy.Get<StateController>()!;
        var agent = enemy.Get<NavAgent>()!;
        var w0 = new Vec3(-5, 0, 0);
        var w1 = new Vec3(5, 0, 0);

        // Patrol: to W0, a one-second wait there (the agent held still), then on to W1.
        double waitFrom = -1;
        // The enemy starts at the origin, 5 units from W0, with an AgentSpeed of 4, so walking and
        // waiting fit well within 10 seconds. The limit keeps a stuck patrol from looping forever;
        // the assertion after the loop then fails instead.
        while (c.nextWayPoint == 0 && w.Time.Elapsed < 10)
        {
            // Taken before the step, so the wait is timed from the start of the frame in which the
            // agent was first seen stopped.
            var at = w.Time.Elapsed;
            w.Step();
            if (waitFrom < 0 && agent.IsStopped) waitFrom = at;
        }
        Assert.Equal(1, c.nextWayPoint);
        // Time moves in whole frames, so the one-second wait may be measured up to half a frame
        // short or one and a half frames long.
        Assert.InRange(w.Time.Elapsed - waitFrom, 1.0 - TestWorld.Frame / 2, 1.0 + 1.5 * TestWorld.Frame);
        Assert.True(Vec3.Distance(enemy.Transform.Position, w0) < 0.05f);
        Assert.Equal("ai/Patrol", c.CurrentStateName);

        while (c.nextWayPoint == 1 && w.Time.Elapsed < 20) w.Step();
        // With two waypoints the index wraps from 1 back to 0.
        Assert.Equal(0, c.nextWayPoint);
        Assert.True(Vec3.Distance(enemy.Transform.Position, w1) < 0.05f);

        // Near enough, but a friend stands on the line from the player to the enemy's eyes.
        var player = w.Scene.Find("Player")!;
        var friend = w.Scene.Find("Friend")!;
        // Puts the friend midway between the eyes and the player's Centre, both one unit up. The
        // player will stand 4 units off, inside the sight limit of 6, so the blocked line is what
        // holds the enemy in Patrol.
        friend.Transform.Position = enemy.Transform.Position + new Vec3(0, 1, 2);
        friend.SetActive(true);
        player.Transform.Position = enemy.Transform.Position + new Vec3(0, 0, 4);
        // Several frames, so that a change of state arriving a frame late would be caught too.
        w.Step(3);
        Assert.Equal("ai/Patrol", c.CurrentStateName);

        // The line clears: the enemy chases.
        friend.SetActive(false);
        w.Step();
        Assert.Equal("ai/Chase", c.CurrentStateName);
        var before = Vec3.Distance(enemy.Transform.Position, player.Transform.Position);
        w.Run(0.5f);
        Assert.Equal("ai/Chase", c.CurrentStateName);
        // At a ChaseSpeed of 3, half a second covers at most 1.5 units; asking for more than 0.5
        // leaves room for the agent to get going.
        Assert.True(Vec3.Distance(enemy.Transform.Position, player.Transform.Position) < before - 0.5f);
        // The speed is now the chase's 3 and no longer the patrol's 4.
        Assert.Equal(3f, agent.Speed);

        // The hit: health hits its minimum, and the enemy's next frame moves it to Dead.
        enemy.Get<Zenk_Damageble>()!.Damage(w.Scene.Find("Sword")!, Vec3.Zero, MathX.Up);
        // The sword's Attack of 200 against a Max of 100 kills in one blow.
        Assert.True(c.Health!.isDead);
        // Death alone does not change the state: transitions are weighed when the controller next
        // runs, so a step is needed.
        Assert.Equal("ai/Chase", c.CurrentStateName);
        w.Step();
        // Read after the step, so it is the number of the frame in which the change to Dead took
        // place; the probe's records are compared with it.
        var frame = w.Time.FrameCount;
        Assert.Equal("ai/Dead", c.CurrentStateName);
        Assert.Equal("ai/Chase", c.previousState!.AssetName);

        // The one-shot actions ran at the end of that very frame; the per-frame ones start on the next.
        var once = w.World.Assets.Get<FlowProbe>("ai/actions/DeadOnce")!;
        var everyFrame = w.World.Assets.Get<FlowProbe>("ai/actions/DeadEveryFrame")!;
        Assert.Equal([(frame, "ai/Dead", "ai/Chase")], once.Runs);
        Assert.Empty(everyFrame.Runs);
        // NavOff is among the one-shot actions, so the agent is already disabled in the frame of
        // the change.
        Assert.False(agent.Enabled);

        w.Step(2);
        Assert.Single(once.Runs);
        // The two further frames are recorded and the frame of the change is not.
        Assert.Equal([frame + 1, frame + 2], everyFrame.Runs.Select(r => r.Frame));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_chasing_enemy_that_loses_the_player_returns_to_its_patrol_where_it_left_it()
    {
        var w = new TestWorld();
        w.LoadYamlClean(Files);
        var enemy = w.Scene.Find("Enemy")!;
        var c = enemy.Get<StateController>()!;
        var player = w.Scene.Find("Player")!;
        while (c.nextWayPoint == 0 && w.Time.Elapsed < 10) w.Step();

        // Three units is inside the sight limit, and Friend is still inactive, so one step is
        // enough to start the chase.
        player.Transform.Position = enemy.Transform.Position + new Vec3(0, 0, 3);
        w.Step();
        Assert.Equal("ai/Chase", c.CurrentStateName);

        // From near W0 this is about 30 units away, well past the 12 at which the chase gives up.
        player.Transform.Position = new Vec3(0, 0, 30);
        w.Step();
        Assert.Equal("ai/Patrol", c.CurrentStateName);
        // The chase left the waypoint index alone, so the patrol heads for W1 and does not begin
        // again at W0.
        Assert.Equal(1, c.nextWayPoint);
        Assert.Empty(w.Errors);
    }
}
