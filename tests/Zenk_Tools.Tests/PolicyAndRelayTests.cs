/*
 * Checks how Zenk_Policy decides on objects, and how the trigger relays and Zenk_CollisionIgnore
 * act in a running scene. Zenk_Policy.Check returns true when an object is to be passed over and
 * false when it is accepted, which is easy to read backwards. Decision tests use a bare World with
 * one named layer and objects from Obj. Physics tests use a TestWorld, either loading YAML or
 * building objects in code, and then ask the physics world which collider pairs are ignored or
 * watch what the relays report.
 */
using Zenk_Tools.Bridge;
using Zenk_Tools.Tools;

namespace Zenk_Tools.Tests;

public class PolicyAndRelayTests
{
    /// <summary>
    /// Has no behaviour of its own: script checks look for the type by its name, given as the
    /// identifier "Marker".
    /// </summary>
    public sealed class Marker : SceneBehaviour;

    /// <summary>
    /// Names layer 8 alone, so layer 3 in the rows below stands for a layer without a name.
    /// </summary>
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

    /// <summary>
    /// Flags add up: 1 checks the tag, 2 the script, 4 the layer, and one match among the chosen
    /// checks is enough. For Include with 5 and "A,L", an object tagged B on layer 8 misses on the
    /// tag but matches L by layer, so it is accepted and the result is false. With flags 0 nothing
    /// can match, so Ignore accepts the object and Include passes it over.
    /// </summary>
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
    [InlineData("Ignore", 4, "", "B", 3, false, true)]          // an unnamed layer has the empty name
    [InlineData("Include", 4, "L", "B", 3, false, true)]
    public void Policy_decisions(string op, int flags, string ids, string tag, int layer, bool marker, bool passedOver)
    {
        var w = WorldWithLayer();
        var p = w.CreateObject("Policy").AddComponent<Zenk_Policy>();
        p.operation = Enum.Parse<Zenk_Policy.OperationTypes>(op);
        p.checkType = (Zenk_Policy.CheckTypes)flags;
        // Splitting an empty string yields one empty identifier, not an empty list. That is why
        // the rows with empty ids match an empty tag or an unnamed layer, yet not the tag A.
        p.identifiers = ids.Split(',').ToList();
        Assert.Equal(passedOver, Zenk_Policy.Check(Obj(w, tag, layer, marker), p));
    }

    /// <summary>
    /// Marker sits on the child alone, so a script check that searched down the hierarchy would
    /// find it and change the answer for the parent.
    /// </summary>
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

    [Theory]
    // Policies that would pass the object over while alive; once destroyed (itself or its object) they count as missing.
    [InlineData("Ignore", 1, "A", false)]
    [InlineData("Ignore", 1, "A", true)]
    [InlineData("Include", 1, "B", false)]
    [InlineData("Include", 0, "A", true)]
    [InlineData("Ignore", 7, "A", false)]
    [InlineData("Include", 2, "Marker", true)]
    public void A_destroyed_policy_accepts_every_object(string op, int flags, string ids, bool destroyObject)
    {
        var w = WorldWithLayer();
        var p = w.CreateObject("Policy").AddComponent<Zenk_Policy>();
        p.operation = Enum.Parse<Zenk_Policy.OperationTypes>(op);
        p.checkType = (Zenk_Policy.CheckTypes)flags;
        p.identifiers = ids.Split(',').ToList();
        var o = Obj(w, "A");
        // Confirms that the living policy passes the object over; without this, the false result
        // after destruction would prove nothing.
        Assert.True(Zenk_Policy.Check(o, p));
        if (destroyObject) w.Destroy(p.Object);
        else w.Destroy(p);
        // Destruction takes effect during the step. The variable p still holds a non-null
        // reference afterwards, so Check has to look at the destroyed state and not just compare
        // with null.
        w.Step(1f / 60f);
        Assert.True(p.IsDestroyed);
        Assert.False(Zenk_Policy.Check(o, p));
    }

    /// <summary>Records which single checks run, in order, and answers as the base policy does.</summary>
    public sealed class Journaling : Zenk_Policy
    {
        /// <summary>
        /// Filled before the base check runs, so the order here is the order in which Check reached
        /// the overrides.
        /// </summary>
        public readonly List<string> Calls = new();

        protected override bool TagCheck(SceneObject obj, bool returnState) { Calls.Add("Tag"); return base.TagCheck(obj, returnState); }

        protected override bool ScriptCheck(SceneObject obj, bool returnState) { Calls.Add("Script"); return base.ScriptCheck(obj, returnState); }

        protected override bool LayerCheck(SceneObject obj, bool returnState) { Calls.Add("Layer"); return base.LayerCheck(obj, returnState); }
    }

    /// <summary>
    /// The object has no Marker and its layer isn't named A, so the tag alone can match. Tag A
    /// settles either operation at once; tag B matches nowhere, so the remaining checks have to run
    /// before the answer is known.
    /// </summary>
    [Theory]
    // operation, object's tag, the checks that run
    [InlineData("Ignore", "A", "Tag")]                // passed over at the tag, nothing else examined
    [InlineData("Ignore", "B", "Tag,Script,Layer")]
    [InlineData("Include", "A", "Tag")]               // accepted at the tag
    [InlineData("Include", "B", "Tag,Script,Layer")]
    public void Several_checks_run_tag_script_layer_and_stop_at_the_deciding_one(string op, string tag, string calls)
    {
        var w = WorldWithLayer();
        var p = w.CreateObject("Policy").AddComponent<Journaling>();
        p.operation = Enum.Parse<Zenk_Policy.OperationTypes>(op);
        p.checkType = Zenk_Policy.CheckTypes.Tag | Zenk_Policy.CheckTypes.Script | Zenk_Policy.CheckTypes.Layer;
        p.identifiers = ["A"];
        Zenk_Policy.Check(Obj(w, tag), p);
        Assert.Equal(calls, string.Join(",", p.Calls));
    }

    [Fact]
    public void An_enabled_policy_makes_each_listed_collider_ignore_its_own_at_every_enabling()
    {
        var w = new TestWorld();
        var pw = w.World.Physics();
        var own = w.World.CreateObject("Policy");
        var ownCollider = own.AddComponent<BoxCollider>();
        var a = w.World.CreateObject("A").AddComponent<SphereCollider>();
        var b = w.World.CreateObject("B").AddComponent<SphereCollider>();
        // Added after the sphere on the same object, so a is the first collider there and this one
        // is the second.
        var second = a.Object.AddComponent<BoxCollider>();
        // The object is inactive while the policy is added and its list filled; otherwise the
        // policy would be enabled with the list still unset.
        own.SetActive(false);
        var p = own.AddComponent<Zenk_Policy>();
        // Names the second collider of A on purpose, to show that the entry leads to its object
        // and from there to the first collider. The null in the middle must not stop b from being
        // handled.
        p.IgnoreThisObject = [second, null, b];
        own.SetActive(true);
        // The first collider of each entry's object is the one paired.
        Assert.True(pw.IsIgnored(a, ownCollider));
        Assert.False(pw.IsIgnored(second, ownCollider));
        Assert.True(pw.IsIgnored(b, ownCollider));
        // Disabling doesn't undo the pairing.
        p.Enabled = false;
        Assert.True(pw.IsIgnored(a, ownCollider));
        // Clears the pair by hand, so that finding it ignored again can be put down to the second
        // enabling.
        Physics.IgnoreCollision(a, ownCollider, false);
        p.Enabled = true;
        Assert.True(pw.IsIgnored(a, ownCollider));
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Gate filters through a policy that ignores the tag Enemy, while Open at x = 20 has no
    /// policy. Friend and Foe differ in tag but share shape and starting point, so any difference
    /// in what is relayed comes from the tag. At z = -5 with radius 0.4 they begin well clear of
    /// Gate, whose box reaches z = -1. The empty event lists are there for the test to add
    /// listeners to.
    /// </summary>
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
            // Copied to a local so that the listeners carry the name of the relay they were added
            // to.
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
        // Both bodies travel together: into Gate, back out, into Open, then out the far side. The
        // ten frames after each move give the physics time to report the contacts.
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
        // Sorted because both bodies enter in the same move and their order isn't part of the
        // rule. Both also leave Open, yet no exit is expected: a relay without a policy passes on
        // entries alone.
        Assert.Equal(new[] { "Open enter Foe", "Open enter Friend" }, seen.Where(s => s.StartsWith("Open")).Order());
        Assert.NotEmpty(stays);
        // Open's stay relay has no policy either and must report nothing, though both bodies
        // rested inside it for ten frames.
        Assert.All(stays, s => Assert.Equal("Gate Friend", s));
    }

    /// <summary>
    /// AwakeActive is false, so the pair must still collide after the first frame and become
    /// ignored through the explicit call. Hidden is inactive at that moment and is left out.
    /// </summary>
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
                    Source: [/Ghost]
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
        // The floor is 1 thick around y = 0, so its underside is at -0.5; a sphere of radius 0.5
        // is wholly below it once its centre passes -1. Solid, not listed as a source, should come
        // to rest near 0.5 + 0.5 = 1.
        Assert.True(ghost.Transform.Position.Y < -1f, $"falls through, at {ghost.Transform.Position.Y}");
        Assert.True(w.Scene.Find("Solid")!.Transform.Position.Y > 0.5f, "rests on the floor");
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Ignorer comes first in the scene and leaves AwakeActive unset, and nothing calls
    /// IgnoreCollision here. The pair must come from the component itself, which needs its
    /// references to later objects resolved by then.
    /// </summary>
    [Fact]
    public void Collision_ignore_applies_at_creation_even_before_the_objects_it_names_in_the_scene()
    {
        var w = new TestWorld();
        w.LoadYamlClean(("scenes/Test.scene.yaml", """
            objects:
              - name: Ignorer
                components:
                  - type: Zenk_CollisionIgnore
                    Source: [/Ghost]
                    Target: [/Floor]
              - name: Ghost
                components:
                  - type: SphereCollider
              - name: Floor
                components:
                  - type: BoxCollider
            """));
        w.Step();
        var pw = w.World.Physics();
        Assert.True(pw.IsIgnored(w.Scene.Find("Ghost")!.Get<Collider>()!, w.Scene.Find("Floor")!.Get<Collider>()!));
    }

    /// <summary>
    /// The child is not switched off itself, only its parent is, so the component has to judge
    /// activity through the whole hierarchy. Free goes through the same call as a control: its pair
    /// being ignored shows that the call did its work and that the child was skipped.
    /// </summary>
    [Fact]
    public void Collision_ignore_passes_over_an_object_under_an_inactive_parent()
    {
        var w = new TestWorld();
        var pw = w.World.Physics();
        var floor = w.World.CreateObject("Floor").AddComponent<BoxCollider>();
        var parent = w.World.CreateObject("Parent");
        var child = w.World.CreateObject("Child", parent.Transform).AddComponent<SphereCollider>();
        var free = w.World.CreateObject("Free").AddComponent<SphereCollider>();
        parent.SetActive(false);
        var ignore = w.World.CreateObject("Ignorer").AddComponent<Zenk_CollisionIgnore>();
        // The lists are set after the component was added, so the explicit call below is what
        // applies them.
        ignore.Source = [child.Object, free.Object];
        ignore.Target = [floor.Object];
        ignore.IgnoreCollision();
        Assert.False(pw.IsIgnored(child, floor));
        Assert.True(pw.IsIgnored(free, floor));
    }
}
