/*
 * Pins down how events call their two kinds of listener: persistent calls, bound by method name
 * with an optional constant, and delegates added in code. Target records each call as text, so a
 * test can raise an event and compare what ran, with which argument and in which order. Further
 * tests cover refused bindings and changes to the listener list while a raise is under way.
 */
namespace Runner.Platform.Tests.Events;

public class MulticastEventTests
{
    /// <summary>
    /// Members are found by name from strings such as "Plain" and "Flag", so renaming one breaks
    /// the theory data below, which the compiler does not check.
    /// </summary>
    public sealed class Target
    {
        public readonly List<string> Got = new();
        public void Plain() => Got.Add("plain");
        public void Number(float v) => Got.Add($"number {v}");
        public void Text(string s) => Got.Add($"text {s}");
        public void Pair(int a, string b) => Got.Add($"pair {a} {b}");
        public void Any(object o) => Got.Add($"any {o}");
        public bool Flag { set => Got.Add($"flag {value}"); }
    }

    [Fact]
    public void Listeners_run_in_order_with_the_event_arguments()
    {
        var t = new Target();
        var e = new MulticastEvent<float>();
        e.AddPersistent(new PersistentCall(t, nameof(Target.Number)), out _);
        e.AddListener(v => t.Got.Add($"code {v}"));
        e.AddPersistent(new PersistentCall(t, nameof(Target.Number), 9f), out _);
        e.AddPersistent(new PersistentCall(t, nameof(Target.Plain)), out _);
        e.Invoke(2.5f);
        // Both kinds share one sequence in the order they were added: the delegate runs between
        // persistent calls, and the constant 9 replaces 2.5 for its own call only.
        Assert.Equal(new[] { "number 2.5", "code 2.5", "number 9", "plain" }, t.Got);
        Assert.Equal(4, e.ListenerCount);
        Assert.Equal(3, e.PersistentCalls.Count);
    }

    /// <summary>
    /// The cases cover no argument, a string, a property set through its name, and an int passed to
    /// an object parameter.
    /// </summary>
    [Theory]
    [InlineData("Plain", null, "plain")]
    [InlineData("Text", "hi", "text hi")]
    [InlineData("Flag", true, "flag True")]
    [InlineData("Any", 3, "any 3")]
    public void Static_calls_pass_their_constant(string method, object? arg, string expected)
    {
        var t = new Target();
        var e = new MulticastEvent();
        Assert.True(e.AddPersistent(new PersistentCall(t, method, arg), out var error), error);
        e.Invoke();
        Assert.Equal(expected, Assert.Single(t.Got));
    }

    [Fact]
    public void Two_argument_events_pass_both_on()
    {
        var t = new Target();
        var e = new MulticastEvent<int, string>();
        Assert.True(e.AddPersistent(new PersistentCall(t, nameof(Target.Pair)), out _));
        e.Invoke(4, "x");
        Assert.Equal("pair 4 x", Assert.Single(t.Got));
    }

    /// <summary>
    /// Against an event that carries one float, these fail in turn on an unknown name, a constant
    /// of the wrong type, and a method whose int and string do not fit the float.
    /// </summary>
    [Theory]
    [InlineData("Nmber", null, "has no public method 'Nmber' (did you mean 'Number'?)")]
    [InlineData("Number", "text", "takes no single argument of type String")]
    [InlineData("Pair", null, "does not take the event's arguments")]
    public void Bad_bindings_are_refused_with_a_reason(string method, object? arg, string message)
    {
        var e = new MulticastEvent<float>();
        Assert.False(e.AddPersistent(new PersistentCall(new Target(), method, arg), out var error));
        Assert.Contains(message, error);
        // A refused binding must leave nothing behind in the event.
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void Removing_during_an_invoke_neither_skips_nor_repeats_anyone()
    {
        var e = new MulticastEvent();
        var log = new List<string>();
        Action? b = null;
        // The lambda reads b when it runs, not when it is created, so b can be assigned
        // afterwards. In the first raise, b is removed before its turn and stays silent, c still
        // runs, and the newly added listener waits for the next raise.
        Action a = () => { log.Add("a"); e.RemoveListener(b!); e.AddListener(() => log.Add("late")); };
        b = () => log.Add("b");
        e.AddListener(a);
        e.AddListener(b);
        e.AddListener(() => log.Add("c"));
        e.Invoke();
        Assert.Equal(new[] { "a", "c" }, log);
        log.Clear();
        // With a gone, no second "late" listener is added, so the next raise logs c and then late
        // once.
        e.RemoveListener(a);
        e.Invoke();
        Assert.Equal(new[] { "c", "late" }, log);
    }

    [Fact]
    public void With_no_listeners_invoke_does_nothing_and_code_listeners_clear_apart()
    {
        var t = new Target();
        var e = new MulticastEvent();
        e.Invoke();
        e.AddPersistent(new PersistentCall(t, nameof(Target.Plain)), out _);
        e.AddListener(() => t.Got.Add("code"));
        // Only listeners added in code are dropped; the persistent call survives and gives the
        // single "plain".
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(new[] { "plain" }, t.Got);
    }
}
