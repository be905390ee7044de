/*
 * Checks that faults in level data are reported with file, line, column and a message that says
 * how to mend them. Tests build small YAML files in memory, mostly through SceneErrors or
 * ErrorsOf, load or check them, and compare the complete list of errors. Comparing the whole list
 * means that a second error caused by the same fault fails a test as surely as a missing one.
 * Later tests also check what stays loaded after a fault: sound assets are kept, broken ones and
 * those that depend on them are left out, and the current scene stays.
 */
namespace Runner.Platform.Tests.Data;

public class BadFileTests
{
    /// <summary>
    /// Takes pairs of path and text, loads them into a world of their own and gives each error as
    /// text. The order is the loader's, so a test that expects several errors has to sort them.
    /// </summary>
    private static List<string> ErrorsOf(params (string, string)[] files)
    {
        var w = new TestWorld();
        return w.LoadYaml(files).Select(e => e.ToString()).ToList();
    }

    /// <summary>
    /// Puts a scene into a small valid project, so the scene's own fault is the only thing left to
    /// report. The names declared here are what the suggestions draw on: tag Char, layer Ground,
    /// prefab P and scene T. Changing one of them changes the messages expected in the rows.
    /// </summary>
    private static List<string> SceneErrors(string scene) =>
        ErrorsOf(("project.yaml", "tags: [Char]\nlayers: { 8: Ground }\nscenes: [T]\n"), ("scenes/T.scene.yaml", scene),
            ("assets/S.asset.yaml", "type: ScoreAsset\n"), ("prefabs/P.prefab.yaml", "components:\n  - type: Marker\n"));

    // Each row: a scene file with one fault, and the one error it must give.
    [Theory]
    [InlineData("objects:\n  - name: A\n    position: [1, 2\n", "scenes/T.scene.yaml:3:15: this '[' is never closed; end it with ']'")]
    [InlineData("objects:\n  - name: A\n\tposition: [0, 0, 0]\n", "scenes/T.scene.yaml:3:1: a tab in the indentation; level files indent with spaces only")]
    // The YAML reader's syntax errors, at the fault's own line and in words that say how to mend it.
    [InlineData("objects:\n  - { name: A, tag: #Char }\n  - name: B\n", "scenes/T.scene.yaml:2:21: '#' after a space starts a comment, so the rest of the line is not read and the '{' on line 2 is never closed; put a value that holds '#' in quotes (\"#Char\")")]
    [InlineData("objects:\n  - name: A\n    components: [{ type: Marker, Id: 1 }\n  - name: B\n", "scenes/T.scene.yaml:3:17: this '[' is never closed; end it with ']'")]
    [InlineData("objects:\n  - name: A\n     tag: Char\n", "scenes/T.scene.yaml:3:6: bad indentation: 'tag' starts at column 6, the field before it ('name', line 2) at column 5; the fields of one object start in the same column")]
    [InlineData("objects:\n  - name: A\n   tag: Char\n", "scenes/T.scene.yaml:3:4: bad indentation: 'tag' starts at column 4, the field before it ('name', line 2) at column 5; the fields of one object start in the same column")]
    [InlineData("objects:\n  - name: A\n   - name: B\n", "scenes/T.scene.yaml:3:4: bad indentation: this list item starts at column 4, the item before it (line 2) at column 3; the items of one list start in the same column")]
    [InlineData("objects:\n  - name: A\n    tag:Char\n", "scenes/T.scene.yaml:3:5: put a space after the ':' of 'tag' (tag: Char); without one the line is a single word")]
    // One fault, one error: paths into an object whose prefab is missing are not reported again.
    [InlineData("objects:\n  - prefab: Q\n  - name: A\n    components:\n      - { type: Refs, Target: /Q, Anchor: /P/Child }\n", "scenes/T.scene.yaml:2:13: no prefab 'Q' (prefabs/Q.prefab.yaml); did you mean 'P'?")]
    [InlineData("objects:\n  - name: A\n    children:\n      - { name: Wheel, prefab: Q }\n    components:\n      - { type: Refs, Target: /A/Wheel, Anchor: /A/Whel }\n", "scenes/T.scene.yaml:4:32: no prefab 'Q' (prefabs/Q.prefab.yaml); did you mean 'P'?")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: Makrer\n", "scenes/T.scene.yaml:4:15: unknown component 'Makrer'; did you mean 'Marker'?")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: ScoreAsset\n", "scenes/T.scene.yaml:4:15: 'ScoreAsset' is not a component")]
    [InlineData("objects:\n  - name: A\n    components:\n      - Id: 3\n", "scenes/T.scene.yaml:4:9: a component entry needs 'type:'")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: Marker\n        Idd: 3\n", "scenes/T.scene.yaml:5:9: Marker has no field 'Idd'; did you mean 'Id'?")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: AllKinds\n        NotForLevels: 3\n", "scenes/T.scene.yaml:5:9: AllKinds has no field 'NotForLevels'")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: Marker\n        Id: three\n", "scenes/T.scene.yaml:5:13: Id: expected a whole number, found 'three'")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: Marker\n        Id: 2.5\n", "scenes/T.scene.yaml:5:13: Id: expected a whole number, found '2.5'")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: AllKinds\n        Small: 256\n", "scenes/T.scene.yaml:5:16: 256 is out of range for Byte")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: AllKinds\n        Speed: .nan\n", "scenes/T.scene.yaml:5:16: Speed: expected a number, found '.nan'")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: AllKinds\n        Flag: yes\n", "scenes/T.scene.yaml:5:15: Flag: expected true or false, found 'yes'")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: AllKinds\n        Mood: Angri\n", "scenes/T.scene.yaml:5:15: Mood has no value 'Angri'; did you mean 'Angry'?")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: AllKinds\n        Where: [1, 2, x]\n", "scenes/T.scene.yaml:5:23: Where: expected a number, found 'x'")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: AllKinds\n        Colour: #ff0000\n", "scenes/T.scene.yaml:5:16: Colour: expected a colour [r, g, b], [r, g, b, a] or \"#rrggbb\" (quote it: a bare # starts a comment)")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: AllKinds\n        Mask: [Grund]\n", "scenes/T.scene.yaml:5:16: unknown layer 'Grund'; name it under 'layers:' in project.yaml; did you mean 'Ground'?")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: AllKinds\n        Point: 3\n", "scenes/T.scene.yaml:5:16: a Waypoint is a mapping of its fields, not '3'")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: AllKinds\n        Route:\n          - Lable: x\n", "scenes/T.scene.yaml:6:13: Waypoint has no field 'Lable'; did you mean 'Label'?")]
    [InlineData("objects:\n  - name: Holder\n    components:\n      - type: Refs\n        Target: /Hodler\n", "scenes/T.scene.yaml:5:17: no object '/Hodler' at the top of the scene; did you mean 'Holder'?")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: Refs\n        Target: /A/Hnd\n", "scenes/T.scene.yaml:5:17: '/A' has no child 'Hnd'")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: Refs\n        Marker: /A\n", "scenes/T.scene.yaml:5:17: '/A' has no Marker")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: Refs\n        Marker: /A#Refs\n", "scenes/T.scene.yaml:5:17: Refs does not fit a field of type Marker")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: Refs\n        Score: asset:Scor\n", "scenes/T.scene.yaml:5:16: no asset 'Scor'")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: Refs\n        Score: /A\n", "scenes/T.scene.yaml:5:16: this field needs an asset (asset:NAME), not the object '/A'")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: Refs\n        Template: prefab:Q\n", "scenes/T.scene.yaml:5:19: no prefab 'Q' (prefabs/Q.prefab.yaml); did you mean 'P'?")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: Refs\n        Target: A\n", "scenes/T.scene.yaml:5:17: Target: expected a reference like /Path, /Path#Type, asset:NAME or prefab:NAME for a field of type SceneObject, found 'A'")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: Emitter\n        OnFire:\n          - target: /A#Emitter\n            method: Fir\n", "scenes/T.scene.yaml:7:21: Emitter has no public method 'Fir' (did you mean 'Fire'?); its operations: Fire")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: Receiver\n      - type: Emitter\n        OnFire:\n          - target: /A#Receiver\n            method: Fire\n", "scenes/T.scene.yaml:8:21: Receiver has no public method 'Fire'; its operations: Flag(bool), Level(float), Obj(SceneObject), Ping, Point(Vector3), Scored(float), Take(int), Take(string)")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: Receiver\n      - type: Emitter\n        OnFire:\n          - target: /A#Receiver\n            method: Flag\n            arg: maybe\n", "scenes/T.scene.yaml:9:18: expected true or false, found 'maybe'")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: Receiver\n      - type: Emitter\n        OnFire:\n          - target: /A#Receiver\n            method: Scored\n", "scenes/T.scene.yaml:8:21: Receiver.Scored does not take the event's arguments ()")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: Receiver\n      - type: Emitter\n        OnFire:\n          - target: /A#Receiver\n            method: Doubled\n            arg: 2\n", "scenes/T.scene.yaml:8:21: Receiver.Doubled cannot be bound: a bound method returns nothing and takes its arguments by value")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: Emitter\n        OnFire:\n          - method: Fire\n", "scenes/T.scene.yaml:6:13: a binding needs 'target:'")]
    [InlineData("objects:\n  - name: A\n    tag: Chr\n", "scenes/T.scene.yaml:3:10: unknown tag 'Chr'; declare it under 'tags:' in project.yaml; did you mean 'Char'?")]
    [InlineData("objects:\n  - name: A\n    layer: 32\n", "scenes/T.scene.yaml:3:12: layer 32 is out of range; layers are 0 to 31")]
    [InlineData("objects:\n  - name: A\n    postion: [0, 0, 0]\n", "scenes/T.scene.yaml:3:5: unknown object key 'postion'; did you mean 'position'?")]
    [InlineData("objects:\n  - tag: Char\n", "scenes/T.scene.yaml:2:5: an object needs a 'name:'")]
    [InlineData("objects:\n  - name: A\n    name: B\n", "scenes/T.scene.yaml:3:5: 'name' is given twice (first at line 2)")]
    [InlineData("objects:\n  - &a\n    name: A\n", "scenes/T.scene.yaml:2:5: anchors (&name) are not supported in level data; use a prefab or an asset to share data")]
    [InlineData("objects:\n  - !thing\n    name: A\n", "scenes/T.scene.yaml:2:5: YAML tags (!thing) are not used in level data; write 'type: Name' instead")]
    [InlineData("objects:\n  - prefab: ../secret\n", "scenes/T.scene.yaml:2:13: prefab name: '../secret' leaves the levels folder")]
    [InlineData("objects:\n  - prefab: /etc/passwd\n", "scenes/T.scene.yaml:2:13: prefab name: '/etc/passwd' is absolute; paths are relative to the levels folder")]
    [InlineData("objects: 3\n", "scenes/T.scene.yaml:1:10: 'objects:' is a list of objects, not '3'")]
    [InlineData("object:\n  - name: A\n", "scenes/T.scene.yaml:1:1: a scene file is a mapping with an 'objects:' list")]
    [InlineData("", "scenes/T.scene.yaml:1:1: the file is empty")]
    [InlineData("objects: []\n---\nobjects: []\n", "scenes/T.scene.yaml:2:1: a level file holds one document; remove the '---' that starts another")]
    [InlineData("objects:\n  - name: \"A\\0B\"\n", "scenes/T.scene.yaml:2:11: a NUL character (\\0) is not allowed in level data")]
    [InlineData("objects:\n  - name: 'A\0B'\n", "scenes/T.scene.yaml:2:13: a NUL character (\\0) is not allowed in level data")]
    [InlineData("objects:\n  - name: A\n    tag: \"\\x00\"\n", "scenes/T.scene.yaml:3:10: a NUL character (\\0) is not allowed in level data")]
    [InlineData("objects:\n  - name: \"\"\n", "scenes/T.scene.yaml:2:11: an object name cannot be empty")]
    [InlineData("objects:\n  - name: a/b\n", "scenes/T.scene.yaml:2:11: an object name cannot contain '/' or '#' (they separate parts of a reference), not 'a/b'")]
    [InlineData("objects:\n  - name: 'a#b'\n", "scenes/T.scene.yaml:2:11: an object name cannot contain '/' or '#' (they separate parts of a reference), not 'a#b'")]
    [InlineData("objects:\n  - prefab: P\n    name: x/y\n", "scenes/T.scene.yaml:3:11: an object name cannot contain '/' or '#' (they separate parts of a reference), not 'x/y'")]
    [InlineData("objects:\n  - name: A\n    components:\n      - type: Receiver\n      - type: Emitter\n        OnFire:\n          - target: /A#Receiver\n            method: set_Level\n            arg: 2\n", "scenes/T.scene.yaml:8:21: Receiver has no public method 'set_Level'; bind the property by its name, 'Level'")]
    public void Each_fault_is_reported_at_its_position(string scene, string expected)
    {
        // Lines and columns count from 1 and point at the faulty piece, not at the start of its
        // line. In the first row 'position' starts at column 5, the colon is at 13 and the open
        // bracket at 15, hence 3:15. A raw NUL inside quotes is reported at the character itself,
        // column 13, while an escaped one is reported where the value starts, column 11.
        Assert.Equal([expected], SceneErrors(scene));
    }

    /// <summary>
    /// Limits come from the field where it has some, and otherwise from a general range of -100000
    /// to 100000, as the Free rows show. The message repeats the value as it was written, so 1e30
    /// is not spelled out. In a list or vector the column is that of the entry at fault: in '[1,
    /// -1, 1]' the second number stands at column 19. An infinite entry in a vector gets the
    /// 'finite number' message, an infinite single number the range message.
    /// </summary>
    [Theory]
    // Field, value, and the error (its column is the value's); every number of a level field lies in its range.
    [InlineData("Count", "0", 16, "Count is a whole number from 1 to 1000, not 0")]
    [InlineData("Count", "-1", 16, "Count is a whole number from 1 to 1000, not -1")]
    [InlineData("Count", "2000000000", 16, "Count is a whole number from 1 to 1000, not 2000000000")]
    [InlineData("Seconds", "0", 18, "Seconds is a number from 0.01 to 60, not 0")]
    [InlineData("Seconds", "1e-30", 18, "Seconds is a number from 0.01 to 60, not 1e-30")]
    [InlineData("Seconds", "-2.5", 18, "Seconds is a number from 0.01 to 60, not -2.5")]
    [InlineData("Seconds", "1e30", 18, "Seconds is a number from 0.01 to 60, not 1e30")]
    [InlineData("Seconds", ".inf", 18, "Seconds is a number from 0.01 to 60, not .inf")]
    [InlineData("Seconds", "-.inf", 18, "Seconds is a number from 0.01 to 60, not -.inf")]
    [InlineData("Size", "[1, -1, 1]", 19, "Size is a number from 0 to 10, not -1")]
    [InlineData("Size", "[1, 1, 1e30]", 22, "Size is a number from 0 to 10, not 1e30")]
    [InlineData("Size", "[1, 1, .inf]", 22, "Size: expected a finite number, found '.inf'")]
    [InlineData("Counts", "[1, 6]", 21, "Counts is a whole number from 0 to 5, not 6")]
    [InlineData("Free", "1e30", 15, "Free is a number from -100000 to 100000, not 1e30")]
    [InlineData("Free", "-.inf", 15, "Free is a number from -100000 to 100000, not -.inf")]
    [InlineData("FreeAt", "[0, 1e9]", 21, "FreeAt is a number from -100000 to 100000, not 1e9")]
    // A whole number without a range of its own still has one: the ends of its type overflow whatever uses it.
    [InlineData("FreeCount", "-2147483648", 20, "FreeCount is a whole number from -100000 to 100000, not -2147483648")]
    [InlineData("FreeCount", "2147483647", 20, "FreeCount is a whole number from -100000 to 100000, not 2147483647")]
    public void A_number_outside_its_fields_range_is_refused_at_its_position(string field, string value, int column, string message)
    {
        // The field is on the fifth line of this scene and starts at column 9, so a value after
        // 'Count: ' stands at column 16.
        Assert.Equal([$"scenes/T.scene.yaml:5:{column}: {message}"],
            SceneErrors($"objects:\n  - name: A\n    components:\n      - type: Bounded\n        {field}: {value}\n"));
    }

    /// <summary>
    /// Position may reach 100000 but scale only 10000, so 1e5 is refused as a scale. Scale can be
    /// one number or three, and both forms are checked. An infinite number is refused as not finite
    /// before its range comes into question, and that message does not name the field.
    /// </summary>
    [Theory]
    [InlineData("position: [0, 1e6, 0]", 19, "position is a number from -100000 to 100000, not 1e6")]
    [InlineData("position: [0, 0, -.inf]", 22, "expected a finite number, found '-.inf'")]
    [InlineData("rotation: [.inf, 0, 0]", 16, "expected a finite number, found '.inf'")]
    [InlineData("scale: 1e5", 12, "scale is a number from -10000 to 10000, not 1e5")]
    [InlineData("scale: [1, .inf, 1]", 16, "expected a finite number, found '.inf'")]
    public void An_objects_place_is_finite_and_within_reach(string line, int column, string message)
    {
        // The tested line is the third of the scene and is indented by four spaces, so 'scale:
        // 1e5' has its value at column 12.
        Assert.Equal([$"scenes/T.scene.yaml:3:{column}: {message}"], SceneErrors($"objects:\n  - name: A\n    {line}\n"));
    }

    /// <summary>
    /// The limit itself is allowed: 4096 characters load without an error and 4097 do not. The
    /// longest row shows that a text of millions of characters still ends in one short message that
    /// gives its length and leaves out its content.
    /// </summary>
    [Theory]
    [InlineData(4096, null)]
    [InlineData(4097, "a text is at most 4096 characters, not 4097")]
    [InlineData(3_900_000, "a text is at most 4096 characters, not 3900000")]
    public void A_text_field_holds_at_most_the_longest_text(int length, string? message)
    {
        var errors = SceneErrors($"objects:\n  - name: A\n    components:\n      - type: Bounded\n        Label: {new string('x', length)}\n");
        // A null message stands for a row that must load without errors.
        Assert.Equal(message is null ? [] : [$"scenes/T.scene.yaml:5:16: {message}"], errors);
    }

    /// <summary>
    /// T is in the build list that SceneErrors writes. An empty name is accepted too, so a field
    /// may name no scene. 'Tt' is close enough to T for a suggestion, 'NoSuchLevel' is not.
    /// </summary>
    [Theory]
    [InlineData("T", null)]
    [InlineData("\"\"", null)]
    [InlineData("Tt", "scene 'Tt' is not in the build list of project.yaml; did you mean 'T'?")]
    [InlineData("NoSuchLevel", "scene 'NoSuchLevel' is not in the build list of project.yaml")]
    public void A_scene_name_in_level_data_is_one_of_the_build_list(string name, string? message)
    {
        var errors = SceneErrors($"objects:\n  - name: A\n    components:\n      - type: Bounded\n        Next: {name}\n");
        Assert.Equal(message is null ? [] : [$"scenes/T.scene.yaml:5:15: {message}"], errors);
    }

    /// <summary>
    /// Leaving the field out and writing '~', which is null in YAML, are different things. A field
    /// left out of the prefab can still be filled by the scene, as in the first row. A written null
    /// is an error where it stands: the last row reports the one in the prefab although the scene
    /// supplies a Marker.
    /// </summary>
    [Theory]
    // The prefab's entry for the component, the scene's override of it, the one error of the check (a copy left
    // without one is refused at the component's entry in the prefab).
    [InlineData("", "\n    components:\n      - type: Needs\n        Marker: /A#Marker", null)]
    [InlineData("\n    Marker: /N#Marker", "", null)]
    [InlineData("", "", "prefabs/N.prefab.yaml:3:5: Needs needs its Marker: it cannot play without one")]
    [InlineData("", "\n    components:\n      - type: Needs\n        Marker: ~", "scenes/T.scene.yaml:6:17: Needs needs its Marker: it cannot play without one")]
    [InlineData("\n    Marker: ~", "\n    components:\n      - type: Needs\n        Marker: /A#Marker", "prefabs/N.prefab.yaml:4:13: Needs needs its Marker: it cannot play without one")]
    public void A_required_reference_may_be_left_to_the_scene_that_places_the_prefab_but_never_written_empty(string prefab, string copy, string? error)
    {
        // Both row texts begin with a line break when they are not empty, so they attach below the
        // entry they continue. Paths follow the name of the root: the prefab refers to itself as
        // /N, while the scene's copy is named A and is reached as /A.
        var files = new MemoryLevelFiles([("project.yaml", "scenes: [T]\n"), ("prefabs/N.prefab.yaml", "components:\n  - type: Marker\n  - type: Needs" + prefab + "\n"),
            ("scenes/T.scene.yaml", "objects:\n  - name: A\n    prefab: N" + copy + "\n")]);
        // CheckAll is called on the loader directly, with the component types taken from the
        // assembly that declares Needs. Distinct folds equal errors together, so a prefab fault
        // that is met more than once counts as one.
        var errors = LevelLoader.Attach(new World(1), files, LevelTypes.FromAssemblies(typeof(Needs).Assembly)).CheckAll().Select(e => e.ToString()).Distinct();
        Assert.Equal(error is null ? [] : [error], errors);
    }

    /// <summary>
    /// The counterpart of the test above: there a scene places the prefab and can fill the gap,
    /// here a field only refers to it as a template.
    /// </summary>
    [Fact]
    public void A_prefab_that_code_copies_has_no_scene_to_give_it_a_required_reference()
    {
        // The scene names N in a Template field and does not place it, so there is no entry under
        // which the Marker could be given.
        var files = new MemoryLevelFiles([("project.yaml", "scenes: [T]\n"), ("prefabs/N.prefab.yaml", "components:\n  - type: Marker\n  - type: Needs\n"),
            ("scenes/T.scene.yaml", "objects:\n  - name: A\n    components:\n      - type: Refs\n        Template: prefab:N\n")]);
        var errors = LevelLoader.Attach(new World(1), files, LevelTypes.FromAssemblies(typeof(Needs).Assembly)).CheckAll().Select(e => e.ToString());
        Assert.Equal(["scenes/T.scene.yaml:5:19: 'prefab:N' is copied by code with nothing to give it what a scene would: '/N' Needs needs its Marker"], errors);
    }

    [Theory]
    [InlineData("Markers: [/A, ~]", "6:23")]
    [InlineData("Markers: [null, /A]", "6:19")]
    [InlineData("Markers:\n          - /A\n          -", "8:12")]
    public void A_list_of_references_holds_no_empty_entry(string field, string column)
    {
        // The object carries a Marker itself, so /A resolves and the empty entry is the only
        // fault.
        var errors = SceneErrors($"objects:\n  - name: A\n    components:\n      - type: Marker\n      - type: Refs\n        {field}\n");
        var e = Assert.Single(errors);
        // The message names the type of the entries, Marker, and not the field, Markers.
        Assert.Equal($"scenes/T.scene.yaml:{column}: a list of Marker holds no empty entry (null); leave the entry out", e);
    }

    [Fact]
    public void A_huge_name_in_a_message_is_cut_to_its_ends()
    {
        // The name is far longer than a message should be, yet it reaches the lookup as an
        // ordinary unknown component and is shortened only in the text of the error.
        var type = new string('Q', 3_900_000);
        var e = Assert.Single(SceneErrors($"objects:\n  - name: A\n    components:\n      - type: {type}\n"));
        Assert.True(e.Length < 500, $"{e.Length} characters");
        // The position and the start of the name must survive the cut, so the author can still
        // find the entry.
        Assert.StartsWith("scenes/T.scene.yaml:4:15: unknown component 'QQQ", e);
        Assert.Contains("characters left out", e);
    }

    /// <summary>
    /// The first row is one character over the limit of 1024. The longer ones must give the same
    /// single error and not a chain of syntax errors from a reader that has lost its place.
    /// </summary>
    [Theory]
    [InlineData(1025)]
    [InlineData(5000)]
    [InlineData(200_000)]
    public void An_overlong_key_is_named_as_such(int length)
    {
        var key = new string('k', length);
        // Only the first twenty characters of the key are quoted, so the message is equally short
        // for each length. The position is where the key starts, after the dash and its space.
        Assert.Equal([$"scenes/T.scene.yaml:2:5: a key is at most 1024 characters long; this one starts '{key[..20]}...'"],
            SceneErrors("objects:\n  - " + key + ": 1\n"));
    }

    /// <summary>
    /// Each row is a whole project file with one fault. A scene listed twice is reported at its
    /// second mention, column 13. Layer 0 already has the name Default, so giving that name to
    /// layer 8 is refused. A scene name that leads out of the levels folder is refused for that
    /// reason alone, with no further error about a missing file.
    /// </summary>
    [Theory]
    [InlineData("tags: [A]\nscenes: [T]\nlayrs: {}\n", "project.yaml:3:1: unknown project key 'layrs'; did you mean 'layers'?")]
    [InlineData("layers: { 40: Far }\nscenes: [T]\n", "project.yaml:1:11: a layer number is 0 to 31, not '40'")]
    [InlineData("layers: { 8: Default }\nscenes: [T]\n", "project.yaml:1:14: layer name 'Default' is already layer 0")]
    [InlineData("physics: { fixedStep: 0 }\nscenes: [T]\n", "project.yaml:1:23: the fixed step is between 0.001 and 1 seconds, not 0")]
    [InlineData("physics: { gravty: [0, 0, 0] }\nscenes: [T]\n", "project.yaml:1:12: unknown physics key 'gravty'; did you mean 'gravity'?")]
    [InlineData("physics: { ignoreCollisions: [[Default]] }\nscenes: [T]\n", "project.yaml:1:31: a layer pair is written [LayerA, LayerB]")]
    [InlineData("scenes: [T, T]\n", "project.yaml:1:13: scene 'T' is listed twice")]
    [InlineData("scenes: [T, U]\n", "project.yaml:1:13: scene 'U' has no file scenes/U.scene.yaml")]
    [InlineData("scenes: [../T]\n", "project.yaml:1:10: '../T' leaves the levels folder")]
    public void Project_file_faults_are_reported_at_their_position(string project, string expected)
    {
        // The row's text takes the place of the usual project file, and scene T is supplied so
        // that listing it is not a fault of its own.
        Assert.Equal([expected], ErrorsOf(("project.yaml", project), ("scenes/T.scene.yaml", "objects: []\n")));
    }

    /// <summary>
    /// The last two rows are about references: an asset cannot point into a scene, and an asset of
    /// the wrong type does not fit the field. B is a ListAsset, so a Next field that needs a
    /// ScoreAsset refuses it.
    /// </summary>
    [Theory]
    [InlineData("Value: 3\n", "assets/A.asset.yaml:1:1: an asset file needs 'type:'")]
    [InlineData("type: Marker\n", "assets/A.asset.yaml:1:7: 'Marker' is not an asset type")]
    [InlineData("type: ScoreAset\n", "assets/A.asset.yaml:1:7: unknown asset type 'ScoreAset'; did you mean 'ScoreAsset'?")]
    [InlineData("type: ScoreAsset\nPrefab: /Player\n", "assets/A.asset.yaml:2:9: a data asset cannot refer to scene objects ('/Player'); they come and go with their scene")]
    [InlineData("type: ScoreAsset\nNext: asset:B\n", "assets/A.asset.yaml:2:7: asset 'B' is a ListAsset; this field needs a ScoreAsset")]
    public void Asset_faults_are_reported_and_the_asset_is_left_out(string asset, string expected)
    {
        var w = new TestWorld();
        // A carries the fault and B is sound in each row. No project.yaml is passed, and the
        // asset's error is still the only one expected.
        var errors = w.LoadYaml(("assets/A.asset.yaml", asset), ("assets/B.asset.yaml", "type: ListAsset\n"), ("scenes/T.scene.yaml", "objects: []\n"));
        Assert.Equal([expected], errors.Select(e => e.ToString()));
        // A faulty asset is missing from the world altogether and not half filled, while its sound
        // neighbour loads as usual.
        Assert.Null(w.World.Assets.Get("A"));
        Assert.NotNull(w.World.Assets.Get("B"));
    }

    /// <summary>
    /// The fault travels along references: B has a bad value, A refers to B, and C lists A, so all
    /// three are left out. D refers to nothing and is kept.
    /// </summary>
    [Fact]
    public void An_asset_that_refers_to_a_broken_one_is_left_out_too()
    {
        var w = new TestWorld();
        var errors = w.LoadYaml(
            ("assets/A.asset.yaml", "type: ScoreAsset\nNext: asset:B\n"),
            ("assets/B.asset.yaml", "type: ScoreAsset\nValue: x\n"),
            ("assets/C.asset.yaml", "type: ListAsset\nItems: [asset:A]\n"),
            ("assets/D.asset.yaml", "type: ScoreAsset\n"),
            ("scenes/T.scene.yaml", "objects: []\n"));
        // Only B's error describes the fault itself; the other two point at the reference that
        // leads towards it. Sorting by ordinal text keeps the test free of the order in which
        // assets are loaded.
        Assert.Equal([
            "assets/A.asset.yaml:2:7: asset 'B' has errors, so this one is not loaded either",
            "assets/B.asset.yaml:2:8: Value: expected a whole number, found 'x'",
            "assets/C.asset.yaml:2:9: asset 'A' has errors, so this one is not loaded either",
        ], errors.Select(e => e.ToString()).Order(StringComparer.Ordinal));
        // Comparing the complete list of names shows both that D was kept and that nothing else
        // was.
        Assert.Equal(["D"], w.World.Assets.Names);
    }

    /// <summary>
    /// A file on disk is not enough for a scene to be loaded: the build list decides.
    /// </summary>
    [Fact]
    public void Loading_a_scene_missing_from_the_build_list_is_an_error_and_changes_nothing()
    {
        var w = new TestWorld();
        // Bonus has a valid file but is not listed, and this first load is still without errors.
        // The failure comes only when the scene is asked for.
        Assert.Empty(w.LoadYaml(("project.yaml", "scenes: [Alpha]\n"), ("scenes/Alpha.scene.yaml", "objects: [{ name: X }]\n"), ("scenes/Bonus.scene.yaml", "objects: []\n")));
        Assert.False(w.World.SceneLoader.LoadNow("Bonus"));
        // LoadNow reports the failure by returning false, and the scene that was running is still
        // the current one.
        Assert.Equal("Alpha", w.Scene.Name);
        // The position is that of the build list in project.yaml, column 9, since that is where
        // the missing name would have to be added.
        Assert.Equal(["project.yaml:1:9: scene 'Bonus' is not in the build list of project.yaml"], w.Levels!.LastErrors.Select(e => e.ToString()));
    }
}
