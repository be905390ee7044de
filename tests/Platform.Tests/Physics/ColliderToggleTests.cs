using static Runner.Testing.PhysicsScenes;

namespace Runner.Platform.Tests.Physics;

/// <summary>A trigger under a body switched off and on again, as a carried slot is each time it is filled and emptied.</summary>
public class ColliderToggleTests
{
    /// <summary>Counts enters and exits without keeping anything.</summary>
    public sealed class EnterExitCounter : SceneBehaviour
    {
        [NotLevelData] public int Enters, Exits;

        protected override void OnTriggerEnter(Collider other) => Enters++;

        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    private readonly World _w = new TestWorld().World;

    /// <summary>A kinematic carrier at the origin with a child trigger box of size 1 at localAt, and a post at postAt.</summary>
    private (SceneObject Slot, BoxCollider Box, EnterExitCounter Post) Scene(Vec3 localAt, Vec3 postAt)
    {
        var carrier = Body<SphereCollider>(_w, "Carrier", Vec3.Zero);
        carrier.IsKinematic = true;
        carrier.Get<SphereCollider>()!.Radius = 0.1f;
        var slot = _w.CreateObject("Slot", carrier.Transform);
        slot.Transform.LocalPosition = localAt;
        var box = slot.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var post = Static<SphereCollider>(_w, "Post", postAt);
        post.Radius = 0.25f;
        return (slot, box, post.Object.AddComponent<EnterExitCounter>());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void Switching_a_carried_trigger_off_and_on_reports_every_visit_and_after_the_first_allocates_nothing(float offset)
    {
        var (slot, _, post) = Scene(new Vec3(offset, 0f, 0f), new Vec3(offset, 0f, 0f));
        StepOnce(_w);
        Assert.Equal((1, 0), (post.Enters, post.Exits));

        void Cycle()
        {
            slot.SetActive(false);
            StepOnce(_w);
            slot.SetActive(true);
            StepOnce(_w);
        }
        Cycle();
        Assert.Equal((2, 1), (post.Enters, post.Exits));

        var allocated = Allocations.Steady(Cycle, 2);

        Assert.Equal(0, allocated);
        // However many cycles were measured, each came with its exit and its enter.
        Assert.True(post.Enters >= 4 && post.Enters == post.Exits + 1, $"{post.Enters} enters, {post.Exits} exits");
    }

    [Theory]
    [InlineData("size")]
    [InlineData("centre")]
    [InlineData("place under the body")]
    [InlineData("scale")]
    public void A_change_made_while_the_trigger_was_off_holds_when_it_comes_back(string change)
    {
        // The post stands 2 from the slot: out of reach of a box of size 1 until the change.
        var (slot, box, post) = Scene(new Vec3(0f, 0f, 3f), new Vec3(2f, 0f, 3f));
        StepOnce(_w);
        slot.SetActive(false);
        StepOnce(_w);
        switch (change)
        {
            case "size": box.Size = new Vec3(5f, 1f, 1f); break;
            case "centre": box.Center = new Vec3(2f, 0f, 0f); break;
            case "place under the body": slot.Transform.LocalPosition = new Vec3(2f, 0f, 3f); break;
            default: slot.Transform.LocalScale = new Vec3(5f, 1f, 1f); break;
        }
        Assert.Equal(0, post.Enters);

        slot.SetActive(true);
        StepOnce(_w);

        Assert.Equal(1, post.Enters);
    }
}
