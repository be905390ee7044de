using Zenk_Tools.Bridge;
using Zenk_Tools.Tools;

namespace Zenk_Tools.Tests;

public class PolicyAndRelayTests
{
    public sealed class Marker : SceneBehaviour;

    private static World WorldWithLayer()
    {
        var w = new World();
        w.Project.SetLayerName(8, "L");
        return w;
    }

    private static SceneObject Obj(World w, string tag, int layer = 0, bool marker = false)
    {
        var o = w.CreateObject("O");
        o.Tag = tag;
        o.Layer = layer;
        if (marker) o.AddComponent<Marker>();
        return o;
    }

    [Theory]
    // operation, flags, identifiers, tag, layer, has Marker, passed over?
    [InlineData("Ignore", 1, "", "", 0, false, true)]
    [InlineData("Ignore", 1, "", "A", 0, false, false)]
    [InlineData("Ignore", 1, "A", "A", 0, false, true)]
    [InlineData("Ignore", 1, "A", "B", 0, false, false)]
    [InlineData("Include", 1, "A", "A", 0, false, false)]
    [InlineData("Include", 1, "A", "B", 0, false, true)]
    [InlineData("Include", 5, "A,L", "A", 0, false, false)]
    [InlineData("Include", 5, "A,L", "B", 8, false, false)]
    [InlineData("Include", 5, "A,L", "B", 0, false, true)]
    [InlineData("Ignore", 7, "A", "A", 0, false, true)]
    [InlineData("Ignore", 2, "Marker", "B", 0, true, true)]
    [InlineData("Ignore", 2, "Marker", "B", 0, false, false)]
    [InlineData("Include", 2, "Marker", "B", 0, true, false)]
    [InlineData("Ignore", 0, "A", "A", 0, false, false)]
    [InlineData("Include", 0, "A", "A", 0, false, true)]
    [InlineData("Ignore", 0x7FFFFFFF, "L", "B", 8, false, true)]
    public void Policy_decisions(string op, int flags, string ids, string tag, int layer, bool marker, bool passedOver)
    {
        var w = WorldWithLayer();
        var p = w.CreateObject("Policy").AddComponent<Zenk_Policy>();
        p.operation = Enum.Parse<Zenk_Policy.OperationTypes>(op);
        p.checkType = (Zenk_Policy.CheckTypes)flags;
        p.identifiers = ids.Split(',').ToList();
        Assert.Equal(passedOver, Zenk_Policy.Check(Obj(w, tag, layer, marker), p));
    }

    [Fact]
    public void A_missing_policy_accepts_everything_and_a_childs_script_does_not_count()
    {
        var w = WorldWithLayer();
        var parent = Obj(w, "A");
        w.CreateObject("Child", parent.Transform).AddComponent<Marker>();
        Assert.False(Zenk_Policy.Check(parent, null));
        var p = w.CreateObject("Policy").AddComponent<Zenk_Policy>();
        p.checkType = Zenk_Policy.CheckTypes.Script;
        p.identifiers = ["Marker"];
        Assert.False(Zenk_Policy.Check(parent, p));
    }

    private const string RelayScene = """
        objects:
          - name: Policy
            components:
              - type: Zenk_Policy
                operation: Ignore
                checkType: Tag
                identifiers: [Enemy]
          - name: Gate
            components:
              - type: BoxCollider
                IsTrigger: true
                Size: [2, 2, 2]
              - type: Zenk_Trigger
                Policy: /Policy
                TriggerEnter: []
                TriggerExit: []
              - type: Zenk_TriggerStay
                Policy: /Policy
                TriggerStay: []
          - name: Open
            position: [20, 0, 0]
            components:
              - type: BoxCollider
                IsTrigger: true
              - type: Zenk_Trigger
                TriggerEnter: []
                TriggerExit: []
              - type: Zenk_TriggerStay
                TriggerStay: []
          - name: Friend
            tag: Friend
            position: [0, 0, -5]
            components:
              - type: RigidBody
                IsKinematic: true
              - type: SphereCollider
                Radius: 0.4
          - name: Foe
            tag: Enemy
            position: [0, 0, -5]
            components:
              - type: RigidBody
                IsKinematic: true
              - type: SphereCollider
                Radius: 0.4
        """;

    [Fact]
    public void Trigger_relays_filter_by_the_policy_and_without_one_relay_only_entries()
    {
        var w = new TestWorld();
        w.LoadYamlClean(("scenes/Test.scene.yaml", RelayScene));
        w.Step();
        var seen = new List<string>();
        foreach (var t in w.Scene.FindAll<Zenk_Trigger>())
        {
            var name = t.Object.Name;
            t.TriggerEnter!.AddListener(o => seen.Add($"{name} enter {o.Name}"));
            t.TriggerExit!.AddListener(o => seen.Add($"{name} exit {o.Name}"));
        }
        var stays = new List<string>();
        foreach (var t in w.Scene.FindAll<Zenk_TriggerStay>())
        {
            var name = t.Object.Name;
            t.TriggerStay!.AddListener(o => stays.Add($"{name} {o.Name}"));
        }
        var friend = w.Scene.Find("Friend")!.Get<RigidBody>()!;
        var foe = w.Scene.Find("Foe")!.Get<RigidBody>()!;
        void MoveBoth(Vec3 p) { friend.MovePosition(p); foe.MovePosition(p); }
        MoveBoth(Vec3.Zero);
        w.Step(10);
        MoveBoth(new Vec3(0, 0, -5));
        w.Step(10);
        MoveBoth(new Vec3(20, 0, 0));
        w.Step(10);
        MoveBoth(new Vec3(20, 0, 5));
        w.Step(10);
        Assert.Equal(new[] { "Gate enter Friend", "Gate exit Friend" }, seen.Where(s => s.StartsWith("Gate")));
        Assert.Equal(new[] { "Open enter Foe", "Open enter Friend" }, seen.Where(s => s.StartsWith("Open")).Order());
        Assert.NotEmpty(stays);
        Assert.All(stays, s => Assert.Equal("Gate Friend", s));
    }

    [Fact]
    public void Collision_ignore_covers_active_descendants_and_waits_when_not_awake_active()
    {
        var w = new TestWorld();
        w.LoadYamlClean(("scenes/Test.scene.yaml", """
            objects:
              - name: Floor
                components:
                  - type: BoxCollider
                    Size: [20, 1, 20]
              - name: Ghost
                position: [0, 2, 0]
                components:
                  - type: RigidBody
                  - type: SphereCollider
                    Radius: 0.5
                children:
                  - name: Hidden
                    active: false
                    components:
                      - type: SphereCollider
                        Radius: 0.2
              - name: Solid
                position: [3, 2, 0]
                components:
                  - type: RigidBody
                  - type: SphereCollider
                    Radius: 0.5
              - name: Ignorer
                components:
                  - type: Zenk_CollisionIgnore
                    AwakeActive: false
                    Source: [/Ghost, null]
                    Target: [/Floor]
            """));
        w.Step();
        var pw = w.World.Physics();
        var floor = w.Scene.Find("Floor")!.Get<Collider>()!;
        var ghost = w.Scene.Find("Ghost")!;
        var hidden = w.Scene.Find("/Ghost/Hidden")!;
        Assert.False(pw.IsIgnored(ghost.Get<Collider>()!, floor));
        w.Scene.FindFirst<Zenk_CollisionIgnore>()!.IgnoreCollision();
        Assert.True(pw.IsIgnored(ghost.Get<Collider>()!, floor));
        Assert.False(pw.IsIgnored(hidden.Get<Collider>()!, floor));
        w.Run(1.5f);
        Assert.True(ghost.Transform.Position.Y < -1f, $"falls through, at {ghost.Transform.Position.Y}");
        Assert.True(w.Scene.Find("Solid")!.Transform.Position.Y > 0.5f, "rests on the floor");
        Assert.Empty(w.Errors);
    }
}
