/*
 * Puts a tiny levels folder (project file, cube model, one scene) in the test's temporary
 * directory, has a separate runner process draw it with `shot`, and judges the result by the error
 * text and the saved picture. The scene holds one object whose model file exists and one whose
 * file does not, told apart by red and blue materials on opposite sides of the view. Pixels are
 * then counted by colour in each half of the picture.
 */
using App.Tests.Support;

namespace App.Tests.Rendering;

/// <summary>Model files named by level data, drawn in a window: loaded on the drawing thread, a missing one as a box.</summary>
public sealed class ModelDrawingTests() : TempFolderTest("runner-models-")
{
    // A unit cube with its normals, faces wound counter-clockwise seen from outside.
    private const string Cube = """
        v -0.5 -0.5 -0.5
        v 0.5 -0.5 -0.5
        v 0.5 0.5 -0.5
        v -0.5 0.5 -0.5
        v -0.5 -0.5 0.5
        v 0.5 -0.5 0.5
        v 0.5 0.5 0.5
        v -0.5 0.5 0.5
        vn 0 0 -1
        vn 0 0 1
        vn -1 0 0
        vn 1 0 0
        vn 0 -1 0
        vn 0 1 0
        f 1//1 4//1 3//1 2//1
        f 5//2 6//2 7//2 8//2
        f 1//3 5//3 8//3 4//3
        f 2//4 3//4 7//4 6//4
        f 1//5 2//5 6//5 5//5
        f 4//6 8//6 7//6 3//6

        """;

    [WindowFact]
    public void A_model_first_met_in_a_frame_is_drawn_in_it_and_a_missing_one_shows_as_a_box_reported_once()
    {
        Write("project.yaml", "scenes: [M]\n");
        Write("models/cube.obj", Cube);
        Write("scenes/M.scene.yaml", """
            objects:
              - name: Main Camera
                tag: MainCamera
                position: [0, 1.5, -5]
                rotation: [15, 0, 0]
                components:
                  - type: RenderCamera
                    Background: "#202020"
                    FieldOfView: 50
              - name: Loaded
                position: [-1.2, 0.5, 0]
                components:
                  - type: MeshRenderer
                    Mesh: Model
                    Model: models/cube.obj
                    Materials: [{ Colour: "#ff0000" }]
              - name: Missing
                position: [1.2, 0.5, 0]
                components:
                  - type: MeshRenderer
                    Mesh: Model
                    Model: models/none.obj
                    Materials: [{ Colour: "#0000ff" }]

            """);
        var file = PathOf("models.png");
        var shot = RunnerProcess.Windowed("shot", "--levels", Dir, "--scene", "M", "--frames", "3", "--size", "320x180", "--out", file);
        Assert.True(shot.ExitCode == 0, shot.Errors);
        var missing = "runner: model 'models/none.obj' is not a file inside the levels folder; drawn as a box.";
        // The missing object is in view for three frames, so a count of exactly one shows that the
        // report is not repeated per frame.
        Assert.Equal(1, shot.Errors.Split('\n').Count(l => l.Trim() == missing));

        // The loaded cube lies left of the middle, shaded red; the box standing in for the missing one right of it, blue.
        var png = Png.Read(file);
        // Pixels are packed as red, green, blue from the high byte down. Comparing ratios lets
        // shaded faces pass: 0x640000 gives 100 > 20, while the background 0x202020 gives 32 > 84
        // and fails.
        bool Reddish(int p) => (p >> 16 & 0xff) > 2 * (p >> 8 & 0xff) + 20 && (p >> 16 & 0xff) > 2 * (p & 0xff) + 20;
        bool Bluish(int p) => (p & 0xff) > 2 * (p >> 16 & 0xff) + 20 && (p & 0xff) > 2 * (p >> 8 & 0xff) + 20;
        // The upper bound is exclusive, so the halves share no column: at 320 wide they are 0 to
        // 159 and 160 to 319.
        int Count(Func<int, bool> test, int from, int to)
        {
            var n = 0;
            for (var y = 0; y < png.Height; y++)
                for (var x = from; x < to; x++)
                    if (test(png[x, y])) n++;
            return n;
        }
        var half = png.Width / 2;
        Assert.True(Count(Reddish, 0, half) > 200, $"red pixels on the left: {Count(Reddish, 0, half)}");
        Assert.True(Count(Bluish, half, png.Width) > 200, $"blue pixels on the right: {Count(Bluish, half, png.Width)}");
        // The loaded cube spans x -1.7 to -0.7 and the camera stands at x 0 without turning
        // sideways, so red must not cross the middle.
        Assert.Equal(0, Count(Reddish, half, png.Width));
    }
}
