/*
 * Writes a small project to a temporary folder, starts a GameSession on it and edits the files
 * between frames, with a frame carrying the reload event as the trigger. The stages build on one
 * another: a good edit must replace the scene, then a broken one must leave that replacement
 * running and set ReloadError.
 */
using Runner.Testing;
using Runner.Host.Hosting;
using Runner.Host.Input;
using Zenk_Tools.Variables;

namespace Host.Tests.Hosting;

/// <summary>F5: the running scene read again from its files, prefabs too, with the data assets kept.</summary>
public sealed class ReloadTests() : TempFolderTest("runner-reload-")
{
    /// <summary>
    /// Differs from Plain in the event alone, so what changes after such a frame comes from the
    /// reload.
    /// </summary>
    private static readonly FrameInput Reload = new(1f / 60f, false, default, 1280, 720, FrameEvents.Reload);
    private static readonly FrameInput Plain = new(1f / 60f, false, default, 1280, 720);

    [Fact]
    public void Reload_reads_edited_scene_and_prefab_files_and_keeps_data_assets_and_a_broken_file_keeps_the_scene()
    {
        Write("project.yaml", "scenes: [Main]\n");
        Write("assets/Count.asset.yaml", "type: ZenkIntVariables\nValue: 1\n");
        Write("prefabs/Box.prefab.yaml", "children:\n  - name: Lid\n");
        Write("scenes/Main.scene.yaml", "objects:\n  - name: Shelf\n    children:\n      - prefab: Box\n        name: Box1\n");
        var session = GameSession.Start(SceneSources.Resolve(Dir, null), null, 1);
        session.Run(Plain);
        var count = session.World.Assets.Get<ZenkIntVariables>("Count")!;
        // The file still says 1, so finding 42 after the reload shows the asset was not read
        // again.
        count.Value = 42;
        Assert.NotNull(session.World.Scene.Find("/Shelf/Box1/Lid"));

        // Both files change a name, so /Shelf/Box2/Top exists only if scene and prefab were both
        // read again.
        Write("prefabs/Box.prefab.yaml", "children:\n  - name: Top\n");
        Write("scenes/Main.scene.yaml", "objects:\n  - name: Shelf\n    children:\n      - prefab: Box\n        name: Box2\n");
        session.Run(Reload);
        Assert.Null(session.ReloadError);
        Assert.NotNull(session.World.Scene.Find("/Shelf/Box2/Top"));
        Assert.Same(count, session.World.Assets.Get<ZenkIntVariables>("Count"));
        Assert.Equal(42, count.Value);

        var running = session.World.Scene;
        Write("scenes/Main.scene.yaml", "objects:\n  - name: Shelf\n    components:\n      - type: NoSuchThing\n");
        session.Run(Reload);
        Assert.Same(running, session.World.Scene);
        // The unknown type sits on the fourth line of the text just written; the column is left
        // open.
        Assert.Contains("scenes/Main.scene.yaml:4:", session.ReloadError);
        Assert.Contains("NoSuchThing", session.ReloadError);
    }
}
