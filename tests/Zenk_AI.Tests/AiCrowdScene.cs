/*
 * Builds a crowd scene in two stages: first a single set of states, actions and decisions, then a
 * level whose characters all refer to that set. Pillar and character positions are drawn from the
 * world's random generator in a fixed order, so an added or moved draw shifts every later
 * position. Once the world is stepped, CirclingPlayer moves the player and the controllers react
 * to its distance.
 */
using Runner.Platform;
using Zenk_Tools.AI;

namespace Runner.Testing;

/// <summary>
/// Many AI characters on a 100 x 100 floor with pillars, all running one shared graph: patrol two far
/// waypoints with short waits, chase the player while it is near, go back to patrolling when it is far.
/// The player circles the floor, so characters keep changing state. Shared by tests and benchmarks.
/// </summary>
public static class AiCrowdScene
{
    private sealed class CirclingPlayer : SceneBehaviour
    {
        protected override void OnUpdate()
        {
            // At 0.3 radians a second a full circle takes about 21 seconds. With radius 30 the
            // player moves at 9 units a second, so characters chasing at speed 4 fall behind and
            // return to patrol.
            var t = (float)Time.Elapsed * 0.3f;
            Transform.Position = new Vec3(MathF.Cos(t) * 30f, 0, MathF.Sin(t) * 30f);
        }
    }

    public static List<StateController> Build(World world, int count)
    {
        var controllers = new List<StateController>(count);
        // This one object is both the falseState of the transitions and each controller's
        // remainState. They must stay the same instance to be recognised as equal.
        var remain = new State { AssetName = "ai/Remain" };
        var patrolAction = new PatrolWithWaitAction { AssetName = "ai/actions/Patrol", WaitTime = new Vec3(0.2f, 0.5f, 0) };
        var patrol = new State { AssetName = "ai/Patrol", actions = [patrolAction] };
        var chase = new State { AssetName = "ai/Chase", actions = [new ChaseAction { AssetName = "ai/actions/Chase", ChaseSpeed = 4 }] };
        // Transitions are set after both states exist, because each state refers to the other.
        // Chasing begins at 12 and ends beyond 18, so at distance 15 a character keeps its current
        // state instead of flipping between the two.
        patrol.transitions = [new Transition { decision = new DistanceAttackRange { Distance = 12 }, trueState = chase, falseState = remain }];
        chase.transitions = [new Transition { decision = new DistanceGreater { GreaterDistance = 18 }, trueState = patrol, falseState = remain }];

        world.LoadScene("AiCrowd", w =>
        {
            var floor = w.CreateObject("Floor").AddComponent<NavSurface>();
            floor.Size = new Vec2(100, 100);
            floor.CellSize = 1f;
            for (var i = 0; i < 60; i++)
            {
                var o = w.CreateObject("Pillar").AddComponent<NavObstacle>();
                o.Transform.Position = new Vec3(w.Rng.Range(-45f, 45f), 0.5f, w.Rng.Range(-45f, 45f));
                o.Size = new Vec3(2, 1, 2);
            }
            var player = w.CreateObject("Player");
            player.AddComponent<CirclingPlayer>();
            for (var i = 0; i < count; i++)
            {
                var o = w.CreateObject("Enemy" + i);
                o.Transform.Position = new Vec3(w.Rng.Range(-48f, 48f), 0, w.Rng.Range(-48f, 48f));
                var c = o.AddComponent<StateController>();
                c.navMeshAgent = o.AddComponent<NavAgent>();
                c.Player = player;
                c.PlayerCenterPosition = player.Transform;
                c.remainState = remain;
                c.currentstate = patrol;
                for (var k = 0; k < 2; k++)
                {
                    var wp = w.CreateObject($"Enemy{i}WP{k}");
                    // The two waypoints lie on opposite sides of the floor and are spread by 0.4
                    // per character: for index 100 they are at z -5 and z 5.
                    wp.Transform.Position = k == 0 ? new Vec3(-45, 0, -45 + i * 0.4f) : new Vec3(45, 0, 45 - i * 0.4f);
                    c.wayPointList.Add(wp.Transform);
                }
                controllers.Add(c);
            }
        });
        return controllers;
    }
}
