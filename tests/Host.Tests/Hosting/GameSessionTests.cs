/*
 * Steps a GameSession with hand-made frames and checks how pause, focus, restart and reload events
 * act on the world it runs. Start builds a two-scene source in code and hands back the session
 * with a way to find its PauseProbe, which records what behaviours were told. FlakySource stands
 * in for scene files that can break and be mended between two reloads.
 */
using Runner.Host.Hosting;
using Runner.Host.Input;

namespace Host.Tests.Hosting;

public sealed class GameSessionTests
{
    /// <summary>
    /// Counts updates to show whether the world moved, and keeps each pause value in order so that
    /// a repeated notice would show up as an extra entry.
    /// </summary>
    private sealed class PauseProbe : SceneBehaviour
    {
        public readonly List<bool> Calls = new();
        public int Updates;

        protected override void OnAppPause(bool paused) => Calls.Add(paused);

        protected override void OnUpdate() => Updates++;
    }

    private static GameSession Start(out Func<PauseProbe> probe)
    {
        var source = new CodeSceneSource()
            .Add("One", w => w.CreateObject("Probe").AddComponent<PauseProbe>())
            .Add("Two", w => w.CreateObject("Other"));
        var session = GameSession.Start(source, null, seed: 3);
        // Looked up on each call, because a restart replaces the scene and a probe kept from
        // before would belong to the old one.
        probe = () => session.World.Scene.FindFirst<PauseProbe>()!;
        return session;
    }

    private static FrameInput Frame(FrameEvents events = FrameEvents.None, bool pressed = false, float x = 0) =>
        new(1f / 60f, pressed, new Vec2(x, 100), 800, 600, events);

    [Fact]
    public void The_pause_key_tells_behaviours_and_holds_the_world_until_pressed_again()
    {
        var session = Start(out var probe);
        session.Run(Frame());
        session.Run(Frame(FrameEvents.TogglePause));
        session.Run(Frame());
        Assert.True(session.Paused);
        // Only the first frame updated: neither the frame that carries the pause key nor the one
        // after it reaches the behaviours.
        Assert.Equal(1, probe().Updates);
        Assert.Equal([true], probe().Calls);

        session.Run(Frame(FrameEvents.TogglePause));
        Assert.False(session.Paused);
        // The frame that lifts the pause already runs the world, so the count goes from 1 to 2
        // without another frame.
        Assert.Equal(2, probe().Updates);
        Assert.Equal([true, false], probe().Calls);
    }

    [Fact]
    public void Regaining_focus_does_not_resume_a_game_the_player_paused()
    {
        var session = Start(out var probe);
        session.Run(Frame());
        session.Run(Frame(FrameEvents.FocusLost));
        session.Run(Frame(FrameEvents.TogglePause));
        // Two reasons hold the pause by now, lost focus and the key. Focus coming back removes
        // only its own, so the session stays paused until the key is pressed again.
        session.Run(Frame(FrameEvents.FocusGained));
        Assert.True(session.Paused);
        session.Run(Frame(FrameEvents.TogglePause));
        Assert.False(session.Paused);
        // Behaviours hear one pause and one resume, not every reason for them.
        Assert.Equal([true, false], probe().Calls);
    }

    [Fact]
    public void Restart_loads_the_running_scene_afresh_and_the_pointer_reaches_the_world_with_the_window_size()
    {
        var session = Start(out var probe);
        session.Run(Frame());
        var first = probe();
        // The pointer travels in the same frame as the restart, so the new world state must carry
        // it too.
        session.Run(Frame(FrameEvents.Restart, pressed: true, x: 40));
        Assert.NotSame(first, probe());
        Assert.Equal("One", session.World.Scene.Name);
        // One load from the start of the session and one from the restart.
        Assert.Equal(2, session.World.SceneLoader.LoadCount);
        var pointer = session.World.Pointer;
        Assert.Equal((true, new Vec2(40, 100), 800, 600), (pointer.Held, pointer.Position, pointer.ScreenWidth, pointer.ScreenHeight));
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_nearest_name()
    {
        var e = Assert.Throws<SessionException>(() => GameSession.Start(new CodeSceneSource().Add("Level01", _ => { }), "Levl01", 1));
        Assert.Contains("'Levl01'", e.Message);
        Assert.Contains("; did you mean 'Level01'?", e.Message);
    }

    [Fact]
    public void A_reload_that_fails_keeps_the_running_scene_and_keeps_the_reason()
    {
        // FlakySource reads this variable through the lambda at each Prepare, so flipping it
        // breaks or mends the scene while the session runs. It must be false for Start to succeed.
        var broken = false;
        var source = new FlakySource(() => broken);
        var session = GameSession.Start(source, "A", 1);
        var scene = session.World.Scene;
        broken = true;
        session.Run(Frame(FrameEvents.Reload));
        Assert.Same(scene, session.World.Scene);
        Assert.Contains("bad.yaml:3:1", session.ReloadError);

        broken = false;
        session.Run(Frame(FrameEvents.Reload));
        Assert.NotSame(scene, session.World.Scene);
        // A reload that works clears the reason left by the failed one.
        Assert.Null(session.ReloadError);
    }

    private sealed class FlakySource(Func<bool> broken) : ISceneSource
    {
        public IReadOnlyList<string> BuildList { get; } = ["A"];

        /// <summary>
        /// Either returns a builder with a null error, or null with the reason. Failing here,
        /// before any world is touched, is what lets the session keep its running scene.
        /// </summary>
        public Action<World>? Prepare(string sceneName, out string? error)
        {
            if (broken())
            {
                error = "bad.yaml:3:1: unknown field";
                return null;
            }
            error = null;
            return w => w.CreateObject("Thing");
        }
    }
}
