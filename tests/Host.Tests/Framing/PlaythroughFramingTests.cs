/*
 * Plays each level to its end, by autopilot or by a sweeping finger, and gathers per-frame figures
 * on the tower's lean and top, knocked figures and how often the runner is hidden. Nothing is
 * asserted until the run is over, so the summary line is written even when a limit is then broken.
 */
using Runner.Game;
using Runner.Host.Hosting;
using Runner.Host.Input;
using Xunit.Abstractions;

namespace Host.Tests.Framing;

/// <summary>
/// Whole runs of every runner level, played by the autopilot and by a finger sweeping across the road, in a
/// landscape and a portrait window: the carried tower stays near upright and its top on screen below the top row.
/// </summary>
public class PlaythroughFramingTests(ITestOutputHelper output)
{
    public static TheoryData<string, int, int, bool> Cases()
    {
        var data = new TheoryData<string, int, int, bool>();
        foreach (var level in new[] { "Level01", "Level02", "Level03", "Level04", "Level05", "Level06", "Level07", "Level08" })
            foreach (var (w, h) in new[] { (1280, 720), (540, 960) })
            {
                data.Add(level, w, h, false);
                data.Add(level, w, h, true);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_tower_stays_upright_and_its_top_on_screen_below_the_top_row(string level, int width, int height, bool sweep)
    {
        var v = new LevelView(level, width, height);
        v.StartRun(settle: 0);
        var topRow = v.TopRowBottom;
        int frames = 0, offScreen = 0, tallest = 0;
        var leanMost = 0f;
        var highestTop = float.MaxValue;
        var x = width / 2f;
        var sweepFrame = 0;
        // The knocked figures, made with the level and switched on when thrown.
        var figures = v.World.Scene.Roots.Where(r => r.Get<DestroySelf>() != null && r.Get<RigidBody>() != null).ToList();
        var airborne = new Dictionary<SceneObject, int>();
        int knocked = 0, longestFall = 0, figuresOverTopRow = 0;
        int hidden = 0, hiddenRun = 0, longestHidden = 0, faded = 0;
        while (v.Running && frames < 60 * 90)
        {
            if (sweep)
            {
                // Across the road and back every two seconds, hard enough to hit what stands in the way.
                x = width / 2f + MathF.Sin(sweepFrame++ * MathF.PI / 60f) * width * 0.4f;
                // At 1280 wide the finger swings 512 pixels either side of 640, reaching 1152 on
                // the thirtieth frame after the centre.
                v.Frame(true, x);
            }
            else v.Autopilot();
            // The frame that ends the run is left out of the measurements.
            if (!v.Running) break;
            frames++;
            // One visible frame resets the streak, while the total in hidden keeps growing.
            hiddenRun = v.RunnerHidden ? hiddenRun + 1 : 0;
            if (hiddenRun > 0) hidden++;
            longestHidden = Math.Max(longestHidden, hiddenRun);
            if (v.AnyFaded) faded++;
            foreach (var f in figures)
            {
                // Forgetting a figure once it is switched off makes a later throw count as a new
                // knock with its own fall time.
                if (!f.IsActiveInHierarchy) { airborne.Remove(f); continue; }
                // A figure not yet tracked leaves n at 0, so its first frame is stored as 1.
                if (!airborne.TryGetValue(f, out var n)) knocked++;
                airborne[f] = n + 1;
                longestFall = Math.Max(longestFall, n + 1);
                if (v.OnScreen(f.Transform.DrawnPosition) is { } fp && fp.Y < topRow) figuresOverTopRow++;
            }
            // Without a tower top only the tower's measures are skipped; the hidden and knocked
            // counts above have already been taken.
            if (RunnerOnScreen.TowerTop(v.Player) is not { } tip) continue;
            // Counts up to the highest full slot, gaps included: slots 0 and 2 full give 3, none
            // full gives 0.
            var carried = v.Collector.Slots.FindLastIndex(s => s.Get<CharChilds>()!.SlotFull) + 1;
            tallest = Math.Max(tallest, carried);
            var rise = tip - v.Player.Transform.DrawnPosition;
            // The angle between the line from runner to tower top and straight up; a unit vector's
            // Y of 0.94 is about 20 degrees. The clamp keeps rounding just past 1 from turning
            // Acos into NaN.
            var lean = MathF.Acos(Math.Clamp(Vec3.Normalize(rise).Y, -1f, 1f)) * 180f / MathF.PI;
            leanMost = MathF.Max(leanMost, lean);
            var at = v.Seen.Top;
            // A top with no screen point counts as off screen too.
            if (at is not { } p || p.Y < topRow || p.Y > height || p.X < 0 || p.X > width) offScreen++;
            else highestTop = MathF.Min(highestTop, p.Y);
        }
        output.WriteLine(FormattableString.Invariant(
            $"{level} {width}x{height} {(sweep ? "sweep" : "autopilot")}: {frames} frames, tower up to {tallest}, lean at most {leanMost:0.0} deg, top off screen or under the top row on {offScreen} frames, highest top {highestTop:0} px (top row ends at {topRow:0}); {knocked} figures knocked, the longest seen {longestFall} frames, over the top row on {figuresOverTopRow} frames; runner hidden on {hidden} frames, at most {longestHidden} in a row, something faded out of the way on {faded}"));
        // Keeps a run that ends early from passing on too few measurements.
        Assert.True(frames > 300, $"{frames} frames");
        Assert.True(leanMost <= 20f, $"lean {leanMost}");
        Assert.Equal(0, offScreen);
        Assert.True(longestFall <= 120, $"a knocked figure stayed {longestFall} frames");
        Assert.Equal(0, figuresOverTopRow);
        // Hidden for at most one frame in a hundred, so 15 in a run of 1500, and never two in a
        // row.
        Assert.True(hidden * 100 <= frames && longestHidden <= 1, $"runner hidden on {hidden} frames, {longestHidden} in a row");
    }
}
