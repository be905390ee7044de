/*
 * Runs PatrolWithWaitAction inside a controller's state, so that world steps call it, and checks
 * the waypoints, the agent and the wait timer. With side points on, the action makes two waypoint
 * objects itself and places them beside the character; with them off, it walks the list the test
 * has filled. The list and the index of the next waypoint live on the controller, while the timer
 * and the side positions are read from the action.
 */
using Zenk_Tools.AI;
using static Zenk_AI.Tests.AiRig;

namespace Zenk_AI.Tests.Actions;

public class PatrolTests
{
    /// <summary>
    /// The world is not stepped here, so a test can still turn the character or add waypoints
    /// before the action first runs.
    /// </summary>
    private static AiRig Patrolling(PatrolWithWaitAction patrol)
    {
        var rig = new AiRig(agent: true);
        rig.C.currentstate = StateOf("Patrol", [patrol]);
        return rig;
    }

    [Theory]
    [InlineData(0f, 3f, 0f, -3f, 0f)]
    [InlineData(90f, 0f, -3f, 0f, 3f)]
    public void Side_waypoints_are_made_on_the_characters_right_then_left_and_the_right_one_comes_first(float yaw, float rx, float rz, float lx, float lz)
    {
        var patrol = new PatrolWithWaitAction();
        patrol.Set(3.5f, sidePoints: true, new Vec2(3, 3));
        var rig = Patrolling(patrol);
        rig.Character.Transform.Rotation = MathX.Euler(0, yaw, 0);
        rig.W.Step();

        var list = rig.C.wayPointList;
        // The object at index 0 is named LeftPatrolPos yet lies on the character's right, as the
        // next checks show. Tell the sides apart by index or position, not by name.
        Assert.Equal(["LeftPatrolPos", "RightPatrolPos"], list.Select(t => t.Object.Name));
        AssertNear(new Vec3(rx, 0, rz), list[0].Position);
        AssertNear(new Vec3(lx, 0, lz), list[1].Position);
        // A waypoint parented to the character would move along with it and never be reached.
        Assert.Null(list[0].Parent);
        Assert.Equal(list[0].Position, patrol.RightPoint);
        Assert.Equal(list[1].Position, patrol.LeftPoint);
        AssertNear(new Vec3(rx, 0, rz), rig.Agent.Destination);
        Assert.Equal(3.5f, rig.Agent.Speed);

        rig.W.Step(5);
        Assert.Equal(2, rig.C.wayPointList.Count); // made once only
    }

    [Fact]
    public void A_character_built_with_its_level_has_its_side_waypoints_made_switched_off_and_taken_at_its_first_patrol()
    {
        var patrol = new PatrolWithWaitAction();
        patrol.Set(3.5f, sidePoints: true, new Vec2(3, 3));
        var w = new TestWorld();
        StateController? c = null;
        w.LoadScene("S", world =>
        {
            world.CreateObject("Floor").AddComponent<NavSurface>().Size = new Vec2(40, 40);
            var character = world.CreateObject("Character");
            // Switched off while the level is built, the controller cannot run its patrol until
            // the test activates it.
            character.SetActive(false);
            character.AddComponent<NavAgent>();
            c = character.AddComponent<StateController>();
            c.navMeshAgent = character.Get<NavAgent>();
            c.Player = world.CreateObject("Player");
            c.currentstate = StateOf("Patrol", [patrol]);
        });
        // This looks right after the load and before any step, so the objects found here were made
        // by the load and not by a patrol.
        var made = w.Scene.Roots.Where(o => o.Name is PatrolWithWaitAction.LeftName or PatrolWithWaitAction.RightName).ToList();
        Assert.Equal(2, made.Count);
        Assert.All(made, o => Assert.False(o.IsActive));
        // The points exist but are not handed to the controller yet; the list is filled at the
        // first patrol.
        Assert.Empty(c!.wayPointList);

        w.Step();
        c.Object.SetActive(true);
        w.Step();
        // The same objects, switched on, placed and last among the scene's objects as if made just now.
        Assert.Equal(made, c.wayPointList.Select(t => t.Object));
        Assert.All(made, o => Assert.True(o.IsActive));
        Assert.Equal(made, w.Scene.Roots.TakeLast(2));
        AssertNear(new Vec3(3, 0, 0), c.wayPointList[0].Position);
    }

    [Fact]
    public void After_each_wait_the_next_side_waypoint_is_placed_beside_where_the_character_stands()
    {
        var patrol = new PatrolWithWaitAction { WaitTime = new Vec3(0.5f, 0.5f, 0) };
        patrol.Set(4f, sidePoints: true, new Vec2(2, 2));
        var rig = Patrolling(patrol);
        rig.W.Step();
        // This is the controller's own list, so later moves of its waypoints can be read through
        // it.
        var list = rig.C.wayPointList;

        while (rig.C.nextWayPoint == 0 && rig.W.Time.Elapsed < 10) rig.W.Step();
        // The loop ends on the very step that turns the index to 1, so the character still has the
        // pose the waypoint was placed from. One more step would let it walk on. The limit of 10
        // seconds keeps a patrol that never advances from hanging the test.
        var here = rig.Character.Transform;
        // Waypoint 1 moved 2 units along the character's left, as it stands and faces at the end of the wait.
        AssertNear(here.TransformPoint(new Vec3(-2, 0, 0)), list[1].Position, 0.01f);
        Assert.Equal(0f, patrol.Waited);
    }

    [Fact]
    public void Designer_waypoints_are_visited_in_order_and_without_a_wait_the_next_is_taken_at_once()
    {
        var patrol = new PatrolWithWaitAction();
        patrol.Set(5f, sidePoints: false, default);
        var rig = Patrolling(patrol);
        foreach (var p in new[] { new Vec3(4, 0, 0), new Vec3(4, 0, 4), new Vec3(0, 0, 4) })
        {
            var wp = rig.W.World.CreateObject("WP");
            wp.Transform.Position = p;
            rig.C.wayPointList.Add(wp.Transform);
        }
        // Only changes of the index are recorded, so the starting 0 is put in by hand. Five
        // entries are enough to show the wrap from the last waypoint, 2, back to 0.
        var visits = new List<int> { 0 };
        var stoppedSeen = false;
        while (visits.Count < 5 && rig.W.Time.Elapsed < 30)
        {
            rig.W.Step();
            // The flag gathers over all steps, so a stop seen after a single one of them is enough
            // to fail the test.
            stoppedSeen |= rig.Agent.IsStopped;
            if (rig.C.nextWayPoint != visits[^1]) visits.Add(rig.C.nextWayPoint);
        }
        Assert.Equal([0, 1, 2, 0, 1], visits);
        Assert.False(stoppedSeen);
        // Without side waypoints the designer's points stay where they were put.
        Assert.Equal([new Vec3(4, 0, 0), new Vec3(4, 0, 4), new Vec3(0, 0, 4)], rig.C.wayPointList.Select(t => t.Position));
        Assert.DoesNotContain(rig.W.Scene.Roots, o => o.Name == "LeftPatrolPos");
    }

    /// <summary>
    /// The timer is a field of the action, not of the controller, so controllers that run the same
    /// action object also share its timer.
    /// </summary>
    [Fact]
    public void The_wait_timer_belongs_to_the_asset_and_survives_a_state_change()
    {
        var patrol = new PatrolWithWaitAction { WaitTime = new Vec3(5, 5, 0) };
        patrol.Set(5f, sidePoints: false, default);
        var rig = Patrolling(patrol);
        // The waypoint is at the origin, where the character already stands, so the wait begins
        // without a walk.
        var wp = rig.W.World.CreateObject("WP");
        rig.C.wayPointList.Add(wp.Transform);
        rig.W.Step(10);
        Assert.True(rig.Agent.IsStopped);
        var waited = patrol.Waited;
        Assert.True(waited > 0f);

        // The new state has no actions, so nothing calls the patrol any more. Its timer must then
        // neither run on nor be reset.
        rig.C.TransitionToState(StateOf("Elsewhere"));
        rig.W.Step(3);
        Assert.Equal(waited, patrol.Waited);
    }

    [Fact]
    public void An_empty_list_without_side_waypoints_ends_the_call()
    {
        var rig = Patrolling(new PatrolWithWaitAction());
        rig.W.Step();
        // The exception does not come out of Step; the world records it in Errors. Its name may be
        // in the message or in the detail, which can be null.
        Assert.Contains(rig.W.Errors, e => e.Message.Contains("ArgumentOutOfRange") || (e.Detail ?? "").Contains("ArgumentOutOfRange"));
    }

    private static void AssertNear(Vec3 expected, Vec3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
