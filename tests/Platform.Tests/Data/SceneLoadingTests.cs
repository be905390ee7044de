/*
 * Loads YAML project, scene, prefab and asset texts, passed as strings, into a TestWorld and
 * checks the objects, references, bound events and error messages that come out. A test calls
 * LoadYaml directly or through Load, then looks objects up by name or path in w.Scene. Loading
 * builds the objects and fills their fields, while creation, start and update calls wait for
 * w.Step, so tests about those calls must step first. DataProbe counts these calls. Component
 * types are named in the YAML text, so renaming a class or field means editing the strings too.
 */
namespace Runner.Platform.Tests.Data;

public class SceneLoadingTests
{
    /// <summary>
    /// Takes pairs of file path and text. Errors go back to the caller and are not asserted here,
    /// so a test can expect an empty list or compare exact messages. Without a project.yaml the
    /// scene called Test is the one loaded; with several scenes listed, the first becomes current.
    /// </summary>
    private static TestWorld Load(out IReadOnlyList<LevelError> errors, params (string, string)[] files)
    {
        var w = new TestWorld();
        errors = w.LoadYaml(files);
        return w;
    }

    /// <summary>
    /// Fills one AllKinds component with a key for each sort of value. Some sit at an edge:
    /// 9000000000 does not fit an int, 255 is the largest byte, and the quoted "null" must stay
    /// text while the bare ~ gives a real null.
    /// </summary>
    [Fact]
    public void Every_value_kind_reads_into_its_field()
    {
        var w = new TestWorld();
        var errors = w.LoadYaml(
            ("project.yaml", "layers:\n  8: Ground\n  9: Crowd\nscenes: [Test]\n"),
            ("scenes/Test.scene.yaml", """
                objects:
                  - name: Holder
                    components:
                      - type: AllKinds
                        Flag: true
                        Count: -42
                        Big: 9000000000
                        Small: 255
                        Speed: 2.5
                        Precise: 1e-3
                        Text: "null"
                        Mood: Sleepy
                        Sides: [Left, Top]
                        Offset: [1, 2]
                        Where: [1.5, -2, 3]
                        Turn: [0, 90, 0]
                        Colour: "#ff8000"
                        Tint: [0.1, 0.2, 0.3, 0.4]
                        Mask: [Ground, Crowd, 0]
                        Numbers: [3, 1, 2]
                        Names: [a, "b c"]
                        Point: { Label: P, At: [0, 1, 0], Wait: 0.5, Marker: /Holder }
                        Route:
                          - Label: first
                          - Label: second
                            At: [4, 5, 6]
                        Limits: { Min: -1, Max: 1 }
                        Maybe: ~
                        _secret: 7
                        Hidden: 0.25
                      - type: Marker
                        Id: 3
                """));
        Assert.Empty(errors);
        var k = w.Scene.Find("Holder")!.Get<AllKinds>()!;
        Assert.True(k.Flag);
        Assert.Equal(-42, k.Count);
        Assert.Equal(9000000000L, k.Big);
        Assert.Equal((byte)255, k.Small);
        Assert.Equal(2.5f, k.Speed);
        Assert.Equal(1e-3, k.Precise);
        Assert.Equal("null", k.Text);
        Assert.Equal(Mood.Sleepy, k.Mood);
        Assert.Equal(Sides.Left | Sides.Top, k.Sides);
        Assert.Equal(new Vec2(1, 2), k.Offset);
        Assert.Equal(new Vec3(1.5f, -2, 3), k.Where);
        // The rotation is written as three Euler angles, so it is compared by the angle left
        // between the two rotations, with a small tolerance, not by exact components.
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), k.Turn) < 0.01f);
        // In "#ff8000" ff is 255/255 = 1, 80 is 128/255 and 00 is 0; with no alpha digits the
        // alpha becomes 1.
        Assert.Equal(new Rgba(1, 128 / 255f, 0, 1), k.Colour);
        Assert.Equal(new Rgba(0.1f, 0.2f, 0.3f, 0.4f), k.Tint);
        // A mask list may mix layer names and numbers: Ground and Crowd turn into 8 and 9 through
        // project.yaml, and 0 is taken as it stands.
        Assert.Equal(LayerBits.Of(0, 8, 9), k.Mask);
        Assert.Equal([3, 1, 2], k.Numbers);
        Assert.Equal(["a", "b c"], k.Names);
        Assert.Equal("P", k.Point!.Label);
        Assert.Equal(new Vec3(0, 1, 0), k.Point.At);
        Assert.Equal(0.5f, k.Point.Wait);
        // Marker comes after AllKinds in the same components list, so this reference holds only if
        // paths are resolved once the later component exists.
        Assert.Same(w.Scene.Find("Holder")!.Get<Marker>(), k.Point.Marker);
        Assert.Equal(["first", "second"], k.Route.Select(r => r.Label));
        // The first Route entry gives no Wait, so 1 is the value left in place when a key is
        // absent.
        Assert.Equal(1f, k.Route[0].Wait);
        Assert.Equal(new Vec3(4, 5, 6), k.Route[1].At);
        Assert.Equal(-1f, k.Limits.Min);
        Assert.Equal(1f, k.Limits.Max);
        Assert.Null(k.Maybe);
        Assert.Equal(7, k.Secret);
        Assert.Equal(0.25f, k.Hidden);
    }

    [Fact]
    public void Object_keys_set_name_tag_layer_activity_pose_and_children()
    {
        var w = Load(out var errors,
            ("project.yaml", "tags: [Char]\nlayers: { 8: Ground }\nscenes: [Test]\n"),
            ("scenes/Test.scene.yaml", """
                objects:
                  - name: Root
                    tag: Char
                    layer: Ground
                    position: [1, 2, 3]
                    rotation: [0, 0, 90]
                    scale: 2
                    children:
                      - name: Off
                        active: false
                        layer: 5
                        scale: [1, 2, 3]
                      - name: Second
                """));
        Assert.Empty(errors);
        var root = w.Scene.Find("/Root")!;
        Assert.Equal("Char", root.Tag);
        // Root names its layer, which project.yaml maps to 8, while the child below gives the bare
        // number 5; both forms must work.
        Assert.Equal(8, root.Layer);
        Assert.Equal(new Vec3(1, 2, 3), root.Transform.LocalPosition);
        // A single number for scale is spread over the three axes, so 2 gives (2, 2, 2); the child
        // uses the list form.
        Assert.Equal(new Vec3(2), root.Transform.LocalScale);
        Assert.True(MathX.Angle(MathX.Euler(0, 0, 90), root.Transform.LocalRotation) < 0.01f);
        var off = w.Scene.Find("/Root/Off")!;
        Assert.False(off.IsActive);
        Assert.Equal(5, off.Layer);
        Assert.Equal(new Vec3(1, 2, 3), off.Transform.LocalScale);
        Assert.Equal(["Off", "Second"], root.Transform.Children.Select(c => c.Object.Name));
    }

    [Fact]
    public void Loaded_scene_gets_creation_calls_in_the_next_frame_like_any_scene_load()
    {
        var w = Load(out var errors, ("scenes/Test.scene.yaml", "objects:\n  - name: A\n    components:\n      - type: DataProbe\n"));
        Assert.Empty(errors);
        var probe = w.Scene.Find("A")!.Get<DataProbe>()!;
        // The object can already be found, yet its creation call has not run: it belongs to the
        // next frame.
        Assert.Equal(0, probe.Creations);
        w.Step();
        // One step delivers both creation and start, once each.
        Assert.Equal(1, probe.Creations);
        Assert.Equal(1, probe.Starts);
        Assert.False(w.Scene.Find("A")!.IsTemplate);
    }

    [Fact]
    public void Disabled_behaviour_is_created_but_not_updated()
    {
        var w = Load(out var errors, ("scenes/Test.scene.yaml", "objects:\n  - name: A\n    components:\n      - type: DataProbe\n        enabled: false\n"));
        Assert.Empty(errors);
        // Two frames leave an enabled behaviour room to update, so a count of zero comes from the
        // enabled key.
        w.Step(2);
        var probe = w.Scene.Find("A")!.Get<DataProbe>()!;
        Assert.False(probe.Enabled);
        Assert.Equal(0, probe.Updates);
    }

    /// <summary>
    /// Covers the reference forms. A path alone yields the object or, when the field wants a
    /// component, the one of that type on it; "#Marker" names the component outright. "asset:" and
    /// "prefab:" take the path below their folder without the file suffix.
    /// </summary>
    [Fact]
    public void References_resolve_to_objects_components_assets_and_prefab_templates()
    {
        var w = Load(out var errors,
            ("assets/scores/Main.asset.yaml", "type: ScoreAsset\nValue: 5\n"),
            ("prefabs/Pickup.prefab.yaml", "components:\n  - type: Marker\n    Id: 9\n"),
            ("scenes/Test.scene.yaml", """
                objects:
                  - name: A
                    children:
                      - name: B
                        components:
                          - type: Marker
                            Id: 1
                          - type: Receiver
                  - name: Holder
                    components:
                      - type: Refs
                        Target: /A/B
                        Anchor: /A
                        Marker: /A/B#Marker
                        ByType: /A/B
                        AnyBehaviour: /A/B#Receiver
                        Score: asset:scores/Main
                        AnyAsset: asset:scores/Main
                        Template: prefab:Pickup
                        TemplateMarker: prefab:Pickup
                        Markers: [/A/B, /A/B]
                """));
        // Joining the messages makes a failed assertion print the load errors themselves.
        Assert.Equal("", string.Join("\n", errors));
        var b = w.Scene.Find("/A/B")!;
        var r = w.Scene.Find("Holder")!.Get<Refs>()!;
        Assert.Same(b, r.Target);
        // Anchor is given an object path but holds that object's Transform.
        Assert.Same(w.Scene.Find("A")!.Transform, r.Anchor);
        Assert.Same(b.Get<Marker>(), r.Marker);
        Assert.Same(b.Get<Marker>(), r.ByType);
        Assert.Same(b.Get<Receiver>(), r.AnyBehaviour);
        Assert.Same(w.World.Assets.Get("scores/Main"), r.Score);
        Assert.Equal(5, r.Score!.Value);
        Assert.Same(r.Score, r.AnyAsset);
        Assert.True(r.Template!.IsTemplate);
        // The prefab text has no name key, so the template is named after its file.
        Assert.Equal("Pickup", r.Template.Name);
        Assert.Same(r.Template.Get<Marker>(), r.TemplateMarker);
        Assert.Equal(9, r.TemplateMarker!.Id);
        Assert.Equal(2, r.Markers.Length);
        // The same path listed twice fills two slots with one component; duplicates are kept, not
        // merged.
        Assert.Same(r.Markers[0], r.Markers[1]);
        // The template is what spawners copy.
        var copy = w.World.Instantiate(r.Template);
        Assert.Equal(9, copy.Get<Marker>()!.Id);
    }

    /// <summary>
    /// An entry with arg passes that constant, and one without passes on what the event was raised
    /// with. The two Take entries differ only in their argument: 3 arrives as a number and three as
    /// text.
    /// </summary>
    [Fact]
    public void Bound_events_call_their_targets_with_constant_or_passed_on_arguments()
    {
        var w = Load(out var errors, ("scenes/Test.scene.yaml", """
            objects:
              - name: Target
                components:
                  - type: Receiver
              - name: Source
                components:
                  - type: Emitter
                    OnFire:
                      - target: /Target#Receiver
                        method: Ping
                      - target: /Target#Receiver
                        method: Take
                        arg: 3
                      - target: /Target#Receiver
                        method: Take
                        arg: three
                      - target: /Target#Receiver
                        method: Flag
                        arg: true
                      - target: /Target#Receiver
                        method: Point
                        arg: [1, 2, 3]
                      - target: /Target#Receiver
                        method: Obj
                        arg: /Source
                      - target: /Target#Receiver
                        method: Level
                        arg: 0.5
                      - target: /Target
                        method: SetActive
                        arg: false
                    OnScore:
                      - target: /Target#Receiver
                        method: Scored
                    Lazy:
                      target: /Target#Receiver
                      method: Ping
            """));
        Assert.Empty(errors);
        var receiver = w.Scene.Find("Target")!.Get<Receiver>()!;
        var emitter = w.Scene.Find("Source")!.Get<Emitter>()!;
        emitter.OnScore.Invoke(2.5f);
        // Lazy is written as a single binding, not a list, and is bound all the same.
        emitter.Lazy!.Invoke();
        // The last OnFire binding switches Target off, so the other two events are raised before
        // it while Target is still active.
        emitter.Fire();
        // Of the two Pings, the first comes from Lazy and the second from the first OnFire entry.
        // The rest follow the order of the list.
        Assert.Equal(["Scored 2.5", "Ping", "Ping", "Take 3", "Take 'three'", "Flag True", "Point 1,2,3", "Obj Source"], receiver.Calls);
        // Level is a value and adds nothing to Calls, so its binding is checked by reading it
        // back.
        Assert.Equal(0.5f, receiver.Level);
        Assert.False(w.Scene.Find("Target")!.IsActive);
    }

    [Fact]
    public void Events_of_named_subclasses_and_of_two_arguments_pass_their_arguments_on()
    {
        var w = Load(out var errors, ("scenes/Test.scene.yaml", """
            objects:
              - name: R
                components:
                  - type: PairReceiver
                  - type: PairEmitter
                    OnCount:
                      - { target: /R#PairReceiver, method: Count }
                      - { target: /R#PairReceiver, method: Count, arg: 9 }
                    OnPair:
                      - { target: /R#PairReceiver, method: Pair }
            """));
        Assert.Empty(errors);
        var o = w.Scene.Find("R")!;
        o.Get<PairEmitter>()!.OnCount.Invoke(4);
        o.Get<PairEmitter>()!.OnPair.Invoke("x", 2);
        // Raised with 4, the entry without arg receives 4 and the one with arg receives 9; OnPair
        // hands over both of its values.
        Assert.Equal(["Count 4", "Count 9", "Pair x 2"], o.Get<PairReceiver>()!.Calls);
    }

    [Fact]
    public void Values_read_into_a_prefab_template_survive_copying_it()
    {
        var w = Load(out var errors,
            ("prefabs/Full.prefab.yaml", """
                components:
                  - type: AllKinds
                    Count: 5
                    Mood: Angry
                    Where: [1, 2, 3]
                    Colour: "#00ff00"
                    Names: [a, b]
                    Route: [{ Label: r1, At: [1, 1, 1] }]
                    Point: { Label: p, Marker: /Full/Child }
                    _secret: 11
                children:
                  - name: Child
                    components:
                      - type: Marker
                """),
            ("scenes/Test.scene.yaml", "objects:\n  - name: S\n    components:\n      - type: Refs\n        Template: prefab:Full\n"));
        Assert.Empty(errors);
        var template = w.Scene.Find("S")!.Get<Refs>()!.Template!;
        var copy = w.World.Instantiate(template).Get<AllKinds>()!;
        var original = template.Get<AllKinds>()!;
        Assert.Equal((5, Mood.Angry, new Vec3(1, 2, 3), new Rgba(0, 1, 0), 11), (copy.Count, copy.Mood, copy.Where, copy.Colour, copy.Secret));
        Assert.Equal(["a", "b"], copy.Names);
        // The copy needs a list of its own, or a change to its route would also alter the
        // template.
        Assert.NotSame(original.Route, copy.Route);
        Assert.Equal("r1", copy.Route[0].Label);
        // Inside the prefab the path /Full/Child meant the template's child; in the copy it must
        // point at the copy's own child.
        Assert.Same(copy.Object.Transform.Find("Child")!.Object.Get<Marker>(), copy.Point!.Marker);
    }

    [Fact]
    public void Assets_load_once_per_world_and_keep_their_values_across_scene_loads()
    {
        var w = Load(out var errors,
            ("project.yaml", "scenes: [One, Two]\n"),
            ("assets/Score.asset.yaml", "type: ScoreAsset\nValue: 1\nNext: asset:Other\n"),
            ("assets/Other.asset.yaml", "type: ScoreAsset\nValue: 2\n"),
            ("scenes/One.scene.yaml", "objects:\n  - name: A\n    components:\n      - type: Refs\n        Score: asset:Score\n"),
            ("scenes/Two.scene.yaml", "objects:\n  - name: B\n    components:\n      - type: Refs\n        Score: asset:Score\n"));
        Assert.Empty(errors);
        var first = w.Scene.Find("A")!.Get<Refs>()!.Score!;
        Assert.Same(w.World.Assets.Get("Other"), first.Next);
        // Changes the value in memory only. The file still says 1, so finding 41 after the scene
        // change shows that the asset was not read again.
        first.Value = 41;
        Assert.True(w.World.SceneLoader.Load("Two"));
        // The requested scene takes over during this step, not inside Load.
        w.Step();
        Assert.Equal("Two", w.Scene.Name);
        var second = w.Scene.Find("B")!.Get<Refs>()!.Score!;
        Assert.Same(first, second);
        Assert.Equal(41, second.Value);
        Assert.Equal(1, second.LoadedCalls);
        // A world accepts one loader: LoadYaml has already attached one, so a second Attach
        // throws.
        Assert.Throws<InvalidOperationException>(() => LevelLoader.Attach(w.World, new MemoryLevelFiles(), w.Levels!.Types));
    }

    /// <summary>
    /// Follows a chain from the Spawn asset to the Coin prefab and on to the Value asset. The scene
    /// is empty, so nothing in it refers to them.
    /// </summary>
    [Fact]
    public void An_asset_may_hold_a_prefab_whose_components_refer_to_other_assets()
    {
        var w = Load(out var errors,
            ("assets/Spawn.asset.yaml", "type: ScoreAsset\nPrefab: prefab:Coin\n"),
            ("assets/Value.asset.yaml", "type: ScoreAsset\nValue: 3\n"),
            ("prefabs/Coin.prefab.yaml", "components:\n  - type: Refs\n    Score: asset:Value\n"),
            ("scenes/Test.scene.yaml", "objects: []\n"));
        Assert.Empty(errors);
        var coin = w.World.Assets.Get<ScoreAsset>("Spawn")!.Prefab!;
        Assert.Same(w.World.Assets.Get("Value"), coin.Get<Refs>()!.Score);
    }

    [Fact]
    public void A_scene_with_errors_is_not_loaded_and_the_world_keeps_its_scene()
    {
        var w = Load(out var errors,
            ("project.yaml", "scenes: [Good, Bad]\n"),
            ("scenes/Good.scene.yaml", "objects:\n  - name: Kept\n    components:\n      - type: DataProbe\n"),
            ("scenes/Bad.scene.yaml", "objects:\n  - name: Half\n    components:\n      - type: DataProbe\n  - name: Broken\n    components:\n      - type: Nope\n"));
        Assert.Empty(errors);
        w.Step();
        // Load returns true although Bad is broken; the error surfaces only in the steps that
        // follow.
        Assert.True(w.World.SceneLoader.Load("Bad"));
        w.Step(2);
        Assert.Equal("Good", w.Scene.Name);
        Assert.NotNull(w.Scene.Find("Kept"));
        // Half is valid and stands before the broken object, yet it must not appear: a scene loads
        // whole or not at all.
        Assert.Null(w.Scene.Find("Half"));
        // Positions count from 1: the seventh line of Bad is "      - type: Nope", where the value
        // Nope starts in column 15.
        Assert.True(w.Logged("Scene 'Bad' could not be loaded: scenes/Bad.scene.yaml:7:15: unknown component 'Nope'"));
        // Only Good counts; the failed attempt leaves the counter alone.
        Assert.Equal(1, w.World.SceneLoader.LoadCount);
    }

    [Fact]
    public void Every_error_of_a_file_is_reported_not_only_the_first()
    {
        var w = Load(out var errors, ("scenes/Test.scene.yaml", """
            objects:
              - name: A
                components:
                  - type: Marker
                    Idd: 1
                  - type: Markr
              - name: B
                position: [1, 2]
            """));
        // Errors come in file order. An unknown key is reported where the key starts (column 9), a
        // wrong value where the value starts (column 15). A hint is added when a known name is
        // close, as with Idd and Id.
        Assert.Equal([
            "scenes/Test.scene.yaml:5:9: Marker has no field 'Idd'; did you mean 'Id'?",
            "scenes/Test.scene.yaml:6:15: unknown component 'Markr'; did you mean 'Marker'?",
            "scenes/Test.scene.yaml:8:15: expected [x, y, z], found a list of 2",
        ], errors.Select(e => e.ToString()));
    }
}

/// <summary>
/// Counts its calls instead of setting flags, so a call delivered twice would show as 2 and fail
/// the test.
/// </summary>
public sealed class DataProbe : SceneBehaviour
{
    public int Creations, Starts, Updates;

    protected override void OnCreate() => Creations++;

    protected override void OnStart() => Starts++;

    protected override void OnUpdate() => Updates++;
}
