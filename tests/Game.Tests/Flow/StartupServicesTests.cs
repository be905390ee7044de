/*
 * Checks what the social and analytics integrations do when a scene starts and when the app pauses
 * or resumes. The services are fetched from the world, which is how a test sets up the SDK and
 * later reads its counters or the shared call journal. Platform, delay and failure must be set
 * before the scene loads, because the integration asks for initialization during the start.
 */
using Runner.Game;

namespace Game.Tests.Flow;

public class StartupServicesTests
{
    private static TestWorld WithSocialScene(RuntimePlatform platform, int initDelayFrames = 1, bool fail = false)
    {
        var w = new TestWorld();
        w.World.Settings.Platform = platform;
        // A starting rate of 30 differs from the Android value of 60, so a platform that leaves
        // the rate alone can be told from one that sets it.
        w.World.Settings.TargetFrameRate = 30;
        var sdk = w.World.GetService<SocialSdk>();
        sdk.InitDelayFrames = initDelayFrames;
        sdk.FailInitialization = fail;
        w.LoadScene("Level01", world => world.CreateObject("Services").AddComponent<SocialSdkIntegration>());
        return w;
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, 60)]
    [InlineData(RuntimePlatform.LinuxDesktop, 30)]
    [InlineData(RuntimePlatform.IPhone, 30)]
    public void The_frame_rate_is_set_to_60_only_on_android(RuntimePlatform platform, int expected)
    {
        var w = WithSocialScene(platform);
        w.Step();
        Assert.Equal(expected, w.World.Settings.TargetFrameRate);
    }

    [Fact]
    public void Activation_is_reported_once_init_completes_and_at_every_resume_but_not_at_a_pause()
    {
        var w = WithSocialScene(RuntimePlatform.Android, initDelayFrames: 3);
        var sdk = w.World.GetService<SocialSdk>();
        w.Step(); // creation: init asked for

        w.World.SetAppPaused(false); // resumed before the SDK is ready
        Assert.Equal(0, sdk.Activations);

        // Three frames match the delay of 3. The early resume is not saved up: completion adds one
        // activation, not two.
        w.Step(3);
        Assert.True(sdk.IsInitialized);
        Assert.Equal(1, sdk.Activations); // the completion callback

        w.World.SetAppPaused(true);
        Assert.Equal(1, sdk.Activations);
        w.World.SetAppPaused(false);
        // A second resume with no pause between still counts, giving 1 + 2 = 3.
        w.World.SetAppPaused(false);
        Assert.Equal(3, sdk.Activations);
    }

    [Fact]
    public void A_failed_init_reports_no_activation_then_or_at_later_resumes()
    {
        var w = WithSocialScene(RuntimePlatform.Android, fail: true);
        var sdk = w.World.GetService<SocialSdk>();
        // Four frames outlast the default delay of 1, so the failure has been delivered before the
        // resume is tried.
        w.Step(4);
        w.World.SetAppPaused(false);
        Assert.Equal(0, sdk.Activations);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_social_start_comes_before_the_analytics_start_in_one_scene_start()
    {
        var w = new TestWorld();
        w.LoadScene("Level01", world =>
        {
            // Analytics placed first: creation calls still come before every first-frame call.
            world.CreateObject("A").AddComponent<AnalyticsIntegration>();
            world.CreateObject("S").AddComponent<SocialSdkIntegration>();
        });
        w.Step();
        var calls = w.World.GetService<SdkJournal>().Calls.Select(c => c.Sdk + ":" + c.Call).ToList();
        // Only the first three calls are compared, which leaves later journal entries free to
        // change.
        Assert.Equal(new[] { "social:init", "analytics:initialize", "analytics:design-event" }, calls.Take(3));
    }

    [Fact]
    public void GameStart_with_value_1_is_sent_once_per_scene_start()
    {
        var w = new TestWorld();
        var source = new CodeSceneSource()
            .Add("Level01", world => world.CreateObject("A").AddComponent<AnalyticsIntegration>())
            .Add("Level02", world => world.CreateObject("A").AddComponent<AnalyticsIntegration>());
        w.World.SceneLoader.Source = source;
        w.World.SceneLoader.LoadNow("Level01");
        // Several frames in one scene, so an event sent per frame would push the count above 1.
        w.Step(5);
        var sdk = w.World.GetService<AnalyticsSdk>();
        Assert.Equal(1, sdk.CountOf("GameStart"));

        w.World.SceneLoader.LoadNow("Level02");
        w.Step(5);
        // Loading the same level again is a new scene start too. The service outlives the scenes,
        // so its totals reach 3 over the three loads.
        w.World.SceneLoader.LoadNow("Level02");
        w.Step(5);
        Assert.Equal(new[] { 1f, 1f, 1f }, sdk.Events.Where(e => e.Name == "GameStart").Select(e => e.Value));
        Assert.Equal(3, sdk.InitializeCount);
    }
}
