/*
 * Checks an event channel and its listener component in a TestWorld: who is subscribed, in which
 * order a raise calls them, and what happens when subscriptions change while a raise is running.
 * Listen builds a named listener whose response appends that name to _heard, so the tests compare
 * the contents and order of that one list. xUnit makes a new instance of the class for every test,
 * so the world, the channel and the list start empty each time. Listeners join and leave mostly by
 * being enabled, disabled, deactivated or unloaded, seldom by a direct register call.
 */
using Zenk_Tools.Events;

namespace Zenk_Events.Tests;

public class GameEventTests
{
    private readonly TestWorld _w = new();
    private readonly Zenk_GameEvent _channel = new();
    private readonly List<string> _heard = new();

    private Zenk_GameEventListener Listen(string name, Zenk_GameEvent? channel = null)
    {
        // The lambda assigns this, which the compiler cannot see, so null! silences it; the return
        // relies on Build having run the callback by then.
        Zenk_GameEventListener l = null!;
        _w.World.Build(w =>
        {
            l = w.CreateObject(name).AddComponent<Zenk_GameEventListener>();
            // Event is set inside the Build callback; a listener added straight to the live world
            // without a channel logs an error, as the Lost listener further down shows.
            l.Event = channel ?? _channel;
            l.Response = new();
            l.Response.AddListener(() => _heard.Add(name));
        });
        return l;
    }

    [Fact]
    public void A_channel_without_listeners_raises_nothing()
    {
        _channel.Raise();
        Assert.Equal(0, _channel.ListenerCount);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Raising_calls_listeners_last_subscribed_first_and_each_once()
    {
        var a = Listen("A");
        Listen("B");
        Listen("C");
        // A is already subscribed through Listen. The duplicate must neither raise the count above
        // 3 nor move A from its place as the oldest, which is called last.
        _channel.RegisterListener(a);

        _channel.Raise();

        Assert.Equal(["C", "B", "A"], _heard);
        Assert.Equal(3, _channel.ListenerCount);
    }

    [Fact]
    public void A_listener_is_subscribed_exactly_while_enabled()
    {
        var a = Listen("A");
        var other = Listen("Other", new Zenk_GameEvent());

        a.Enabled = false;
        // This listener belongs to another channel, so removing it here must do nothing; the count
        // of 0 below comes from disabling A.
        _channel.UnregisterListener(other);
        _channel.Raise();
        Assert.Empty(_heard);
        Assert.Equal(0, _channel.ListenerCount);

        a.Enabled = true;
        // Deactivating the object has to unsubscribe just as disabling the component does, and
        // reactivating it has to subscribe again.
        a.Object.SetActive(false);
        Assert.False(_channel.IsRegistered(a));
        a.Object.SetActive(true);
        _channel.Raise();
        Assert.Equal(["A"], _heard);
    }

    [Fact]
    public void A_response_that_disables_its_own_listener_is_heard_once_and_the_rest_still_hear()
    {
        Listen("A");
        var b = Listen("B");
        Listen("C");
        // Added after the response from Listen, so B is noted before it disables itself. The first
        // raise gives C, B, A and the second C, A.
        b.Response!.AddListener(() => b.Enabled = false);

        _channel.Raise();
        _channel.Raise();

        Assert.Equal(["C", "B", "A", "C", "A"], _heard);
    }

    [Theory]
    [InlineData("B", "D,C,A")]
    [InlineData("A,B", "D,C")]
    [InlineData("D,A", "D,C,B")]
    [InlineData("C,B,A", "D")]
    public void Unsubscribing_others_during_a_raise_skips_them_without_repeating_or_failing(string disabledByD, string expected)
    {
        var all = new Dictionary<string, Zenk_GameEventListener>();
        foreach (var n in new[] { "A", "B", "C", "D" }) all[n] = Listen(n);
        // D subscribed last and is therefore called first, so its response changes the list while
        // the other three are still waiting. In the case "D,A" it removes itself, already heard,
        // and A, not yet reached, which leaves D, C, B.
        all["D"].Response!.AddListener(() =>
        {
            foreach (var n in disabledByD.Split(',')) all[n].Enabled = false;
        });

        _channel.Raise();

        Assert.Equal(expected.Split(','), _heard);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void A_listener_subscribed_during_a_raise_is_first_heard_by_the_next_one()
    {
        var late = Listen("Late");
        // Late leaves the channel here and rejoins from inside A's response. A then leaves and
        // rejoins too, so the order becomes Late, A, and the next raise, newest first, gives A,
        // Late. During the running raise neither new subscription may be called, or A would be
        // heard twice.
        late.Enabled = false;
        var a = Listen("A");
        a.Response!.AddListener(() =>
        {
            late.Enabled = true;
            a.Enabled = false;
            a.Enabled = true;
        });

        _channel.Raise();
        Assert.Equal(["A"], _heard);

        _heard.Clear();
        _channel.Raise();
        Assert.Equal(["A", "Late"], _heard);
    }

    [Fact]
    public void Subscriptions_from_different_scenes_meet_in_one_channel_and_leave_with_their_scene()
    {
        _w.LoadScene("One", w =>
        {
            var l = w.CreateObject("First").AddComponent<Zenk_GameEventListener>();
            l.Event = _channel;
            l.Response = new();
            l.Response.AddListener(() => _heard.Add("First"));
        }).Step();
        Assert.Equal(1, _channel.ListenerCount);

        // Loading the second scene takes First's subscription away with its scene, while the
        // channel, held by the test, lives on. A subscription left behind would put "First" in
        // _heard.
        _w.LoadScene("Two", w =>
        {
            var l = w.CreateObject("Second").AddComponent<Zenk_GameEventListener>();
            l.Event = _channel;
            l.Response = new();
            l.Response.AddListener(() => _heard.Add("Second"));
        }).Step();
        _channel.Raise();

        Assert.Equal(["Second"], _heard);
    }

    [Fact]
    public void A_listener_without_a_channel_never_hears_and_an_inactive_one_ignores_a_direct_call()
    {
        // Created outside Build, so the component comes alive with no Event, and that is what puts
        // an entry in Errors.
        var lost = _w.World.CreateObject("Lost").AddComponent<Zenk_GameEventListener>();
        lost.Response = new();
        lost.Response.AddListener(() => _heard.Add("Lost"));
        Assert.NotEmpty(_w.Errors);

        var parent = _w.World.CreateObject("Parent");
        var a = Listen("A");
        // A itself stays enabled and active; just its parent is switched off. The direct call
        // below bypasses the channel, so the listener has to check its state in the hierarchy
        // itself.
        a.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        a.OnEventRaised();
        _channel.Raise();

        Assert.Empty(_heard);
    }

    [Fact]
    public void A_listener_without_a_response_is_subscribed_and_answers_nothing()
    {
        Listen("A");
        Zenk_GameEventListener bare = null!;
        _w.World.Build(w =>
        {
            // Response stays null here. This listener is subscribed between A and B, so a raise
            // has to pass through it after B to reach A.
            bare = w.CreateObject("Bare").AddComponent<Zenk_GameEventListener>();
            bare.Event = _channel;
        });
        Listen("B");

        _channel.Raise();

        Assert.Null(bare.Response);
        Assert.True(_channel.IsRegistered(bare));
        Assert.Equal(["B", "A"], _heard);
        Assert.Empty(_w.Errors);
    }
}
