/*
 * Runs the sim command through HostCli.Capture and checks what it leaves behind: exit code,
 * printed summary and SDK log. Each command test first writes a small level folder under the
 * inherited temp folder and then passes it as --levels, so the order is write, run, read. The
 * focus test skips the command line and steps a GameSession frame by frame, counting how often the
 * social SDK is activated.
 */
using Runner.Testing;
using Host.Tests.Support;
using System.Text.Json;
using Runner.Host.Commands;
using Runner.Host.Hosting;
using Runner.Host.Input;
using Runner.Game;

namespace Host.Tests;

public sealed class GameSimTests() : TempFolderTest("runner-game-")
{
    private static (int Code, string Out, string Err) Run(params string[] args) => HostCli.Capture(args);

    private void StartupLevel()
    {
        Write("levels/project.yaml", "scenes: [Level01]\n");
        Write("levels/scenes/Level01.scene.yaml", """
            objects:
              - name: Services
                components:
                  - type: SocialSdkIntegration
                  - type: AnalyticsIntegration
            """);
    }

    [Fact]
    public void Sim_appends_the_sdk_calls_as_json_lines_to_the_chosen_file()
    {
        StartupLevel();
        var log = Path.Combine(Dir, "out", "sdk.jsonl");
        // The log's folder has to exist before the run: the command refuses a missing one and does
        // not create it.
        Directory.CreateDirectory(Path.GetDirectoryName(log)!);
        var (code, _, err) = Run("sim", "--frames", "5", "--levels", Path.Combine(Dir, "levels"), "--sdk-log", log);
        Assert.True(code == 0, err);
        var calls = File.ReadAllLines(log).Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => e.GetProperty("sdk").GetString() + ":" + e.GetProperty("call").GetString()).ToList();
        // Only the first three calls have a fixed order here. The activation is looked for
        // anywhere in the list, so a change in its timing does not break the test.
        Assert.Equal(new[] { "social:init", "analytics:initialize", "analytics:design-event" }, calls.Take(3));
        Assert.Contains("social:activate-app", calls);

        // A second run on the same path must add to the log. Two GameStart lines prove it; a log
        // that was replaced would hold one.
        Run("sim", "--frames", "5", "--levels", Path.Combine(Dir, "levels"), "--sdk-log", log);
        Assert.Equal(2, File.ReadAllLines(log).Count(l => l.Contains("\"GameStart\"")));
    }

    [Fact]
    public void Sim_with_an_unwritable_sdk_log_says_so_and_exits_1()
    {
        StartupLevel();
        // A folder standing at the log's path makes it unwritable on every system, without
        // touching permissions.
        Directory.CreateDirectory(Path.Combine(Dir, "taken"));
        var (code, _, err) = Run("sim", "--frames", "1", "--levels", Path.Combine(Dir, "levels"), "--sdk-log", Path.Combine(Dir, "taken"));
        Assert.Equal(1, code);
        Assert.Contains("cannot write the SDK log", err);
    }

    [Theory]
    [InlineData(7, "7")]
    [InlineData(null, "null")]
    public void The_sim_summary_gives_the_final_score_of_the_level(int? score, string expected)
    {
        Write("levels/project.yaml", "scenes: [Level01]\n");
        // With a null score the level has no player, and the summary must say null, not 0. The
        // closing quotes set the indent that is stripped, so the lines keep two spaces and line up
        // with the Services entry they are appended to.
        var player = score is null ? "" : $"""
              - name: Score
                components:
                  - type: UiText
              - name: Player
                components:
                  - type: Animator
                  - type: AddChar
                    Score: {score}
                    ScoreText: /Score#UiText
                    PlayerAnim: /Player#Animator
            """;
        Write("levels/scenes/Level01.scene.yaml", "objects:\n  - name: Services\n    components:\n      - type: AnalyticsIntegration\n" + player);
        var (code, output, err) = Run("sim", "--frames", "3", "--levels", Path.Combine(Dir, "levels"));
        Assert.True(code == 0, err);
        // The summary is the last line of the output, so whatever is printed before it is ignored.
        var last = output.TrimEnd().Split('\n')[^1];
        Assert.Contains($"\"score\":{expected}", last);
        using var json = JsonDocument.Parse(last);
        Assert.Equal("GameStart", json.RootElement.GetProperty("analytics")[0].GetProperty("name").GetString());
        Assert.Equal(["Level01"], json.RootElement.GetProperty("loads").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void Window_focus_loss_and_gain_reach_the_social_sdk_as_pause_and_resume()
    {
        var source = new CodeSceneSource().Add("Level01", w => w.CreateObject("Services").AddComponent<SocialSdkIntegration>());
        var session = GameSession.Start(source, null, seed: 1);
        var sdk = session.World.GetService<SocialSdk>();
        // Set before the first frame, because that frame creates the component that asks for
        // initialisation. A delay of 3 leaves room to lose and regain focus while the SDK is still
        // not ready.
        sdk.InitDelayFrames = 3;
        FrameInput Frame(FrameEvents e = FrameEvents.None) => new(1f / 60f, false, Vec2.Zero, 1280, 720, e);

        session.Run(Frame());                        // created: initialisation asked for
        session.Run(Frame(FrameEvents.FocusLost));   // paused: the world waits
        session.Run(Frame(FrameEvents.FocusGained)); // resumed before the SDK is ready: nothing
        Assert.Equal(0, sdk.Activations);

        for (var i = 0; i < 3; i++) session.Run(Frame());
        Assert.True(sdk.IsInitialized);
        Assert.Equal(1, sdk.Activations);            // the completion callback

        // Losing focus must leave the count at 1; only the return adds one, giving 2.
        session.Run(Frame(FrameEvents.FocusLost));
        Assert.True(session.Paused);
        Assert.Equal(1, sdk.Activations);
        session.Run(Frame(FrameEvents.FocusGained));
        Assert.Equal(2, sdk.Activations);
    }
}
