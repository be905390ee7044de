/*
 * Checks that events with three and four arguments bind to methods by name, as the smaller ones
 * do. Each test adds PersistentCall bindings that point at a Recorder, raises the event and
 * compares the recorded strings, which show both the arguments and the call order. A named
 * subclass stands beside the plain generic type because copying has to preserve it.
 */
namespace Runner.Platform.Tests.Events;

public class EventArityTests
{
    public sealed class Recorder
    {
        public readonly List<string> Calls = new();
        public void Three(int a, string b, float c) => Calls.Add($"{a} {b} {c}");
        public void Four(int a, string b, float c, bool d) => Calls.Add($"{a} {b} {c} {d}");
        public void Plain() => Calls.Add("plain");
        public void Take(int v) => Calls.Add($"take {v}");
    }

    // A named event type, as the toolkit declares them.
    public sealed class NamedFour : MulticastEvent<int, string, float, bool>;

    [Fact]
    public void Three_and_four_argument_events_pass_arguments_in_order_to_bound_methods()
    {
        var r = new Recorder();
        var three = new MulticastEvent<int, string, float>();
        var four = new NamedFour();
        // No constant is given, so the method's parameters must match the event's and receive its
        // arguments.
        Assert.True(three.AddPersistent(new PersistentCall(r, nameof(Recorder.Three)), out _));
        Assert.True(four.AddPersistent(new PersistentCall(r, nameof(Recorder.Four)), out _));

        three.Invoke(1, "a", 2.5f);
        four.Invoke(2, "b", 0.5f, true);

        Assert.Equal(["1 a 2.5", "2 b 0.5 True"], r.Calls);
    }

    [Fact]
    public void Parameterless_and_constant_bindings_work_on_wide_events()
    {
        var r = new Recorder();
        var four = new NamedFour();
        Assert.True(four.AddPersistent(new PersistentCall(r, nameof(Recorder.Plain)), out _));
        // The constant 7 wins over the event's own int, which is 0 below, so the record reads
        // "take 7" and not "take 0".
        Assert.True(four.AddPersistent(new PersistentCall(r, nameof(Recorder.Take), 7), out _));
        var three = new MulticastEvent<int, string, float>();
        Assert.True(three.AddPersistent(new PersistentCall(r, nameof(Recorder.Plain)), out _));

        four.Invoke(0, "", 0, false);
        three.Invoke(0, "", 0);

        Assert.Equal(["plain", "take 7", "plain"], r.Calls);
    }

    [Fact]
    public void A_copy_of_a_named_event_keeps_its_type_and_bindings()
    {
        var r = new Recorder();
        var four = new NamedFour();
        four.AddPersistent(new PersistentCall(r, nameof(Recorder.Plain)), out _);

        // The identity mapping leaves the copy bound to the same Recorder, so its calls land in r.
        var copy = four.CopyWithTargets(t => t);

        // IsType demands the exact type; a copy made as the generic base class would fail here.
        var typed = Assert.IsType<NamedFour>(copy);
        typed.Invoke(1, "x", 1, true);
        Assert.Equal(["plain"], r.Calls);
    }
}
