/*
 * Turns the text files of a levels folder into live world state in two stages. Attach runs first:
 * LoadProject installs tags, layers, physics and the build list, then LoadAssets creates, fills
 * and registers the data assets, which are checked against those tags, and the loader becomes the
 * world's scene source. After that Prepare builds one scene at a time off to the side and returns
 * an action that puts the finished roots into the world. Methods report problems by adding to an
 * error list passed down from the caller, so one pass can collect many. The build list, the prefab
 * cache and the build context are shared by all these steps.
 */
using System.Globalization;

namespace Runner.Platform;

/// <summary>
/// Reads a levels folder into a world: the project file (tags, layers, physics, build list) and every data asset
/// at once, then scenes on demand as the world's scene source. A scene is only handed to the world when its file,
/// and every prefab it uses, is free of errors; otherwise the world keeps its scene and the log lists each problem.
/// </summary>
public sealed class LevelLoader : ISceneSource
{
    public const string ProjectFile = "project.yaml";

    /// <summary>
    /// Used only for spelling hints; the switch in LoadProject decides which keys are accepted, so
    /// a new key has to be added in both places.
    /// </summary>
    private static readonly string[] ProjectKeys = ["tags", "layers", "physics", "scenes"];
    private static readonly string[] PhysicsKeys = ["gravity", "fixedStep", "ignoreCollisions"];

    /// <summary>
    /// The build context receives this same list in the constructor, while it is still empty, so it
    /// must be filled in place and not replaced.
    /// </summary>
    private readonly List<string> _buildList = new();
    private readonly List<LevelError> _startupErrors = new();
    private readonly LevelPrefabs _prefabs;
    private readonly LevelBuildContext _context;
    /// <summary>
    /// Kept after loading so that a request for an unlisted scene can be reported at the position
    /// of the 'scenes:' value.
    /// </summary>
    private LevelNode? _scenesNode;
    // While assets load, prefabs they name may refer to assets not registered yet.
    private Dictionary<string, DataAsset>? _staged;
    /// <summary>
    /// Replaced by Prepare alone; calling PrepareScene or CheckAll directly leaves it as it was.
    /// </summary>
    private List<LevelError> _lastErrors = new();

    /// <summary>
    /// The order of assignments matters: Limits reads Options, and the build context needs the
    /// prefabs. Prefabs in turn need builds made from that context, a circle broken by passing
    /// SceneBuild as a delegate, which reads _context only when a prefab is requested. Nothing is
    /// read from the folder here; Attach does that.
    /// </summary>
    public LevelLoader(World world, ILevelFiles files, LevelTypes types, LevelLoaderOptions? options = null)
    {
        World = world;
        Files = files;
        Types = types;
        Options = options ?? new LevelLoaderOptions();
        ReferenceContext = new LevelReferenceContext(world, files, Limits);
        _prefabs = new LevelPrefabs(files, ReadFile, SceneBuild);
        _context = new LevelBuildContext(world, types, Limits, Options.AcceptAnyTag, ReferenceContext, _prefabs, _buildList);
    }

    public World World { get; }

    public ILevelFiles Files { get; }

    public LevelTypes Types { get; }

    public LevelLoaderOptions Options { get; }

    public LevelLimits Limits => Options.Limits;

    public LevelReferenceContext ReferenceContext { get; }

    public IReadOnlyList<string> BuildList => _buildList;

    /// <summary>Problems of the project file and the assets, found when the loader was attached.</summary>
    public IReadOnlyList<LevelError> StartupErrors => _startupErrors;

    /// <summary>Problems of the last scene prepared (empty when it was clean).</summary>
    public IReadOnlyList<LevelError> LastErrors => _lastErrors;

    /// <summary>
    /// Reads the project file and the assets into the world and makes the loader its scene source, once per world.
    /// Problems are logged and kept in <see cref="StartupErrors"/>; what is sound is loaded regardless.
    /// </summary>
    public static LevelLoader Attach(World world, ILevelFiles files, LevelTypes types, LevelLoaderOptions? options = null)
    {
        // Assets load once per world; a second folder would load them again under the same names.
        if (world.SceneLoader.Source is LevelLoader) throw new InvalidOperationException("This world already has its levels attached.");
        var loader = new LevelLoader(world, files, types, options);
        // Project before assets: the asset check compares tags with World.Project.Tags, which
        // LoadProject sets.
        loader.LoadProject();
        loader.LoadAssets();
        foreach (var e in loader._startupErrors) world.Log.Error(e.ToString());
        // Set last, so an exception thrown while loading leaves the world's scene source
        // unchanged.
        world.SceneLoader.Source = loader;
        return loader;
    }

    // ---------------------------------------------------------------- project

    private void LoadProject()
    {
        var root = ReadFile(ProjectFile, _startupErrors);
        // Without a project mapping the world keeps the settings it had and the build list stays
        // empty, so PrepareScene refuses any scene name.
        if (root is null) return;
        if (root is not LevelMapping map)
        {
            _startupErrors.Add(LevelError.At(root, "project.yaml is a mapping with 'tags:', 'layers:', 'physics:' and 'scenes:'"));
            return;
        }
        var project = new ProjectSettings();
        var build = new LevelBuild(_context, _startupErrors);
        var scope = LevelScope.ForAsset(ProjectFile);
        foreach (var (key, value) in map.Entries)
        {
            switch (key.Value)
            {
                case "tags":
                    // A tag list that cannot be read adds no tags; blank entries in a readable
                    // list are skipped without an error.
                    if (build.TryRead(value, typeof(List<string>), scope, out var tags))
                        foreach (var t in (List<string>)tags!)
                            if (!string.IsNullOrWhiteSpace(t)) project.Tags.Add(t);
                    break;
                case "layers":
                    ReadLayers(value, project);
                    break;
                // Recognised here so it is not reported as unknown, but read after the loop, which
                // lets 'physics:' stand above 'layers:' in the file.
                case "physics":
                    break;
                case "scenes":
                    _scenesNode = value;
                    break;
                default:
                    Error(_startupErrors, key, $"unknown project key '{key.Value}'" + Suggest.Hint(key.Value, ProjectKeys));
                    break;
            }
        }
        // Must precede ReadPhysics: layer names in collision pairs are resolved through the build,
        // whose context knows the world and not this local variable.
        World.Project = project;
        // Physics reads layer names, so it comes after them.
        if (map["physics"] is { } physics) ReadPhysics(physics, project, build, scope);
        // Runs even without a 'physics:' section, so the clock then takes the default step of
        // ProjectSettings.
        World.Time.FixedDelta = project.Physics.FixedStep;
        if (_scenesNode != null) ReadBuildList(_scenesNode, build, scope);
    }

    /// <summary>
    /// Adds the names to the given settings entry by entry; a refused entry is reported and skipped
    /// while the rest still count.
    /// </summary>
    private void ReadLayers(LevelNode node, ProjectSettings project)
    {
        if (node is not LevelMapping map)
        {
            Error(_startupErrors, node, "'layers:' maps layer numbers to names, e.g. '8: Ground'");
            return;
        }
        foreach (var (key, value) in map.Entries)
        {
            // Parsing alone is not enough: '-1' and '32' are valid integers but fall outside the
            // 32 layers.
            if (!int.TryParse(key.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n is < 0 or > 31)
            {
                Error(_startupErrors, key, $"a layer number is 0 to 31, not '{key.Value}'");
                continue;
            }
            if (value is not LevelScalar { IsNull: false } s || s.Value.Trim().Length == 0)
            {
                Error(_startupErrors, value, $"layer {n} needs a name");
                continue;
            }
            var existing = project.LayerOf(s.Value);
            // A name may belong to one number only, since LayerOf looks layers up by name. After
            // '8: Ground', the entry '9: Ground' finds 8, differs from 9 and is refused; repeating
            // a name under its own number passes.
            if (existing >= 0 && existing != n)
            {
                Error(_startupErrors, value, $"layer name '{s.Value}' is already layer {existing}");
                continue;
            }
            project.SetLayerName(n, s.Value);
        }
    }

    /// <summary>
    /// Changes the settings object already installed in the world. A value that cannot be read or
    /// is out of range leaves the previous one in place.
    /// </summary>
    private void ReadPhysics(LevelNode node, ProjectSettings project, LevelBuild build, LevelScope scope)
    {
        if (node is not LevelMapping map)
        {
            Error(_startupErrors, node, "'physics:' is a mapping with 'gravity:', 'fixedStep:' and 'ignoreCollisions:'");
            return;
        }
        var physics = project.Physics;
        foreach (var (key, value) in map.Entries)
        {
            switch (key.Value)
            {
                case "gravity":
                    if (build.TryRead(value, typeof(Vec3), scope, out var g)) physics.Gravity = (Vec3)g!;
                    break;
                case "fixedStep":
                    if (build.TryRead(value, typeof(float), scope, out var f))
                    {
                        var step = (float)f!;
                        // Both ends are allowed. NaN fails both comparisons, so it ends in the
                        // error branch too.
                        if (step is >= 0.001f and <= 1f) physics.FixedStep = step;
                        else Error(_startupErrors, value, $"the fixed step is between 0.001 and 1 seconds, not {step.ToString(CultureInfo.InvariantCulture)}");
                    }
                    break;
                case "ignoreCollisions":
                    ReadIgnoredPairs(value, project, build, scope);
                    break;
                default:
                    Error(_startupErrors, key, $"unknown physics key '{key.Value}'" + Suggest.Hint(key.Value, PhysicsKeys));
                    break;
            }
        }
    }

    // Pairs of layers that do not collide: [[Crowd, Crowd], [Player, Ignore Raycast]].
    private void ReadIgnoredPairs(LevelNode node, ProjectSettings project, LevelBuild build, LevelScope scope)
    {
        if (node is not LevelSequence list)
        {
            Error(_startupErrors, node, "'ignoreCollisions:' is a list of layer pairs, e.g. '- [Crowd, Crowd]'");
            return;
        }
        foreach (var item in list.Items)
        {
            if (item is not LevelSequence { Items.Count: 2 } pair)
            {
                Error(_startupErrors, item, "a layer pair is written [LayerA, LayerB]");
                continue;
            }
            // The second layer is not read when the first fails, so such a pair reports only its
            // first layer's problem.
            if (!build.TryRead(pair.Items[0], typeof(LayerBits), scope, out var a) || !build.TryRead(pair.Items[1], typeof(LayerBits), scope, out var b)) continue;
            project.Physics.SetCollides(FirstLayer((LayerBits)a!), FirstLayer((LayerBits)b!), false);
        }
    }

    /// <summary>
    /// Reduces a mask to its lowest layer, because SetCollides takes single layer numbers: a mask
    /// with bits 8 and 10 gives 8. An empty mask gives 0.
    /// </summary>
    private static int FirstLayer(LayerBits bits)
    {
        for (var i = 0; i < 32; i++) if (bits.Contains(i)) return i;
        return 0;
    }

    /// <summary>
    /// Appends the accepted names in file order. A refused entry is reported and left out, so later
    /// scenes move up one place in the build list.
    /// </summary>
    private void ReadBuildList(LevelNode node, LevelBuild build, LevelScope scope)
    {
        if (node is not LevelSequence list)
        {
            Error(_startupErrors, node, "'scenes:' is the list of scene names in build order");
            return;
        }
        foreach (var item in list.Items)
        {
            if (item is not LevelScalar { IsNull: false } s)
            {
                Error(_startupErrors, item, $"expected a scene name, found {item.Describe()}");
                continue;
            }
            var problem = LevelPath.NameProblem(s.Value);
            // NameProblem accepts folders, as prefab and asset names may have them, so the slash
            // is checked separately: 'city/intro' passes the first test and is refused by the
            // second.
            if (problem != null || s.Value.Contains('/'))
            {
                Error(_startupErrors, item, problem ?? $"a scene name has no folders: '{s.Value}'");
                continue;
            }
            if (_buildList.Contains(s.Value))
            {
                Error(_startupErrors, item, $"scene '{s.Value}' is listed twice");
                continue;
            }
            // Checked at startup so that a missing scene shows up when the levels are attached,
            // not when play first reaches it.
            if (!Files.Exists(ScenePath(s.Value)))
            {
                // A file that is there but refused (a link) says why, rather than that it is missing.
                var refused = Files is LevelFolder folder && folder.Resolve(ScenePath(s.Value), out var why) is null ? why : null;
                Error(_startupErrors, item, refused is null ? $"scene '{s.Value}' has no file {ScenePath(s.Value)}" : $"scene '{s.Value}': {refused}");
                continue;
            }
            _buildList.Add(s.Value);
        }
    }

    /// <summary>
    /// For 'intro' this gives 'scenes/intro.scene.yaml'. CheckAll cuts the same folder and suffix
    /// off again to get the name back, so the two must change together.
    /// </summary>
    public static string ScenePath(string scene) => $"scenes/{scene}.scene.yaml";

    /// <summary>
    /// The name may contain folders: 'enemies/bat' gives 'prefabs/enemies/bat.prefab.yaml'.
    /// CheckAll and LevelPrefabs.File undo this when they list prefab names.
    /// </summary>
    public static string PrefabPath(string prefab) => $"prefabs/{prefab}.prefab.yaml";

    // ---------------------------------------------------------------- assets

    private void LoadAssets()
    {
        // Loading takes separate passes: create empty instances, fill and check them, spread
        // failures along references, then register the sound ones. With too many files the list is
        // empty and no asset is loaded.
        var files = ListFiles("assets", ".asset.yaml", "asset", _startupErrors);
        // The field lets SceneBuild see the unregistered assets when a prefab is built meanwhile;
        // the local variable serves the builds made below.
        var staged = _staged = new Dictionary<string, DataAsset>(StringComparer.Ordinal);
        var pending = new List<(DataAsset Asset, LevelMapping Node, List<LevelError> Errors)>();
        foreach (var path in files)
        {
            var errors = new List<LevelError>();
            var root = ReadFile(path, errors);
            // The name is the path without folder and suffix: 'assets/waves/first.asset.yaml'
            // becomes 'waves/first'.
            var name = path["assets/".Length..^".asset.yaml".Length];
            var asset = root is null ? null : CreateAsset(root, name, errors);
            // Staged before its fields are read, so assets can refer to each other whatever the
            // file order, and in circles.
            if (asset != null) staged[name] = asset;
            // The asset keeps its own error list, so parse errors found so far count against it in
            // the next pass. When no asset was created, the errors go straight to the startup
            // list.
            if (asset != null && root is LevelMapping m) pending.Add((asset, m, errors));
            else _startupErrors.AddRange(errors);
        }
        // Runs parallel to referrer: references[i] is a node and the asset it names, referrer[i]
        // the asset that contains the node. The indexes have to stay in step.
        var references = new List<(LevelNode Node, DataAsset Asset)>();
        var referrer = new List<DataAsset>();
        // Compares by identity, so an asset type that defines its own equality cannot make two
        // assets count as one.
        var broken = new HashSet<DataAsset>(ReferenceEqualityComparer.Instance);
        foreach (var (asset, node, errors) in pending)
        {
            // Marks where this asset's references begin. If the count goes from 3 to 5 during
            // Fill, referrer gains this asset at indexes 3 and 4.
            var before = references.Count;
            var build = new LevelBuild(_context, errors)
            {
                FindAsset = n => staged.GetValueOrDefault(n) ?? World.Assets.Get(n),
                AssetNames = staged.Keys,
                AssetReferences = references,
            };
            // 'type:' was already used by CreateAsset to choose the class and is not a field,
            // hence skipTypeKeys.
            build.Fill(asset, asset.GetType(), node, LevelScope.ForAsset(node.File), skipTypeKeys: true);
            // Runs after Fill because it checks the values now in the asset. With AcceptAnyTag it
            // gets null in place of the declared tags.
            LevelDataCheck.RunAll([(asset, node)], _context.Records, errors, Limits, Options.AcceptAnyTag ? null : World.Project.Tags);
            for (var i = before; i < references.Count; i++) referrer.Add(asset);
            if (errors.Count > 0) broken.Add(asset);
            _startupErrors.AddRange(errors);
        }
        // An asset that refers to a broken one is broken too.
        for (var changed = true; changed;)
        {
            // Repeats until a pass marks nothing new, because damage can travel against the list
            // order. With references A to B, then B to C, and C broken, the first pass marks B,
            // the second marks A and the third ends the loop. The broken set only grows, so the
            // loop terminates even on circular references.
            changed = false;
            for (var i = 0; i < references.Count; i++)
            {
                // An asset already marked is skipped, so it gets at most one message of this kind,
                // at the first reference found to be broken.
                if (broken.Contains(referrer[i]) || !broken.Contains(references[i].Asset)) continue;
                broken.Add(referrer[i]);
                Error(_startupErrors, references[i].Node, $"asset '{references[i].Asset.AssetName}' has errors, so this one is not loaded either");
                changed = true;
            }
        }
        // From here on SceneBuild finds assets only in World.Assets, so broken ones are no longer
        // offered.
        _staged = null;
        foreach (var (asset, _, _) in pending)
            if (!broken.Contains(asset)) World.Assets.Add(asset);
        // A second loop, so that every sound asset is registered before the first OnLoaded runs
        // and a hook can look up the others.
        foreach (var (asset, _, _) in pending)
        {
            if (broken.Contains(asset)) continue;
            // An exception is logged and the remaining hooks still run; the asset stays registered
            // and StartupErrors does not list the failure.
            try { asset.OnLoaded(); }
            catch (Exception e) { World.Log.Exception(e, asset, "OnLoaded"); }
        }
    }

    /// <summary>
    /// Creates the instance with only its name set; LoadAssets fills the fields later. Stops at the
    /// first problem, adding one error and returning null.
    /// </summary>
    private DataAsset? CreateAsset(LevelNode root, string name, List<LevelError> errors)
    {
        var problem = LevelPath.NameProblem(name);
        if (problem != null)
        {
            Error(errors, root, "asset name: " + problem);
            return null;
        }
        if (root is not LevelMapping map)
        {
            Error(errors, root, "an asset file is a mapping starting with 'type:'");
            return null;
        }
        if (map["type"] is not { } typeNode)
        {
            Error(errors, map, "an asset file needs 'type:'");
            return null;
        }
        if (typeNode is not LevelScalar { IsNull: false } ts)
        {
            Error(errors, typeNode, $"expected an asset type, found {typeNode.Describe()}");
            return null;
        }
        var type = Types.FindAsset(ts.Value, out var error);
        if (type is null)
        {
            Error(errors, typeNode, error!);
            return null;
        }
        try
        {
            // nonPublic also admits a type whose parameterless constructor is not public.
            var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
            asset.AssetName = name;
            return asset;
        }
        catch (Exception e)
        {
            // An exception thrown by the constructor arrives wrapped, so the inner message is the
            // useful one. A missing constructor has no inner exception and shows its own message.
            Error(errors, typeNode, $"creating {type.Name} failed: {(e.InnerException ?? e).Message}");
            return null;
        }
    }

    // ---------------------------------------------------------------- scenes

    public Action<World>? Prepare(string sceneName, out string? error)
    {
        // All reading and building happens now, before the world's scene is touched; the returned
        // action only hands over finished objects.
        var errors = PrepareScene(sceneName, out var roots);
        _lastErrors = errors;
        if (errors.Count > 0)
        {
            error = errors.Count == 1 ? errors[0].ToString() : $"{errors.Count} errors:\n  " + string.Join("\n  ", errors);
            return null;
        }
        error = null;
        // The action adds the built objects themselves, not copies, so one result serves one load;
        // call Prepare again to load the scene again.
        return world =>
        {
            foreach (var r in roots)
            {
                // The template mark is cleared before the object joins the scene, so it enters as
                // an ordinary object.
                ObjectCopier.SetTemplate(r, false);
                world.Scene.AddRoot(r);
            }
        };
    }

    /// <summary>Builds a scene's objects as templates and returns every problem found (none means it can be loaded).</summary>
    public List<LevelError> PrepareScene(string sceneName, out List<SceneObject> roots)
    {
        // Callers must look at the returned errors before using roots: after a failed build it may
        // hold only part of the scene.
        roots = new List<SceneObject>();
        var errors = new List<LevelError>();
        if (!_buildList.Contains(sceneName))
        {
            // If no 'scenes:' value was read, the error points to the start of project.yaml
            // instead.
            var at = _scenesNode ?? (LevelNode)new LevelScalar(ProjectFile, 1, 1, "", false);
            var message = $"scene '{sceneName}' is not in the build list of project.yaml" + Suggest.Hint(sceneName, _buildList);
            errors.Add(LevelError.At(at, message));
            return errors;
        }
        var path = ScenePath(sceneName);
        var root = ReadFile(path, errors);
        if (root is null) return errors;
        if (root is not LevelMapping map || map["objects"] is not { } objectsNode)
        {
            Error(errors, root, "a scene file is a mapping with an 'objects:' list");
            return errors;
        }
        // An unknown key blocks the load like any other error, but building goes on so its
        // problems are listed as well.
        foreach (var (key, _) in map.Entries)
            if (key.Value != "objects") Error(errors, key, $"unknown scene key '{key.Value}'" + Suggest.Hint(key.Value, ["objects"]));
        // 'objects:' with nothing after it is a valid empty scene, with no roots and no error of
        // its own.
        if (objectsNode is LevelScalar { IsNull: true }) return errors;
        if (objectsNode is not LevelSequence list)
        {
            Error(errors, objectsNode, $"'objects:' is a list of objects, not {objectsNode.Describe()}");
            return errors;
        }
        var build = SceneBuild(errors);
        // The scope is given the same list that BuildRoots fills.
        var scope = LevelScope.ForScene(path, roots);
        // Fields are filled only after the roots have been built, and not at all if BuildRoots
        // reports failure.
        if (build.BuildRoots(list, scope, roots)) build.RunFills();
        return Distinct(errors);
    }

    /// <summary>Drops the prefabs read so far, so the next scene prepared reads their files again (a reload from disk).</summary>
    public void ForgetPrefabs() => _prefabs.Forget();

    /// <summary>A template of the prefab (outside the scene, shared by the world), or null with its errors added.</summary>
    public SceneObject? PrefabTemplate(string name, List<LevelError> errors, LevelNode? at = null) => _prefabs.Template(name, errors, at);

    /// <summary>
    /// Makes builds for both scenes and prefabs. FindAsset checks _staged at each lookup, so staged
    /// assets win while LoadAssets runs and the world's registered ones serve afterwards.
    /// </summary>
    private LevelBuild SceneBuild(List<LevelError> errors) => new(_context, errors)
    {
        FindAsset = name => _staged?.GetValueOrDefault(name) ?? World.Assets.Get(name),
        AssetNames = _staged?.Keys ?? World.Assets.Names,
    };

    // ---------------------------------------------------------------- checking

    /// <summary>Every problem of the levels folder: project, assets, prefabs, and each scene of the build list.</summary>
    public List<LevelError> CheckAll()
    {
        // Starts from a copy of the problems found at attach time; the project file and the assets
        // are not read again.
        var all = new List<LevelError>(_startupErrors);
        foreach (var p in ListFiles("prefabs", ".prefab.yaml", "prefab", all))
            PrefabTemplate(p["prefabs/".Length..^".prefab.yaml".Length], all);
        // A broken prefab is reported by its own check and again by scenes that use it; Distinct
        // at the end merges identical entries.
        foreach (var scene in _buildList) all.AddRange(PrepareScene(scene, out _));
        foreach (var file in ListFiles("scenes", ".scene.yaml", "scene", all))
        {
            var name = file["scenes/".Length..^".scene.yaml".Length];
            // An unlisted scene is reported but not built. Without a project file this is skipped,
            // as the missing file is already an error and would otherwise be followed by one more
            // for each scene.
            if (!_buildList.Contains(name) && Files.Exists(ProjectFile))
                all.Add(new LevelError(file, 1, 1, $"scene '{name}' is not in the build list of project.yaml"));
        }
        return Distinct(all);
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>The files of one kind, or none with an error when there are more than the limit allows.</summary>
    public IReadOnlyList<string> ListFiles(string folder, string suffix, string kind, List<LevelError> errors)
    {
        var files = Files.List(folder, suffix);
        // Exactly MaxFiles is still accepted. One more gives an empty list rather than a cut one,
        // so nobody works with an arbitrary part of the folder.
        if (files.Count <= Limits.MaxFiles) return files;
        errors.Add(new LevelError(folder, 1, 1, $"there are {files.Count} {kind} files, more than the limit of {Limits.MaxFiles}"));
        return [];
    }

    /// <summary>
    /// Null means there is no tree to use. A returned tree can still come with parse errors in the
    /// list, so callers that need a clean file must check both.
    /// </summary>
    private LevelNode? ReadFile(string path, List<LevelError> errors)
    {
        var text = Files.ReadText(path, Limits.MaxTextBytes, out var error);
        if (text is null)
        {
            errors.Add(new LevelError(path, 1, 1, error ?? "the file cannot be read"));
            return null;
        }
        return LevelYaml.Parse(path, text, errors, Limits);
    }

    internal static List<LevelError> Distinct(List<LevelError> errors)
    {
        // In reading order: by file, then position; the same problem reached twice is listed once.
        var seen = new HashSet<LevelError>();
        var list = new List<LevelError>(errors.Count);
        foreach (var e in errors)
            if (seen.Add(e)) list.Add(e);
        // The sort is stable, so problems at the same position keep the order in which they were
        // found. The input list is not changed.
        return list.OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ThenBy(e => e.Column).ToList();
    }

    private static void Error(List<LevelError> errors, LevelNode node, string message) => errors.Add(LevelError.At(node, message));

}
