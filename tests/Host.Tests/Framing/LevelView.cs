using Runner.Game;
using Runner.Host;
using Runner.Host.Hosting;
using Runner.Host.Input;

namespace Host.Tests.Framing;

/// <summary>A runner level played headless in a window of a given size, with what the player sees of it each frame.</summary>
internal sealed class LevelView
{
    public readonly World World;
    public readonly GameSession Session;
    public readonly SceneObject Player;
    public readonly AddChar Collector;
    public readonly CameraService Cameras;
    public readonly int Width, Height;
    public readonly Autopilot Pilot;

    public LevelView(string level, int width, int height, int seed = 7)
    {
        World = new World(seed);
        var loader = LevelLoader.Attach(World, new LevelFolder(CommandTests.RepoLevels), ProjectTypes.Registry);
        Assert.True(World.SceneLoader.LoadNow(level), string.Join("\n", loader.LastErrors));
        Session = new GameSession(World);
        Width = width;
        Height = height;
        Pilot = new Autopilot(World, width, height);
        Player = World.Scene.FindWithTag("Player")!;
        Collector = Player.Get<AddChar>()!;
        Cameras = World.GetService<CameraService>();
    }

    /// <summary>Whether anything stands faded out of the camera's way.</summary>
    public bool AnyFaded => World.Scene.FindAll<FadeInTheWay>().Exists(f => f.Shown < 0.99f);

    /// <summary>What the player sees of the runner in this window, as the trace writes it.</summary>
    public RunnerOnScreen Seen => RunnerOnScreen.Of(World, Player, Width, Height);

    /// <summary>
    /// Whether the runner's middle is hidden from the camera by a shape of the level that shows more than half
    /// (the runner and what it carries aside).
    /// </summary>
    public bool RunnerHidden => Seen.Hidden;

    /// <summary>The runner levels steered with a drag, each in a landscape and a portrait window.</summary>
    public static TheoryData<string, int, int> SteeredLevels()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var level in new[] { "Level01", "Level03", "Level04" })
        {
            data.Add(level, 1280, 720);
            data.Add(level, 540, 960);
        }
        return data;
    }

    public Vec2 Size => new(Width, Height);

    public bool Running => !Player.IsDestroyed &&
        (Collector._Controller is { GameStart: true } || Player.Get<MoveLimit>() is { StartGame: true });

    /// <summary>The autopilot plays until the run is on, then for some frames more.</summary>
    public void StartRun(int settle = 60)
    {
        var frames = 0;
        while (!Running && frames++ < 600) Autopilot();
        Assert.True(Running, "the run did not start");
        for (var i = 0; i < settle; i++) Autopilot();
    }

    public void Autopilot()
    {
        Pilot.Next(out var frame);
        Session.Run(frame);
    }

    public void Frame(bool pressed, float x, float y = -1f) =>
        Session.Run(new FrameInput(1f / 60f, pressed, new Vec2(x, y < 0f ? Height * 0.7f : y), Width, Height));

    /// <summary>Where a world point is drawn in the window, or null behind the camera.</summary>
    public Vec2? OnScreen(Vec3 world) => Cameras.Current.WorldToScreenPoint(world, Size, out var p) ? p : null;

    public Vec3 RunnerRight => Vec3.Transform(Vec3.UnitX, World.DrawnPoses.Rotation(Player.Transform));

    /// <summary>The camera's sideways distance from the runner's track line, along the runner's right.</summary>
    public float CameraAcross
    {
        get
        {
            var centre = Player.Transform.DrawnPosition - (Player.Get<SplineFollower>()?.DrawnSidewaysShift ?? Vec3.Zero);
            return Vec3.Dot(Cameras.Current.Position - centre, RunnerRight);
        }
    }

    /// <summary>The highest carried figure's slot that is filled, or null with none carried.</summary>
    public Transform? TopFigure => RunnerOnScreen.TopFigure(Player);

    /// <summary>The bottom edge of the screen's top row (name, progress, score) in pixels.</summary>
    public float TopRowBottom
    {
        get
        {
            var r = World.Scene.Find("/Canvas/TopBar")!.Get<UiElement>()!.GetScreenRect(Width, Height);
            return r.Y + r.Height;
        }
    }
}
