/*
 * Checks how components are found in an object tree, how instantiating a template copies fields
 * and redirects references, which objects get lifecycle calls, and how names, tags and layers read
 * back. Holder gathers fields that the copy has to treat in different ways, and its counters show
 * which instance received a call. Only the test of lifecycle calls steps frames, so it uses a
 * TestWorld and the others a bare World.
 */
using Runner.Platform.Tests.Loop;

namespace Runner.Platform.Tests.Scene;

/// <summary>
/// Empty on purpose of lookup: it lets a component be searched for by interface as well as by
/// class.
/// </summary>
public interface IMarker;

public sealed class Holder : SceneBehaviour, IMarker
{
    public SceneObject? Target;
    public Holder? Peer;
    public Transform? Anchor;
    public List<SceneObject> Many = new();
    public Vec3 Offset;
    public string Label = "default";
    public int[] Numbers = [1, 2];
    public Part Nested = new();
    public MulticastEvent Fired = new();
    /// <summary>
    /// The attribute makes a private field part of the copied data, so the template's 42 reaches
    /// the copy.
    /// </summary>
    [LevelData] private int _secret = 1;
    /// <summary>
    /// Left out of the copy despite being public: the template's 99 is dropped and the copy keeps
    /// the initial 5.
    /// </summary>
    [NotLevelData] public int Runtime = 5;
    public int Created;

    public int Secret { get => _secret; set => _secret = value; }

    protected override void OnCreate() => Created++;

    public void Ping() => Pings++;

    [NotLevelData] public int Pings;
}

/// <summary>
/// A plain object, not a component. The copy gets its own instance, and the reference inside it is
/// redirected as well.
/// </summary>
[Serializable]
public sealed class Part
{
    public float Weight = 1;
    public SceneObject? Ref;
}

public class LookupAndCopyTests
{
    [Fact]
    public void Lookups_take_the_object_first_then_depth_first()
    {
        var w = new World();
        var root = w.CreateObject("Root");
        var a = w.CreateObject("A", root.Transform);
        var a1 = w.CreateObject("A1", a.Transform);
        var b = w.CreateObject("B", root.Transform);
        var deep = a1.AddComponent<Holder>();
        var shallow = b.AddComponent<Holder>();
        // The holder on A1 lies two levels down and the one on B only one, yet A's branch is
        // searched to its end first. A search level by level would return the other.
        Assert.Same(deep, root.GetInChildren<Holder>());
        Assert.Same(deep, root.GetInChildren<IMarker>());
        // Switching off A also hides A1 below it, so the default lookup moves on to B.
        a.SetActive(false);
        Assert.Same(shallow, root.GetInChildren<Holder>());
        Assert.Same(deep, root.GetInChildren<Holder>(includeInactive: true));
        Assert.Equal(2, root.GetAllInChildren<Holder>(includeInactive: true).Count);
        Assert.Same(shallow, w.Scene.FindFirst<IMarker>());
        var own = root.AddComponent<Holder>();
        Assert.Same(own, root.GetInChildren<Holder>());
        Assert.Same(deep, a1.GetInParent<Holder>());
        // A has no holder, so the search climbs to the root, while A1 above found its own. Neither
        // upward lookup is stopped by A being inactive.
        Assert.Same(own, a.GetInParent<Holder>());
    }

    [Fact]
    public void A_copy_remaps_references_inside_the_tree_and_keeps_those_outside()
    {
        var w = new World();
        var outside = w.CreateObject("Outside");
        var template = w.CreateTemplate("Enemy");
        var gun = w.CreateTemplate("Gun", template.Transform);
        var h = template.AddComponent<Holder>();
        var gunHolder = gun.AddComponent<Holder>();
        h.Target = gun;
        h.Peer = gunHolder;
        h.Anchor = gun.Transform;
        // One reference inside the template and one outside in the same list: only the first may
        // change in the copy.
        h.Many = [gun, outside];
        h.Label = "copied";
        h.Numbers = [7, 8, 9];
        h.Nested = new Part { Weight = 3, Ref = gun };
        h.Secret = 42;
        h.Runtime = 99;
        // The call names its target object and method, so the target must be redirected like any
        // field. Otherwise the copy's event would ping the template's gun.
        h.Fired.AddPersistent(new PersistentCall(gunHolder, nameof(Holder.Ping)), out _);
        // The template has had no OnCreate, so a 1 in the copy can only come from the copy's own
        // single call.
        Assert.Equal(0, h.Created);

        var copy = w.Instantiate(template, new Vec3(1, 2, 3), Quat.Identity);
        var ch = copy.Get<Holder>()!;
        var cgun = copy.Transform.Find("Gun")!.Object;
        Assert.False(copy.IsTemplate);
        Assert.Equal(new Vec3(1, 2, 3), copy.Transform.Position);
        Assert.Same(cgun, ch.Target);
        Assert.Same(cgun.Get<Holder>(), ch.Peer);
        Assert.Same(cgun.Transform, ch.Anchor);
        Assert.Equal(new[] { cgun, outside }, ch.Many);
        Assert.Equal("copied", ch.Label);
        Assert.Equal(new[] { 7, 8, 9 }, ch.Numbers);
        // Equal content is not enough: with a shared array, a change in one enemy would show in
        // the others.
        Assert.NotSame(h.Numbers, ch.Numbers);
        Assert.NotSame(h.Nested, ch.Nested);
        Assert.Equal(3, ch.Nested.Weight);
        Assert.Same(cgun, ch.Nested.Ref);
        Assert.Equal(42, ch.Secret);
        Assert.Equal(5, ch.Runtime);
        Assert.Equal(1, ch.Created);

        ch.Fired.Invoke();
        Assert.Equal(1, cgun.Get<Holder>()!.Pings);
        Assert.Equal(0, gunHolder.Pings);
    }

    [Fact]
    public void Templates_get_no_calls_and_copies_do()
    {
        var w = new TestWorld();
        var template = w.World.CreateTemplate("T");
        var p = template.AddComponent<Probe>();
        p.Label = "T";
        w.Step();
        Assert.Empty(p.Journal);
        var copy = w.World.Instantiate(template);
        w.Step();
        var cp = copy.Get<Probe>()!;
        // One step is enough for the whole sequence, and the "T" prefix shows that the label was
        // copied too.
        Assert.Equal(new[] { "T.Create", "T.Enable", "T.Start", "T.Update" }, cp.Journal);
        Assert.NotSame(p.Journal, cp.Journal);
    }

    [Fact]
    public void Renaming_tags_and_layers()
    {
        var w = new World();
        w.Project.SetLayerName(8, "Pickups");
        var o = w.CreateObject("A");
        o.Name = "B";
        o.Tag = "Char";
        o.Layer = w.Project.LayerOf("Pickups");
        Assert.Equal("/B", o.Path);
        Assert.True(o.CompareTag("Char"));
        Assert.Same(o, w.Scene.FindWithTag("Char"));
        Assert.Equal(8, o.Layer);
        Assert.True(w.Project.Mask("Pickups", "Default").Contains(8));
        // A layer of 32 is refused with an exception and is not wrapped or clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = 32);
    }
}
