using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>
/// Walks the controller's waypoints in order, waiting a random time at each. With MotherFlowerActive and no
/// waypoints it makes two, one on each side of the character, and re-places the next one after every wait.
/// The wait timer and the side points belong to the asset, shared by every controller running it.
/// </summary>
public class PatrolWithWaitAction : Action
{
    internal const string LeftName = "LeftPatrolPos";
    internal const string RightName = "RightPatrolPos";

    /// <summary>How far from a waypoint the mesh may be and still count as reachable.</summary>
    internal const float SampleDistance = 2f;

    public Vec3 WaitTime;
    [LevelData] private float AgentSpeed = 3.5f;
    [LevelData] private bool MotherFlowerActive;
    [LevelData] private Vec2 MotherFlowerPosDistLimit;
#pragma warning disable CS0169 // designers' fields that level data keeps; nothing reads them
    [LevelData] private Vec3 MotherFlowerNewPositionLeft;
    [LevelData] private Vec3 MotherFlowerNewPositionRight;
#pragma warning restore CS0169
    private float Timer;
    private Vec3 thePosition;
    private Vec3 thePosition2;

    internal float Waited { get => Timer; set => Timer = value; }
    internal Vec3 RightPoint => thePosition;
    internal Vec3 LeftPoint => thePosition2;

    internal void Set(float speed, bool sidePoints, Vec2 sideDistance)
    {
        AgentSpeed = speed;
        MotherFlowerActive = sidePoints;
        MotherFlowerPosDistLimit = sideDistance;
    }

    public override void Act(StateController controller) => Patrol(controller);

    // The side waypoints are made with the level, switched off, and taken at the first patrol.
    public override void Prepare(StateController controller)
    {
        var list = controller.wayPointList;
        if (!MotherFlowerActive || list.Count > 0 || controller.HasSpare(LeftName)) return;
        controller.KeepSpare(controller.World.CreateObject(LeftName));
        controller.KeepSpare(controller.World.CreateObject(RightName));
        if (list.Capacity < 2) list.Capacity = 2;
    }

    private void Patrol(StateController controller)
    {
        var list = controller.wayPointList;
        if (list.Count == 0 && MotherFlowerActive)
        {
            var left = controller.TakeSpare(LeftName) ?? controller.World.CreateObject(LeftName);
            thePosition = SidePoint(controller, 1f);
            left.Transform.Position = thePosition;
            list.Add(left.Transform);
            var right = controller.TakeSpare(RightName) ?? controller.World.CreateObject(RightName);
            thePosition2 = SidePoint(controller, -1f);
            right.Transform.Position = thePosition2;
            list.Add(right.Transform);
        }

        var agent = controller.Require(controller.navMeshAgent, nameof(controller.navMeshAgent));
        if (agent.IsOnNavMesh)
        {
            var p = list[controller.nextWayPoint].Position;
            if (controller.World.GetService<NavigationService>().SamplePosition(p, SampleDistance, out _))
            {
                agent.SetDestination(p);
                agent.IsStopped = false;
                agent.Speed = AgentSpeed;
            }
        }

        if (agent.RemainingDistance > agent.StoppingDistance || agent.PathPending) return;

        agent.IsStopped = true;
        Timer += controller.Time.Delta;
        var w = controller.Rng.Range(WaitTime.X, WaitTime.Y);
        if (Timer >= w)
        {
            MotherFlower(controller);
            WaitHere(controller);
        }
    }

    /// <summary>A point a random distance along the character's right (side 1) or left (side -1), in its local scale.</summary>
    private Vec3 SidePoint(StateController controller, float side)
    {
        var r = controller.Rng.Range(MotherFlowerPosDistLimit.X, MotherFlowerPosDistLimit.Y);
        return controller.Transform.TransformPoint(new Vec3(side * r, 0f, 0f));
    }

    private void MotherFlower(StateController controller)
    {
        if (!MotherFlowerActive) return;
        var list = controller.wayPointList;
        if (controller.nextWayPoint == 1)
        {
            thePosition = SidePoint(controller, 1f);
            list[0].Position = thePosition;
        }
        else if (controller.nextWayPoint == 0)
        {
            thePosition2 = SidePoint(controller, -1f);
            list[1].Position = thePosition2;
        }
    }

    private void WaitHere(StateController controller)
    {
        controller.navMeshAgent!.IsStopped = false;
        controller.nextWayPoint = (controller.nextWayPoint + 1) % controller.wayPointList.Count;
        Timer = 0f;
    }

    public override IEnumerable<string> ControllerNeeds() => [nameof(StateController.navMeshAgent)];
}
