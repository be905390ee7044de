/*
 * Checks how the log folds repeated messages into one counted entry, when it must start a new
 * entry instead, and that the repeat and reserved-entry paths allocate no memory. NewLog pairs a
 * log with a sink that records the raw messages, so folded entries can be compared with what was
 * actually written. The last test logs from a component in a test world, where the entry's context
 * is the object's path in the hierarchy.
 */
namespace Runner.Platform.Tests.Services;

public class DebugLogTests
{
    private sealed class Recorder : ILogSink
    {
        public readonly List<string> Heard = new();

        public void Write(LogEntry entry) => Heard.Add(entry.Message);
    }

    private static (DebugLog Log, Recorder Sink) NewLog()
    {
        var log = new DebugLog();
        var sink = new Recorder();
        log.AddSink(sink);
        return (log, sink);
    }

    [Fact]
    public void A_message_repeated_every_frame_is_one_entry_with_its_count_and_every_one_reaches_the_sinks()
    {
        var (log, sink) = NewLog();
        log.Log("before");
        for (var i = 0; i < 500; i++) log.Log("Vacuumming");

        // The 501 calls leave two entries, yet the sink hears all 501: folding affects only what
        // the log keeps.
        Assert.Equal(["before", "Vacuumming"], log.Entries.Select(e => e.Message));
        Assert.Equal(500, log.CountOf("Vacuumming"));
        Assert.Equal("Vacuumming (x500)", log.Entries.Last().ToString());
        Assert.Equal(501, sink.Heard.Count);
    }

    [Theory]
    [InlineData("another message")]
    [InlineData("another thing")]
    [InlineData("no thing")]
    [InlineData("a warning between")]
    public void Repeats_are_counted_only_when_nothing_else_came_between_and_they_are_about_the_same_thing(string between)
    {
        var (log, _) = NewLog();
        var a = new object();
        var b = new object();
        // Each case puts one differing line between two identical ones. Three entries with count 1
        // show that a line is compared with the latest entry only, and that the context object
        // counts as well as the text.
        log.Log("step", a);
        switch (between)
        {
            case "another message": log.Log("other", a); break;
            case "another thing": log.Log("step", b); break;
            case "no thing": log.Log("step"); break;
            default: log.Warning("careful", a); break;
        }
        log.Log("step", a);

        Assert.Equal(3, log.Entries.Count);
        Assert.All(log.Entries, e => Assert.Equal(1, e.Count));
    }

    [Fact]
    public void Repeating_a_message_allocates_nothing()
    {
        var log = new DebugLog();
        var context = new object();
        // The first call creates the entry outside the measurement, so only repeats are measured.
        log.Log("Vacuumming", context);
        Assert.Equal(0, Allocations.Steady(() => log.Log("Vacuumming", context), 200));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Lines_written_in_play_fill_the_entries_made_at_load_and_allocate_nothing_while_their_context_keeps_its_path()
    {
        var w = new TestWorld();
        var timer = w.Add<Loop.Probe>("Timer");
        w.World.CreateObject("Arena");
        timer.Transform.SetParent(w.Scene.Find("Arena")!.Transform);
        // A first line makes the runtime's own first-time costs and the component's description.
        w.Log.Log("warm", timer);
        // Reserving must come before the byte count is read, because the entries are made here.
        // The three lines below fit into the four reserved.
        w.Log.Reserve(4);

        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Log.Log("fired", timer);
        w.Log.Log("vacuum");
        // Same text and context as two lines earlier, but "vacuum" came between, so it must fill
        // an entry of its own.
        w.Log.Log("fired", timer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var last = w.Log.Entries.TakeLast(3).ToList();
        Assert.Equal(["fired", "vacuum", "fired"], last.Select(e => e.Message));
        Assert.Equal(["/Arena/Timer (Probe)", null, "/Arena/Timer (Probe)"], last.Select(e => e.Context));
        Assert.All(last, e => Assert.Equal(LogLevel.Info, e.Level));
        Assert.NotSame(last[0], last[2]);

        // A renamed parent is a new path, said as it is now.
        w.Scene.Find("Arena")!.Name = "Field";
        // This line keeps the next "fired" from being a repeat of the previous one, whose context
        // still holds the old path.
        w.Log.Log("renamed");
        w.Log.Log("fired", timer);
        Assert.Equal("/Field/Timer (Probe)", w.Log.Entries.Last().Context);
    }
}
