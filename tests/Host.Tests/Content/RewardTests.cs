using System.Text.Json;
using Host.Tests.Support;
using Runner.Game;
using Runner.Host.Hosting;
using Runner.Host.Input;
using Runner.Host.Replays;

namespace Host.Tests.Content;

/// <summary>
/// The shipped levels' endings and feedback, read from the trace as a designer would: what is heard in which frame,
/// when the panels come in, how a run starts and pauses. Pointer input only, as a player gives it.
/// </summary>
public sealed class RewardTests() : TempFolderTest("runner-reward-")
{
    private const float Dt = 1f / 60f;

    /// <summary>A run of one level with its trace kept in memory and a line of facts per frame beside it.</summary>
    private sealed class Play
    {
        public readonly GameSession Session;
        private readonly StringWriter _trace = new();
        public readonly List<string[]> Sounds = new();
        public readonly List<int> Frames = new();

        public Play(string scene, int seed = 3)
        {
            Session = GameSession.Start(SceneSources.Resolve(CommandTests.RepoLevels, null), scene, seed);
            Session.Trace = new FrameTrace(_trace);
        }

        public World World => Session.World;

        public T Find<T>(string path) where T : class => World.Scene.Find(path)!.Get<T>()!;

        public void Frame(in FrameInput input)
        {
            Session.Run(input);
            var text = _trace.ToString();
            var end = text.Length - 1;
            var start = text.LastIndexOf('\n', end - 1) + 1;
            var line = JsonDocument.Parse(text[start..end]).RootElement;
            Frames.Add(line.GetProperty("frame").GetInt32());
            Sounds.Add(line.GetProperty("sounds").EnumerateArray().Select(e => e.GetString()!).ToArray());
            _trace.GetStringBuilder().Clear();
        }

        public void Idle(int frames, int width = 1280, int height = 720)
        {
            for (var i = 0; i < frames; i++) Frame(new FrameInput(Dt, false, Vec2.Zero, width, height));
        }

        public void Tap(Vec2 at, int width = 1280, int height = 720)
        {
            Frame(new FrameInput(Dt, true, at, width, height));
            Frame(new FrameInput(Dt, false, at, width, height));
        }

        public void TapButton(string path, int width = 1280, int height = 720) =>
            Tap(Find<UiButton>(path).GetScreenRect(width, height).Centre, width, height);

        public int Heard(string sound) => Sounds.Sum(s => s.Count(x => x == sound));

        public IEnumerable<int> FramesWith(string sound) => Frames.Where((_, i) => Sounds[i].Contains(sound));

        // The course's pickups (the tower's figures carry the tag too, without a colour to pick up).
        public List<SceneObject> Pickups() =>
            World.Scene.FindAllWithTag(AddChar.PickupTag).Where(o => o.Get<CandyColor>() != null && o.IsActiveInHierarchy).ToList();
    }

    [Fact]
    public void Every_pickup_is_heard_in_its_frame_and_the_finish_the_panel_its_confetti_and_the_taps_at_theirs()
    {
        var play = new Play("Level01");
        var pilot = new Autopilot(play.World);
        var collector = play.World.Scene.FindFirst<AddChar>()!;
        var panel = play.Find<ResultPanel>("/Canvas/Complete");
        var results = play.World.GetService<LevelResults>();
        // The course is laid in the first frame: its pickups are known from then on.
        List<SceneObject>? course = null;
        int? started = null, finished = null, panelIn = null;
        var picked = new Dictionary<int, int>();
        // Until the stars have lit, before the autopilot taps "Next".
        for (var i = 0; i < 60 * 60 && (panelIn is null || play.World.Time.FrameCount < panelIn + 100); i++)
        {
            var wasStarted = collector._Controller!.GameStart;
            var wasIn = panel.IsIn;
            pilot.Next(out var input);
            play.Frame(input);
            var frame = play.Frames[^1];
            if (course is null) course = play.Pickups();
            else
            {
                var gone = course.Count(o => !o.IsActiveInHierarchy);
                if (gone > 0) picked[frame] = gone;
                course.RemoveAll(o => !o.IsActiveInHierarchy);
            }
            if (!wasStarted && collector._Controller.GameStart) started ??= frame;
            if (results.Ended) finished ??= frame;
            if (!wasIn && panel.IsIn) panelIn ??= frame;
        }

        Assert.True(panelIn != null, "the level-complete panel never came in");
        Assert.True(picked.Values.Sum() > 20, $"only {picked.Values.Sum()} pickups");
        // Every pickup heard in the frame it was picked up, none in any other frame.
        for (var i = 0; i < play.Frames.Count; i++)
        {
            var frame = play.Frames[i];
            Assert.True(picked.GetValueOrDefault(frame) == play.Sounds[i].Count(s => s == "pickup"),
                $"frame {frame}: {picked.GetValueOrDefault(frame)} pickups, sounds [{string.Join(",", play.Sounds[i])}]");
        }
        Assert.Equal([started!.Value], play.FramesWith("tap"));
        Assert.Equal([finished!.Value], play.FramesWith("finish"));
        Assert.Equal([panelIn.Value], play.FramesWith("complete"));
        Assert.Equal([panelIn.Value], play.FramesWith("confetti"));
        // A star for finishing, more for the pickups kept, each heard as it lights.
        Assert.InRange(panel.LitStars, 1, 3);
        Assert.Equal(panel.EarnedStars, panel.LitStars);
        Assert.Equal(panel.LitStars, play.Heard("star"));
        Assert.Equal("Score " + collector.Score, play.Find<UiText>("/Canvas/Complete/Card/Score").Text);
    }

    [Fact]
    public void A_fall_is_heard_as_it_begins_the_splash_as_the_runner_goes_in_and_the_panel_waits_for_both()
    {
        var play = new Play("Level02");
        var runOver = play.World.Scene.FindFirst<RunOver>()!;
        var splash = play.Find<ParticleEffect>("/Player/Splash");
        var card = play.World.Scene.Find("/Canvas/Failed/Card")!;
        play.Idle(30);
        play.TapButton("/Canvas/Start");
        // Hold the stick hard over until the runner leaves the bridge.
        var stick = play.Find<Joystick>("/Canvas/Stick").GetScreenRect(1280, 720);
        int? fell = null, splashed = null, cardIn = null;
        for (var i = 0; i < 600 && cardIn is null; i++)
        {
            var at = i < 4 ? stick.Centre : stick.Centre + new Vec2(stick.Width * 0.5f, 0f);
            play.Frame(new FrameInput(Dt, true, at, 1280, 720));
            var frame = play.Frames[^1];
            if (runOver.Falling) fell ??= frame;
            if (splash.IsPlaying) splashed ??= frame;
            if (card.IsActiveInHierarchy) cardIn ??= frame;
            // The screen stays clear of the panel while the fall plays out.
            if (fell != null && cardIn is null) Assert.False(play.World.Scene.Find("/Canvas/Failed/Dim")!.IsActiveInHierarchy);
        }

        Assert.True(fell != null && splashed != null && cardIn != null, $"fell {fell}, splashed {splashed}, panel {cardIn}");
        Assert.Equal([fell!.Value], play.FramesWith("fall"));
        Assert.Equal([splashed!.Value], play.FramesWith("splash"));
        Assert.True(splashed < cardIn);
        Assert.InRange((cardIn!.Value - fell.Value) * Dt, 0.8f, 1.5f);
        Assert.True(play.World.Scene.Find("/Canvas/Failed/Card/Retry")!.Get<UiButton>()!.IsVisible);
    }

    [Theory]
    [InlineData(1280, 720, 100, 620)]   // the bottom left corner, away from the prompt
    [InlineData(1280, 720, 1180, 300)]  // the right, over the grass
    [InlineData(540, 960, 60, 500)]     // a portrait window's side
    public void A_tap_anywhere_on_the_screen_starts_the_run(int width, int height, float x, float y)
    {
        var play = new Play("Level01");
        var runner = play.World.Scene.FindFirst<AddChar>()!._Controller!;
        play.Idle(120, width, height);
        Assert.False(runner.GameStart);
        play.Tap(new Vec2(x, y), width, height);
        Assert.True(runner.GameStart);
        Assert.False(play.World.Scene.Find("/Canvas/Start")!.IsActive);
        Assert.Single(play.FramesWith("tap"));
        // The run's pause button comes with the run.
        play.Idle(2, width, height);
        Assert.True(play.Find<UiButton>("/Canvas/Pause").IsVisible);
    }

    // Tap to start, run, pause with the button, wait, resume: the frames a replay holds.
    private static List<FrameInput> PauseScript(Func<string, Vec2> button, int pausedFrames)
    {
        var frames = new List<FrameInput>();
        void Idle(int n) { for (var i = 0; i < n; i++) frames.Add(new FrameInput(Dt, false, new Vec2(640, 500), 1280, 720)); }
        void Tap(Vec2 at) { frames.Add(new FrameInput(Dt, true, at, 1280, 720)); frames.Add(new FrameInput(Dt, false, at, 1280, 720)); }
        Idle(30);
        Tap(new Vec2(640, 360));
        Idle(150);
        Tap(button("/Canvas/Pause"));
        Idle(pausedFrames);
        Tap(button("/Canvas/Paused/Card/Resume"));
        Idle(200);
        return frames;
    }

    [Fact]
    public void The_pause_button_stops_the_run_and_resume_goes_on_with_the_same_run_in_a_replay_too()
    {
        var play = new Play("Level01");
        Vec2 Button(string path)
        {
            // The pause panel's buttons are placed while it is hidden, from its layout.
            var o = play.World.Scene.Find(path)!;
            return o.Get<UiButton>()!.GetScreenRect(1280, 720).Centre;
        }
        var script = PauseScript(Button, 90);
        var menu = play.Find<PauseMenu>("/Canvas");
        var player = play.World.Scene.FindFirst<AddChar>()!;
        var source = new ScriptedInput(script);
        var at = new List<(bool Paused, Vec3 Position, int Score)>();
        while (source.Next(out var f))
        {
            play.Frame(f);
            at.Add((menu.Paused, player.Transform.Position, player.Score));
        }

        var pausedFrames = at.Select((a, i) => (a, i)).Where(x => x.a.Paused).Select(x => x.i).ToList();
        Assert.InRange(pausedFrames.Count, 90, 93);
        Assert.True(play.World.Scene.Find("/Canvas/Paused") is { IsActive: false });
        Assert.Equal(1f, play.World.Time.Scale);
        // Still while paused, running again after: the same run, not a new one.
        var first = pausedFrames[0];
        var last = pausedFrames[^1];
        Assert.All(pausedFrames.Skip(1), i => Assert.Equal(at[first].Position, at[i].Position));
        Assert.True(at[^1].Position.Z > at[last].Position.Z + 10f, $"ran from {at[last].Position} to {at[^1].Position}");
        Assert.True(player._Controller!.GameStart);
        Assert.Equal(1, play.World.SceneLoader.LoadCount);
        // Pause, resume, start: each tap heard.
        Assert.Equal(3, play.Heard("tap"));

        // Recorded and played back, the same frames give the same run, to the pose.
        var path = PathOf("pause.replay");
        using (var writer = new ReplayWriter(path, play.Session.Seed, "Level01"))
        {
            foreach (var f in script) writer.Write(f);
            Assert.Null(writer.Close());
        }
        var replay = Replay.Load(path);
        var again = GameSession.Start(SceneSources.Resolve(CommandTests.RepoLevels, null), replay.Scene, replay.Seed);
        var input = new ScriptedInput(replay.Frames);
        while (input.Next(out var f)) again.Run(f);
        Assert.Equal(PoseHash.Of(play.World), PoseHash.Of(again.World));
        Assert.Equal(player.Score, again.World.Scene.FindFirst<AddChar>()!.Score);
    }

    [Fact]
    public void A_knock_shows_the_points_lost_where_the_tower_was_cut_and_the_badge_answers()
    {
        // A hand that sweeps the road from edge to edge, never minding what is ahead, runs its tower into a gate.
        var play = new Play("Level01");
        play.Tap(new Vec2(640, 360));
        var collector = play.World.Scene.FindFirst<AddChar>()!;
        var loss = play.Find<FloatingText>("/Player/Popups/Minus");
        var badge = play.Find<UiPanel>("/Canvas/TopBar");
        var colour = badge.Colour;
        var last = 0;
        for (var i = 0; i < 60 * 40 && !play.World.GetService<LevelResults>().Ended; i++)
        {
            var x = 640f + 420f * MathF.Sin(i * Dt * MathF.Tau / 1.6f);
            play.Frame(new FrameInput(Dt, true, new Vec2(x, 500), 1280, 720));
            var score = collector.Score;
            if (score < last)
            {
                Assert.True(loss.IsShowing);
                Assert.Equal("-" + (last - score), loss.Text);
                play.Frame(new FrameInput(Dt, false, Vec2.Zero, 1280, 720));
                Assert.NotEqual(colour, badge.Colour); // flushed red
                return;
            }
            last = score;
        }
        Assert.Fail("no knock in the run");
    }
}
