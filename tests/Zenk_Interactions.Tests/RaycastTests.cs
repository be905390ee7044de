/*
 * Checks a ray caster that selects and damages what it hits and remembers the last such object, so
 * that it can release it when the ray moves on. Rig loads an Eye facing three boxes and returns a
 * journal into which both the hit objects and the caster's own events write, which lets a test
 * compare the order of calls across them. The tests turn the Eye with Aim, cast, and often clear
 * the journal to look at just the next step. The last test drives the selected-state component
 * directly, without a ray.
 */
using Zenk_Tools.Interactions;
using Zenk_Tools.Interface;

namespace Zenk_Interactions.Tests;

public class RaycastTests
{
    /// <summary>Records the selection calls an object receives.</summary>
    public sealed class Recorder : SceneBehaviour, ISelectable<SceneObject>, IDamageble<SceneObject, Vec3, Vec3>
    {
        /// <summary>
        /// Static because the scene loader creates the recorders, so they share one list. Rig puts
        /// in a new list for each test, which works as xUnit runs the tests of one class one after
        /// another.
        /// </summary>
        public static List<string> Journal = new();
        public bool Damageable = true;

        public void Selected(SceneObject damageTaken) => Journal.Add($"{Object.Name}.Selected({damageTaken.Name})");

        public void NotSelected(SceneObject value) => Journal.Add($"{Object.Name}.NotSelected({value.Name})");

        public void Damage(SceneObject weapon, Vec3 hitPoint, Vec3 rotation) => Journal.Add($"{Object.Name}.Damage({weapon.Name})");
    }

    /// <summary>
    /// The boxes stand at z = 10 with x = 0 for A, 5 for B and -5 for Wall. Wall has no Recorder,
    /// so it can be hit but neither selected nor damaged.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Eye
            components:
              - type: Zenk_Raycast
                Direction: [0, 0, 1]
                MaxDistance: 50
                _LayerMask: [Default]
          - name: A
            position: [0, 0, 10]
            components:
              - type: BoxCollider
              - type: RaycastTests.Recorder
          - name: B
            position: [5, 0, 10]
            components:
              - type: BoxCollider
              - type: RaycastTests.Recorder
          - name: Wall
            position: [-5, 0, 10]
            components:
              - type: BoxCollider
        """;

    private static (TestWorld, Zenk_Raycast, List<string>) Rig()
    {
        var w = new TestWorld();
        w.LoadYamlClean(("scenes/Test.scene.yaml", Scene));
        w.Step();
        var r = w.Scene.FindFirst<Zenk_Raycast>()!;
        var j = new List<string>();
        Recorder.Journal = j;
        // The argument is the sender, not the object hit, hence "HitThis(Eye)" in the expected
        // journals.
        r.HitThis.AddListener(o => j.Add($"HitThis({o.Name})"));
        r.HitThisPointOnce.AddListener(p => j.Add($"PointOnce({p.X:0})"));
        r.NotHit.AddListener(() => j.Add("NotHit"));
        return (w, r, j);
    }

    /// <summary>
    /// Turns the Eye so that its local +Z, the ray's Direction, points at x on the line of boxes; x
    /// = 20 passes them all.
    /// </summary>
    private static void Aim(Zenk_Raycast r, float x) => r.Transform.LookAt(new Vec3(x, 0, 10));

    [Fact]
    public void Sweeping_from_empty_space_onto_a_selectable_then_to_another_and_away()
    {
        var (_, r, j) = Rig();
        Aim(r, 20);
        r.RayCastIt();
        // A miss with nothing remembered is silent; NotHit needs an object to lose.
        Assert.Empty(j);
        Aim(r, 0);
        r.RayCastIt();
        r.RayCastIt();
        // Selected and Damage are repeated on every cast. HitThis and PointOnce are absent because
        // no earlier object was being replaced.
        Assert.Equal(new[] { "A.Selected(Eye)", "A.Damage(Eye)", "A.Selected(Eye)", "A.Damage(Eye)" }, j);
        j.Clear();
        Aim(r, 5);
        r.RayCastIt();
        // When one remembered object replaces another, the old one is released first, then the
        // caster's own events follow, and the new object is told last.
        Assert.Equal(new[] { "A.NotSelected(Eye)", "HitThis(Eye)", "PointOnce(5)", "B.Selected(Eye)", "B.Damage(Eye)" }, j);
        j.Clear();
        Aim(r, 20);
        r.RayCastIt();
        // The first miss forgets B, so the second has nothing to report and NotHit appears once.
        r.RayCastIt();
        Assert.Equal(new[] { "B.NotSelected(Eye)", "NotHit" }, j);
    }

    [Fact]
    public void A_plain_wall_deselects_without_a_miss_and_reports_its_point()
    {
        var (_, r, j) = Rig();
        var points = new List<float>();
        r.HitThisPointContinues.AddListener(p => points.Add(p.X));
        Aim(r, 0);
        r.RayCastIt();
        j.Clear();
        Aim(r, -5);
        r.RayCastIt();
        // The ray did hit something, so A is released without NotHit.
        Assert.Equal(new[] { "A.NotSelected(Eye)" }, j);
        // The ray meets the box's near face before its centre, so x is compared after rounding to
        // whole units.
        Assert.Equal(-5f, points[^1], 0);
        Assert.Null(r.Remembered);
    }

    [Fact]
    public void Nothing_is_hit_with_a_zero_length_and_the_sender_is_used_when_set()
    {
        var (w, r, j) = Rig();
        Aim(r, 0);
        // A zero length must find nothing, although A stands straight ahead.
        r.MaxDistance = 0;
        r.RayCastIt();
        Assert.Empty(j);
        r.MaxDistance = 50;
        r.SendThis = w.Scene.Find("Wall");
        r.RayCastIt();
        Assert.Equal(new[] { "A.Selected(Wall)", "A.Damage(Wall)" }, j);
    }

    [Fact]
    public void A_policy_passing_the_object_over_means_no_damage_and_a_deselection()
    {
        var (w, r, j) = Rig();
        var policy = w.World.CreateObject("Policy").AddComponent<Zenk_Tools.Bridge.Zenk_Policy>();
        policy.identifiers = ["Skip"];
        // B carries the tag the policy lists. A was remembered beforehand, so passing over B shows
        // as A's release, with no calls to B.
        w.Scene.Find("B")!.Tag = "Skip";
        Aim(r, 0);
        r.RayCastIt();
        r.Policy = policy;
        j.Clear();
        Aim(r, 5);
        r.RayCastIt();
        Assert.Equal(new[] { "A.NotSelected(Eye)" }, j);
    }

    [Fact]
    public void A_policy_passing_over_the_remembered_objects_own_body_keeps_it_selected_without_damage_or_points()
    {
        var (w, r, j) = Rig();
        var points = 0;
        r.HitThisPointContinues.AddListener(_ => points++);
        Aim(r, 0);
        r.RayCastIt();
        var policy = w.World.CreateObject("Policy").AddComponent<Zenk_Tools.Bridge.Zenk_Policy>();
        policy.identifiers = ["Skip"];
        r.Policy = policy;
        // A is tagged after it has been selected, so the next cast hits the remembered object
        // itself while the policy passes it over. That must neither release it nor reach it again.
        w.Scene.Find("A")!.Tag = "Skip";
        j.Clear();
        points = 0;
        r.RayCastIt();
        Assert.Empty(j);
        Assert.Equal(0, points);
        Assert.NotNull(r.Remembered);
    }

    [Fact]
    public void With_selection_off_a_remembered_object_is_forgotten_only_by_a_miss_or_a_replacement()
    {
        var (_, r, j) = Rig();
        r.RaycastSelect = false;
        Aim(r, 0);
        r.RayCastIt();
        Aim(r, -5);
        r.RayCastIt();
        // With selection off, hitting the wall does not clear A, unlike in the plain wall test
        // above.
        Assert.NotNull(r.Remembered);
        Aim(r, 5);
        r.RayCastIt();
        // HitThis and PointOnce appear because A was still remembered when B replaced it; no
        // Selected or NotSelected call is sent.
        Assert.Equal(new[] { "A.Damage(Eye)", "HitThis(Eye)", "PointOnce(5)", "B.Damage(Eye)" }, j);
    }

    [Fact]
    public void Selected_reports_once_per_selection_and_clicks_record_the_clicker()
    {
        var w = new TestWorld();
        var s = w.Add<Zenk_Selected>("Target");
        var clicker = w.World.CreateObject("Clicker");
        var seen = new List<string>();
        s.SelectedEvent.AddListener(o => seen.Add($"sel {o.Name}"));
        s.NotSelectedEvent.AddListener(o => seen.Add($"not {o.Name}"));
        // Releasing something that was never selected must raise nothing, and the second of the
        // two Selected calls below must be ignored too.
        s.NotSelected(clicker);
        s.Selected(clicker);
        s.Selected(clicker);
        Assert.True(s.SelectedNow);
        Assert.Same(s.Object, s.SelectedObject);
        s.NotSelected(clicker);
        Assert.Equal(new[] { "sel Clicker", "not Clicker" }, seen);
        s.OnClicked(clicker);
        // A click stores the clicker where a selection stores the component's own object, and it
        // does not mark the target as selected.
        Assert.Same(clicker, s.SelectedObject);
        Assert.False(s.SelectedNow);
    }
}
