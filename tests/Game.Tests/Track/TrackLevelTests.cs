using Runner.Game;

namespace Game.Tests.Track;

/// <summary>The track level of <see cref="TrackLevels"/> played through the headless host, one physics step per frame.</summary>
public class TrackLevelTests
{
    private const float Step = 0.02f;

    private sealed class Level
    {
        public readonly TestWorld W = new();

        public Level()
        {
            var errors = W.LoadYaml(TrackLevels.Files);
            Assert.True(errors.Count == 0, string.Join("\n", errors));
            W.Step(1, Step);
        }

        public T Find<T>(string path) where T : class => W.Scene.Find(path)!.Get<T>()!;

        public SceneObject Player => W.Scene.Find("/Player")!;

        public AddChar Collector => Find<AddChar>("/Player");

        public SplineFollower Follower => Find<SplineFollower>("/Player");

        public CharChilds Slot(int i) => W.Scene.Find("/Player/Slot0" + (i >= 1 ? "/Slot1" : "") + (i >= 2 ? "/Slot2" : ""))!.Get<CharChilds>()!;

        public string Shown() => string.Join(",", Enumerable.Range(0, 3).Select(Slot).Select(s =>
            s.SlotFull ? s.ShownCharacter!.Name : "-"));

        public string ScoreText => Find<UiText>("/Canvas/Score").Text;

        public void Start() => Find<UiButton>("/Canvas/Start").Click();

        public void Frames(int n) => W.Step(n, Step);

        /// <summary>Runs until the player passes z (at most ten seconds).</summary>
        public void RunTo(float z)
        {
            for (var i = 0; i < 500 && Player.Transform.Position.Z < z; i++) W.Step(1, Step);
            Assert.True(Player.Transform.Position.Z >= z, $"stuck at {Player.Transform.Position}");
        }
    }

    [Fact]
    public void The_level_starts_with_the_services_the_slots_and_the_score_and_waits_for_the_start()
    {
        var l = new Level();
        Assert.Equal(1, l.W.World.GetService<AnalyticsSdk>().CountOf("GameStart"));
        Assert.Equal(1f, l.W.World.GetService<AnalyticsSdk>().Events[0].Value);
        Assert.Equal(new[] { "Slot0", "Slot1", "Slot2" }, l.Collector.Slots.Select(s => s.Name));
        Assert.Equal("0", l.ScoreText);
        Assert.Equal("-,-,-", l.Shown());
        l.Frames(20);
        Assert.Equal(0f, l.Player.Transform.Position.Z);
        Assert.Equal(1, l.W.World.GetService<SocialSdk>().Activations);
        Assert.Empty(l.W.Errors);
    }

    // Pointer x per frame while held (pressed on the first); band ±1.5, gain 0.5 at 0.02 s: 0.01 per pixel, at most 1.5 a step.
    [Theory]
    [InlineData("600,650,700,700,640", "0,0.5,1,1,0.4")]
    [InlineData("600,900,1200,1500", "0,1.5,1.5,1.5")]
    [InlineData("600,200,150,700", "0,-1.5,-1.5,0")]
    [InlineData("600,550,500,450,400", "0,-0.5,-1,-1.5,-1.5")]
    public void After_the_start_the_followers_offset_follows_the_drag_within_the_band_and_the_per_step_limit(string xs, string offsets)
    {
        var l = new Level();
        l.Start();
        var seen = new List<float>();
        var first = true;
        foreach (var x in xs.Split(',').Select(float.Parse))
        {
            if (first) l.W.Press(x, 400); else l.W.MoveTo(x, 400);
            first = false;
            l.Frames(1);
            seen.Add(l.Follower.MotionOffset.X);
        }
        var expected = offsets.Split(',').Select(float.Parse).ToArray();
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 3);
        Assert.True(MathF.Abs(MathF.Abs(l.Player.Transform.Position.X) - MathF.Abs(seen[^1])) < 1e-3f);
    }

    [Fact]
    public void A_whole_run_from_the_start_to_the_next_level()
    {
        var l = new Level();
        l.Start();

        l.RunTo(9f); // three pickups
        Assert.Equal("Green,Red,Blue", l.Shown());
        Assert.Equal("3", l.ScoreText);
        Assert.False(l.W.Scene.Find("/Pickup1")!.IsActive);

        l.RunTo(13f); // the block at the middle slot's height
        Assert.Equal("Green,-,-", l.Shown());
        Assert.Equal("1", l.ScoreText);
        Assert.Equal(2, l.W.Scene.Roots.Count(r => r.Name.EndsWith("Fall") && r.IsActive));

        l.RunTo(16f); // a pickup refills the freed slot first
        Assert.Equal("Green,Blue,-", l.Shown());
        Assert.Equal("2", l.ScoreText);

        l.RunTo(21f); // the dead area
        Assert.True(l.W.Scene.Find("/Canvas/Failed")!.IsActive);
        Assert.False(l.Find<MoveLimit>("/Player").StartGame);
        Assert.True(l.Collector._Controller!.GameStart);

        l.RunTo(29.3f); // the finish line, met by the front of the player
        var at = l.Player.Transform.Position;
        l.Frames(10);
        Assert.Equal(at, l.Player.Transform.Position); // the run has stopped
        Assert.False(l.W.Scene.Find("/FinishLine")!.IsActive);
        Assert.Equal(0f, l.Follower.FollowSpeed);
        Assert.Null(l.W.Scene.Find("/CameraRig")!.Transform.Parent);
        Assert.Same(l.W.Scene.Find("/AimPoint")!.Transform, l.Find<VirtualCamera>("/VCam").LookAt);
        Assert.Null(l.Find<VirtualCamera>("/VCam").Follow);
        Assert.Equal(at, l.W.Scene.Find("/Vacuum")!.Transform.Position);
        Assert.Equal("Open", l.Find<Animator>("/Vacuum").CurrentStateName);
        Assert.True(l.Player.Get<RigidBody>()!.IsKinematic);
        Assert.False(l.Find<Animator>("/Player").Enabled);
        Assert.Equal(0f, l.Find<ChainAnimation>("/Player").BlendAmount);

        l.Frames(35); // under the box's one real second
        Assert.Equal("Idle", l.Find<Animator>("/CandyBox").CurrentStateName);
        l.Frames(20); // the box opens; its animation starts the vacuum and fills the box
        Assert.Equal("Open", l.Find<Animator>("/CandyBox").CurrentStateName);
        Assert.True(l.Collector.VacuumUpNow);
        Assert.False(l.Follower.Enabled);
        Assert.Equal(new[] { true, true, false, false },
            Enumerable.Range(0, 4).Select(i => l.Find<MeshRenderer>($"/CandyBox/Candy{i}").Enabled));
        Assert.True(l.W.Logged("Vacuumming"));
        Assert.True(Vec3.Distance(l.Player.Transform.Position, new Vec3(0, 0, 34)) < Vec3.Distance(at, new Vec3(0, 0, 34)));

        l.Frames(60); // ... and then asks for the next level
        Assert.Equal("Level02", l.W.Scene.Name);
        Assert.Equal(new[] { 1f, 1f }, l.W.World.GetService<AnalyticsSdk>().Events.Where(e => e.Name == "GameStart").Select(e => e.Value));
        Assert.Empty(l.W.Errors);
    }

    [Fact]
    public void The_restart_button_loads_Level04()
    {
        var l = new Level();
        l.Find<UiButton>("/Canvas/Restart").Click();
        l.Frames(1);
        Assert.Equal("Level04", l.W.Scene.Name);
        l.Frames(1);
        Assert.Equal(2, l.W.World.GetService<AnalyticsSdk>().CountOf("GameStart"));
    }

    [Fact]
    public void NextScene_loads_the_next_build_index_and_the_last_level_stays()
    {
        var l = new Level();
        l.Collector.NextScene();
        l.Frames(1);
        Assert.Equal("Level02", l.W.Scene.Name);
        Assert.Equal(1, l.W.Scene.BuildIndex);

        l.W.World.SceneLoader.LoadNow("Level04");
        l.Frames(1);
        var last = l.W.World.CreateObject("Probe").AddComponent<AddChar>();
        last.NextScene();
        l.Frames(1);
        Assert.Equal("Level04", l.W.Scene.Name);
        Assert.True(l.W.Logged("Scene index 4 is not in the build list"));
    }

    [Fact]
    public void Running_and_steering_between_contacts_allocates_nothing_per_frame()
    {
        var l = new Level();
        // The tail springs, so the slots' trigger boxes move within the player's body every step.
        Assert.True(l.Find<ChainAnimation>("/Player").Enabled);
        l.Start();
        l.W.Press(600, 400);
        for (var i = 0; i < 3; i++)
        {
            l.W.MoveTo(600 + 10 * i, 400);
            l.W.Step(1, Step);
        }
        var frame = 0;
        // Two windows of five frames: a steady cost shows in both, a one-off of the runtime in one at most.
        var allocated = Allocations.Steady(() =>
        {
            l.W.MoveTo(600 + 10 * (frame++ % 7), 400);
            l.W.Step(1, Step);
        }, frames: 5, windows: 2);
        // The second window runs only if the first allocated; either way the run goes on to ten frames.
        for (; frame < 10; frame++)
        {
            l.W.MoveTo(600 + 10 * (frame % 7), 400);
            l.W.Step(1, Step);
        }
        Assert.InRange(l.Player.Transform.Position.Z, 2f, 2.9f); // still short of the first pickup
        Assert.Equal(0, allocated);
    }
}
