using Xunit.Abstractions;

namespace Host.Tests.Framing;

/// <summary>
/// A swerve as a player sees it in the runner levels steered with a drag: the runner glides across the screen on a
/// steady finger, the camera follows part of the way without jolts.
/// </summary>
public class SwerveFramingTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(LevelView.SteeredLevels), MemberType = typeof(LevelView))]
    public void A_drag_across_the_band_moves_the_runner_across_the_screen_evenly_and_the_camera_without_jolts(string level, int width, int height)
    {
        var v = new LevelView(level, width, height);
        // On the straight the levels start with: to the left edge of the band, then the camera settles.
        v.StartRun(settle: 0);
        var x = width / 2f;
        v.Frame(true, x);
        for (var i = 0; i < 10; i++) v.Frame(true, x -= 60f);
        for (var i = 0; i < 40; i++) v.Frame(true, x);

        var startX = v.Seen.Player!.Value.X;
        var lastRunner = v.Player.Transform.DrawnPosition;
        var lastCamera = v.CameraAcross;
        var runner = new List<float>();
        var camera = new List<float>();
        var mostAcross = 0f;
        // Across the whole band (4.6 m at 0.01 m a pixel) at 8 pixels a frame, then held still.
        for (var i = 0; i < 90; i++)
        {
            if (i < 60) x += 8f;
            v.Frame(true, x);
            var right = v.RunnerRight;
            var drawn = v.Player.Transform.DrawnPosition;
            runner.Add(Vec3.Dot(drawn - lastRunner, right));
            camera.Add(v.CameraAcross - lastCamera);
            lastRunner = drawn;
            lastCamera = v.CameraAcross;
            mostAcross = MathF.Max(mostAcross, MathF.Abs(v.Seen.Player!.Value.X - startX));
        }
        v.Frame(false, x);

        var steady = runner.Skip(3).Take(54).Select(MathF.Abs).ToList();
        var evenness = steady.Min() / steady.Max();
        // The camera's step against the one before, wherever it moves by more than a tenth of its largest step.
        var most = camera.Select(MathF.Abs).Max();
        var jolt = 0f;
        for (var i = 1; i < camera.Count; i++)
            if (MathF.Abs(camera[i - 1]) >= 0.1f * most) jolt = MathF.Max(jolt, MathF.Abs(camera[i]) / MathF.Abs(camera[i - 1]));
        output.WriteLine(FormattableString.Invariant(
            $"{level} {width}x{height}: runner sideways {steady.Min():0.0000}..{steady.Max():0.0000} m/frame (ratio {evenness:0.000}); across the screen {mostAcross:0} px ({mostAcross / width:0.00} of the width); camera step ratio at most {jolt:0.00}"));
        output.WriteLine("camera across, mm a frame: " + string.Join(" ", camera.Select(c => (c * 1000).ToString("F1"))));
        Assert.True(evenness >= 0.8f, $"uneven: {evenness}");
        Assert.True(mostAcross >= width / 5f, $"{mostAcross} px across");
        Assert.True(jolt <= 1.5f, $"camera step ratio {jolt}");
        Assert.Equal(0, v.World.Log.ExceptionCount);
    }

    public static TheoryData<int, int> SpeedsAndPhases()
    {
        var data = new TheoryData<int, int>();
        foreach (var speed in new[] { 3, 6, 12 })
            for (var phase = 0; phase < 6; phase++) data.Add(speed, phase);
        return data;
    }

    [Theory]
    [MemberData(nameof(SpeedsAndPhases))]
    public void A_steady_finger_moves_the_drawn_runner_evenly_at_every_phase_of_the_step_cadence(int pixelsPerFrame, int phase)
    {
        var v = new LevelView("Level01", 1280, 720);
        v.StartRun(settle: 0);
        var x = 640f;
        v.Frame(true, x);
        for (var i = 0; i < 10; i++) v.Frame(true, x -= 60f);
        // Frames come six to five steps: the extra frames put the drag's start at each place in that cycle.
        for (var i = 0; i < 40 + phase; i++) v.Frame(true, x);

        var follower = v.Player.Get<SplineFollower>()!;
        var before = follower.MotionOffset.X;
        var last = v.Player.Transform.DrawnPosition;
        var moves = new List<float>();
        const float length = 240f;
        var frames = (int)(length / pixelsPerFrame);
        for (var i = 0; i < frames; i++)
        {
            v.Frame(true, x += pixelsPerFrame);
            var drawn = v.Player.Transform.DrawnPosition;
            moves.Add(MathF.Abs(Vec3.Dot(drawn - last, v.RunnerRight)));
            last = drawn;
        }
        for (var i = 0; i < 30; i++) v.Frame(true, x);
        v.Frame(false, x);
        var total = MathF.Abs(follower.MotionOffset.X - before);

        // The first frames ramp up while the steps and the drawn blend catch the finger.
        var steady = moves.Skip(3).ToList();
        var ratio = steady.Min() / steady.Max();
        output.WriteLine(FormattableString.Invariant(
            $"{pixelsPerFrame} px/frame, phase {phase}: drawn sideways {steady.Min() * 1000:0.0}..{steady.Max() * 1000:0.0} mm/frame (ratio {ratio:0.000}); drag total {total:0.000} m for {length:0} px"));
        Assert.True(ratio >= 0.8f, "per frame, mm: " + string.Join(" ", moves.Select(m => (m * 1000).ToString("F0"))));
        // 0.02 s x a gain of 0.5 per pixel, as a drag has always moved the runner.
        Assert.Equal(length * 0.01f, total, 2);
    }
}
