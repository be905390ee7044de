using Runner.Platform;

namespace Runner.Testing;

/// <summary>
/// The levels folder of the repository, read the way the game reads it: worlds over it for tests and benchmarks,
/// the build list of its project file, and a scripted player that taps the buttons on screen and swerves.
/// Everything that walks "every level" takes the build list, so new levels are covered as they are added.
/// </summary>
public static class ShippedLevels
{
    public const float Frame = 1f / 60f;

    private static string? _root;
    private static LevelTypes? _types;

    /// <summary>
    /// The repository's `levels` folder, found above the running program; or the folder RUNNER_TEST_LEVELS names,
    /// so CI can run the tests over a copy of the levels with a level added as the level guide says.
    /// </summary>
    public static string Root => _root ??= Environment.GetEnvironmentVariable("RUNNER_TEST_LEVELS") is { Length: > 0 } given
        ? Path.GetFullPath(given)
        : Path.Combine(RepoRoot, "levels");

    /// <summary>The repository's root folder (docs, tools, the solution), found above the running program.</summary>
    public static string RepoRoot => _repo ??= FindRepo();

    private static string? _repo;

    /// <summary>The project's component and asset types; scanned once, as the game does.</summary>
    public static LevelTypes Types => _types ??= Runner.Host.ProjectTypes.Registry;

    /// <summary>The scenes of the build list of project.yaml, in order.</summary>
    public static IReadOnlyList<string> BuildList
    {
        get
        {
            var world = new World();
            return [.. LevelLoader.Attach(world, new LevelFolder(Root), Types).BuildList];
        }
    }

    /// <summary>The runner levels: the build list up to the Arena, which comes after the last of them.</summary>
    public static IReadOnlyList<string> RunnerLevels => [.. BuildList.TakeWhile(s => s != "Arena")];

    /// <summary>A world whose scenes come from the levels folder; nothing is loaded yet.</summary>
    public static World NewWorld(int seed = 1, ILogSink? sink = null)
    {
        var world = new World(seed);
        if (sink != null) world.Log.AddSink(sink);
        LevelLoader.Attach(world, new LevelFolder(Root), Types);
        return world;
    }

    /// <summary>A world with the scene loaded; throws with the loader's errors if it does not load.</summary>
    public static World Load(string scene, int seed = 1)
    {
        var world = NewWorld(seed);
        if (!world.SceneLoader.LoadNow(scene))
        {
            var loader = (LevelLoader)world.SceneLoader.Source;
            throw new InvalidOperationException($"{scene} did not load:\n" + string.Join("\n", loader.LastErrors));
        }
        return world;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, ScriptedPlayer> Players = new();

    /// <summary>Counts the contacts that begin and end on the objects it is put on; it changes nothing else.</summary>
    public sealed class ContactProbe : SceneBehaviour
    {
        public static long Events;

        protected override void OnTriggerEnter(Collider other) => Events++;
        protected override void OnTriggerExit(Collider other) => Events++;
        protected override void OnCollisionEnter(Contact contact) => Events++;
        protected override void OnCollisionExit(Contact contact) => Events++;
    }

    /// <summary>
    /// Puts a <see cref="ContactProbe"/> on every object of the scene with a collider, so a frame can be told
    /// quiet (no contact began or ended, nothing was created, no scene was loaded) from a frame with an event.
    /// </summary>
    public static void AddContactProbes(World world)
    {
        foreach (var c in world.Scene.FindAll<Collider>(includeInactive: true))
            if (c.Object.Get<ContactProbe>() is null) c.Object.AddComponent<ContactProbe>();
    }

    /// <summary>What one frame was: whether anything happened in it, and what it allocated on this thread.</summary>
    public readonly record struct FrameRecord(bool Quiet, long Bytes);

    /// <summary>Plays one frame with the scripted player and tells whether it was quiet; see <see cref="AddContactProbes"/>.</summary>
    public static FrameRecord PlayCounted(World world, int frame)
    {
        var events = ContactProbe.Events;
        var objects = world.Scene.ObjectCount;
        var loads = world.SceneLoader.LoadCount;
        var scene = world.Scene;
        var before = GC.GetAllocatedBytesForCurrentThread();
        PlayFrame(world, frame);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var quiet = ContactProbe.Events == events && world.Scene == scene && world.SceneLoader.LoadCount == loads && world.Scene.ObjectCount == objects;
        return new FrameRecord(quiet, bytes);
    }

    /// <summary>
    /// One frame with the scripted player of this world: it taps any button on screen (start, next level, restart),
    /// as a player would, and otherwise holds the finger down and sweeps it left and right across the screen, so
    /// steering, contacts and the camera all have work. Steady frames of the player allocate nothing.
    /// </summary>
    public static void PlayFrame(World world, int frame, Action<World>? drawing = null)
    {
        Players.GetValue(world, w => new ScriptedPlayer(w)).Frame(frame);
        world.BeginFrame(Frame);
        drawing?.Invoke(world);
        world.EndFrame();
    }

    /// <summary>
    /// Plays frames with the scripted player, counting on from the frames the world has run; <paramref name="drawing"/>
    /// runs where a window draws, between the frame's update and its end.
    /// </summary>
    public static void Play(World world, int frames, Action<World>? drawing = null)
    {
        var start = world.Time.FrameCount;
        for (var i = 0; i < frames; i++) PlayFrame(world, start + i, drawing);
    }

    private sealed class ScriptedPlayer(World world)
    {
        // A button is looked for this often; a tap is up, down on it, up again.
        private const int TapEvery = 45;

        private Scene? _scene;
        private readonly List<UiButton> _buttons = new();
        private int _sceneFrames, _tapStep;
        private Vec2 _tapAt;

        public void Frame(int frame)
        {
            var pointer = world.Pointer;
            if (_scene != world.Scene)
            {
                _scene = world.Scene;
                _buttons.Clear();
                _buttons.AddRange(_scene.FindAll<UiButton>(includeInactive: true));
                _sceneFrames = 0;
                _tapStep = 0;
            }
            _sceneFrames++;
            if (_tapStep == 0 && _sceneFrames % TapEvery == 0 && Visible() is { } button)
            {
                var r = button.ScreenRect;
                _tapAt = new Vec2(r.X + r.Width / 2, r.Y + r.Height / 2);
                _tapStep = 1;
            }
            if (_tapStep > 0)
            {
                pointer.SetRaw(_tapStep == 2, _tapAt);
                _tapStep = _tapStep == 3 ? 0 : _tapStep + 1;
                return;
            }
            var x = pointer.ScreenWidth * (0.5f + 0.3f * MathF.Sin(frame * 0.05f));
            pointer.SetRaw(true, new Vec2(x, pointer.ScreenHeight * 0.6f));
        }

        private UiButton? Visible()
        {
            foreach (var b in _buttons)
                if (!b.IsDestroyed && b.Interactable && b.IsActiveAndEnabled) return b;
            return null;
        }
    }

    private static string FindRepo()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Runner.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository was not found above the running program");
    }
}
