/*
 * Plays steered levels through the finish on autopilot, recording how far the camera and the drawn
 * runner move each frame, then judges only a window around the crossing. Smoothness is measured as
 * the ratio between neighbouring steps, so the limits hold at any speed.
 */
using Runner.Game;
using Xunit.Abstractions;

namespace Host.Tests.Framing;

/// <summary>The finish as the player sees it: the camera leaves the run without a hitch and the runner slows to a stop.</summary>
public class FinishFramingTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(LevelView.SteeredLevels), MemberType = typeof(LevelView))]
    public void The_finish_camera_leaves_the_run_with_continuous_motion_and_the_runner_slows_into_the_vacuum(string level, int width, int height)
    {
        var v = new LevelView(level, width, height);
        v.StartRun(settle: 0);
        var camera = new List<float>();
        var runner = new List<float>();
        var lastCamera = v.Cameras.Current.Position;
        var lastRunner = v.Player.Transform.DrawnPosition;
        var finishedAt = -1;
        for (var frame = 0; frame < 60 * 120 && (finishedAt < 0 || frame < finishedAt + 90); frame++)
        {
            v.Autopilot();
            camera.Add(Vec3.Distance(v.Cameras.Current.Position, lastCamera));
            runner.Add(Vec3.Distance(v.Player.Transform.DrawnPosition, lastRunner));
            lastCamera = v.Cameras.Current.Position;
            lastRunner = v.Player.Transform.DrawnPosition;
            // StartRun has already asserted that the run is on, so the first frame not running is
            // the finish, and its index matches the entry just added to both lists.
            if (finishedAt < 0 && !v.Running) finishedAt = camera.Count - 1;
        }
        Assert.True(finishedAt > 0, "the line was never crossed");
        // Ten frames before the finish are kept for comparison; the camera is judged to 69 frames
        // after it, the runner to 39, within the 90 the loop plays on.
        var from = finishedAt - 10;
        var cam = camera.Skip(from).Take(80).ToList();
        var run = runner.Skip(from).Take(50).ToList();
        var most = cam.Max();
        var jump = 0f;
        var frozen = 0;
        for (var i = 1; i < cam.Count; i++)
        {
            // Steps under a twentieth of the largest are not used as divisor, since a start from
            // near rest would give a huge ratio. With a largest step of 0.2 m, anything below 0.01
            // m is passed over.
            if (cam[i - 1] >= 0.05f * most) jump = MathF.Max(jump, cam[i] / cam[i - 1]);
            // A frame standing still between moving ones.
            if (i + 1 < cam.Count && cam[i] < 0.2f * cam[i - 1] && cam[i + 1] > 2f * cam[i] + 1e-3f) frozen++;
        }
        // The runner slows: no frame drops below half the one before until it is all but stopped.
        var drop = 1f;
        for (var i = 1; i < run.Count; i++)
            if (run[i - 1] > 0.02f) drop = MathF.Min(drop, run[i] / run[i - 1]);
        output.WriteLine(FormattableString.Invariant($"{level} {width}x{height}: camera per frame round the finish {string.Join(" ", cam.Take(40).Select(c => (c * 1000).ToString("F0")))} mm; largest rise {jump:0.00}x, frozen {frozen}; runner {string.Join(" ", run.Take(40).Select(c => (c * 1000).ToString("F0")))} mm, sharpest drop {drop:0.00}x"));
        Assert.True(jump <= 1.5f, $"camera rise {jump}");
        Assert.Equal(0, frozen);
        Assert.True(drop >= 0.5f, $"runner drop {drop}");
        Assert.Equal(0, v.World.Log.ExceptionCount);
    }
}
