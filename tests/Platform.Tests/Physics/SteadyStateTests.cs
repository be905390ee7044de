/*
 * Measures that stepping a settled pile of boxes inside an occupied trigger allocates no memory.
 */
using static Runner.Testing.PhysicsScenes;

namespace Runner.Platform.Tests.Physics;

public class SteadyStateTests
{
    /// <summary>Counts trigger stays without keeping anything.</summary>
    public sealed class StayCounter : SceneBehaviour
    {
        /// <summary>
        /// A plain number, because the texts ContactRecorder builds would themselves count as
        /// allocations.
        /// </summary>
        [NotLevelData] public int Stays;

        protected override void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void Resting_bodies_and_a_trigger_that_stays_occupied_allocate_nothing_per_step()
    {
        var w = new TestWorld().World;
        // Sleeping bodies would make the result too easy, so they are kept awake.
        w.Physics().AllowSleeping = false;
        FallingBoxes(w, 64, columns: 8);
        var gate = Static<BoxCollider>(w, "Gate", new Vec3(0f, 0.5f, 0f), trigger: true);
        gate.Size = new Vec3(6f, 2f, 6f);
        var counter = gate.Object.AddComponent<StayCounter>();
        // Lets the boxes settle first, so that landing and first-time work fall outside the
        // measured steps.
        Steps(w, 150);
        var stays = counter.Stays;

        var allocated = Allocations.Steady(() => StepOnce(w), 50);

        // Proves the trigger was occupied while measuring; an empty one would allocate nothing and
        // show nothing.
        Assert.True(counter.Stays - stays >= 50, $"only {counter.Stays - stays} stays");
        Assert.Equal(0, allocated);
    }
}
