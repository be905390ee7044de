/*
 * Exercises the social and analytics services and the journal in which both record their calls.
 * Each test takes the services from a fresh TestWorld and advances frames by hand, because
 * initialisation completes in a later step and never inside the call that starts it. The file
 * tests point the journal at a temporary directory, close it, and parse the JSON lines back. The
 * last test sends more events than are kept, to check which ones remain and that the counts stay
 * complete.
 */
using System.Text.Json;

namespace Runner.Platform.Tests.Services;

public class SdkStandInTests
{
    /// <summary>
    /// The last row shows that a delay of 0 still takes one frame, so a caller never gets its
    /// callback from inside Init.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    public void Social_init_completes_on_a_later_frame_and_then_calls_back(int delayFrames, int framesUntilDone)
    {
        var w = new TestWorld();
        var sdk = w.World.GetService<SocialSdk>();
        sdk.InitDelayFrames = delayFrames;
        var calledBack = 0;
        sdk.Init(() => calledBack++);
        Assert.False(sdk.IsInitialized);
        // The count is checked before each step. With a delay of 3 it must be 0 ahead of steps
        // one, two and three, and 1 only after the third.
        for (var i = 0; i < framesUntilDone; i++)
        {
            Assert.Equal(0, calledBack);
            w.Step();
        }
        Assert.True(sdk.IsInitialized);
        Assert.Equal(1, calledBack);
        // Further frames must not call back again.
        w.Step(3);
        Assert.Equal(1, calledBack);
    }

    [Fact]
    public void A_failed_social_init_still_calls_back_but_stays_uninitialised()
    {
        var w = new TestWorld();
        var sdk = w.World.GetService<SocialSdk>();
        sdk.FailInitialization = true;
        var seen = new List<bool>();
        // The flag is read inside the callback, so a single false proves both that the callback
        // ran once and that initialisation had not succeeded by then.
        sdk.Init(() => seen.Add(sdk.IsInitialized));
        w.Step(2);
        Assert.Equal(new[] { false }, seen);
        Assert.Contains(w.World.GetService<SdkJournal>().Calls, c => c.Call == "init-failed");
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        var w = new TestWorld();
        var sdk = w.World.GetService<SocialSdk>();
        var second = false;
        // The throwing callback is registered first, so the second one can run only if the
        // exception was caught between them.
        sdk.Init(() => throw new InvalidOperationException("boom"));
        sdk.Init(() => second = true);
        w.Step();
        Assert.True(second);
        Assert.Contains(w.Errors, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void Analytics_records_events_in_order_and_initialises_a_frame_later()
    {
        var w = new TestWorld();
        var sdk = w.World.GetService<AnalyticsSdk>();
        sdk.Initialize();
        sdk.SendDesignEvent("GameStart", 1f);
        Assert.False(sdk.IsInitialized);
        w.Step();
        Assert.True(sdk.IsInitialized);
        sdk.SendDesignEvent("Finish", 7.5f);
        // The third value tells whether the event went out before initialisation was done.
        // "GameStart" follows Initialize but precedes the step, so it is true; "Finish" comes
        // after the step, so it is false.
        Assert.Equal(new[] { ("GameStart", 1f, true), ("Finish", 7.5f, false) },
            sdk.Events.Select(e => (e.Name, e.Value, e.SentBeforeInitialized)));
        Assert.Equal(1, sdk.CountOf("GameStart"));
        Assert.True(w.Logged("analytics: design-event 'GameStart' 1"));
    }

    [Fact]
    public void The_journal_appends_json_lines_to_the_chosen_file_and_keeps_earlier_content()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(dir.FullName, "sub", "sdk.jsonl");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The existing line ends with a newline, so the first appended record starts on a line
            // of its own.
            File.WriteAllText(path, "{\"earlier\":true}\n");
            var w = new TestWorld();
            var journal = w.World.GetService<SdkJournal>();
            journal.AppendTo(path);
            w.World.GetService<AnalyticsSdk>().SendDesignEvent("Quote\"d", 2f);
            w.World.GetService<SocialSdk>().ActivateApp();
            // The journal is closed before the file is read back, and before the directory is
            // deleted in the finally block.
            journal.CloseFile();

            // One earlier line plus two calls make three. The quote in the event name has to be
            // escaped for the second line to parse at all.
            var lines = File.ReadAllLines(path);
            Assert.Equal(3, lines.Length);
            using var first = JsonDocument.Parse(lines[1]);
            Assert.Equal("analytics", first.RootElement.GetProperty("sdk").GetString());
            Assert.Equal("design-event", first.RootElement.GetProperty("call").GetString());
            Assert.Equal("Quote\"d", first.RootElement.GetProperty("name").GetString());
            Assert.Equal(2f, first.RootElement.GetProperty("value").GetSingle());
            using var second = JsonDocument.Parse(lines[2]);
            Assert.Equal("activate-app", second.RootElement.GetProperty("call").GetString());
            // A call without a value leaves the property out instead of writing null or 0.
            Assert.False(second.RootElement.TryGetProperty("value", out _));
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// JSON has no number form for these three floats, so each is expected as a string. The event
    /// after it shows that the odd value neither stopped the journal nor lost the event.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void A_value_json_cannot_hold_is_written_as_text_and_the_event_still_goes_through(float value, string text)
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(dir.FullName, "sdk.jsonl");
            var w = new TestWorld();
            var journal = w.World.GetService<SdkJournal>();
            journal.AppendTo(path);
            var sdk = w.World.GetService<AnalyticsSdk>();
            sdk.SendDesignEvent("Odd", value);
            sdk.SendDesignEvent("After", 1f);
            journal.CloseFile();

            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal(text, first.RootElement.GetProperty("value").GetString());
            Assert.Equal(new[] { "Odd", "After" }, sdk.Events.Select(e => e.Name));
        }
        finally { dir.Delete(recursive: true); }
    }
    [Fact]
    public void A_long_session_keeps_the_newest_calls_in_memory_and_still_counts_every_event()
    {
        var w = new TestWorld();
        var sdk = w.World.GetService<AnalyticsSdk>();
        var journal = w.World.GetService<SdkJournal>();
        // With 500 events more than the limit, Level0 to Level499 are dropped and Level500 becomes
        // the oldest one kept.
        var sent = AnalyticsSdk.KeptEvents + 500;
        for (var i = 0; i < sent; i++) sdk.SendDesignEvent("Level" + i, i);

        // The counts must include the events already dropped from the list, so they cannot be
        // worked out from Events.
        Assert.Equal(sent, Enumerable.Range(0, sent).Sum(i => sdk.CountOf("Level" + i)));
        Assert.Equal(AnalyticsSdk.KeptEvents, sdk.Events.Count);
        Assert.Equal(("Level500", "Level" + (sent - 1)), (sdk.Events[0].Name, sdk.Events[^1].Name));
        // The journal has a limit of its own. Its oldest remaining call is number sent -
        // KeptCalls, which needs KeptCalls to be no larger than sent.
        Assert.Equal(SdkJournal.KeptCalls, journal.Calls.Count);
        Assert.Equal("Level" + (sent - 1), journal.Calls[^1].Name);
        // Oldest first, through the enumerator as through the indexer.
        Assert.Equal(Enumerable.Range(sent - SdkJournal.KeptCalls, SdkJournal.KeptCalls).Select(i => "Level" + i), journal.Calls.Select(c => c.Name));
    }
}
