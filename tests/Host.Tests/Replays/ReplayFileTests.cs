/*
 * Checks the replay text format in both directions: generated frames are saved and loaded again,
 * then Replay.Read is given broken text and text without an end. Bad input must give a
 * ReplayFormatException whose Line and message point at the place. Endless never reports an end,
 * so the limit test finishes only if Read stops by itself.
 */
using Runner.Testing;
using Runner.Host.Input;
using Runner.Host.Replays;

namespace Host.Tests.Replays;

public sealed class ReplayFileTests() : TempFolderTest("runner-replay-")
{
    [Fact]
    public void Frames_read_back_bit_for_bit()
    {
        // A negative seed and a scene name with a space must both survive the line-based format.
        var replay = new Replay { Seed = -123456, Scene = "Level 01" };
        var rng = new Random(5);
        // The remainders vary each column at its own pace: pressed on four frames of seven, widths
        // 1280 to 1282, and events through each mix of the five lowest bits. Frame 37, for
        // example, has 37 % 32 = 5, which is bits 1 and 4.
        for (var i = 0; i < 500; i++)
            replay.Frames.Add(new FrameInput((float)rng.NextDouble() / 20f, i % 7 < 4, new Vec2((float)(rng.NextDouble() * 1280), (float)(rng.NextDouble() * 720)), 1280 + i % 3, 720,
                (FrameEvents)(i % 32)));
        // Values that are easily lost in text: a third needs enough digits to read back as the
        // same float, and 1e-7 would become 0 with a few fixed decimals. A side of 16 is the
        // smallest the reader takes.
        replay.Frames.Add(new FrameInput(1f / 3f, false, new Vec2(1e-7f, -0f), 16, 16));
        var path = PathOf("run.replay");
        replay.Save(path);

        var back = Replay.Load(path);
        Assert.Equal(replay.Seed, back.Seed);
        Assert.Equal(replay.Scene, back.Scene);
        Assert.Equal(replay.Frames, back.Frames);
    }

    [Theory]
    [InlineData("frames\n", 1, "not a replay file")]
    [InlineData("runner-replay 1\nseed x\n", 2, "seed 'x'")]
    [InlineData("runner-replay 1\nseed 1\nscene A\nframes\n0.016 1 10 10 1280\n", 5, "7 columns")]
    [InlineData("runner-replay 1\nseed 1\nscene A\nframes\n0.016 2 10 10 1280 720 -\n", 5, "pressed is 0 or 1")]
    [InlineData("runner-replay 1\nseed 1\nscene A\nframes\n-1 0 10 10 1280 720 -\n", 5, "frame time")]
    [InlineData("runner-replay 1\nseed 1\nscene A\nframes\n0.016 0 NaN 10 1280 720 -\n", 5, "x 'NaN'")]
    [InlineData("runner-replay 1\nseed 1\nscene A\nframes\n0.016 0 1 10 0 720 -\n", 5, "width '0'")]
    [InlineData("runner-replay 1\nseed 1\nscene A\nframes\n0.016 0 1 10 15 720 -\n", 5, "width '15' is not a whole number from 16 to 8192")]
    [InlineData("runner-replay 1\nseed 1\nscene A\nframes\n0.016 0 1 10 1280 8193 -\n", 5, "height '8193' is not a whole number from 16 to 8192")]
    [InlineData("runner-replay 1\nseed 1\nscene A\nframes\n0.016 0 1 10 2000000000 720 -\n", 5, "width '2000000000'")]
    [InlineData("runner-replay 1\nseed 1\nscene A\nframes\n0.016 0 1 10 8192 8192 -\n", 5, "window 8192x8192 has more than 16777216 pixels")]
    [InlineData("runner-replay 1\nseed 1\nscene A\nframes\n0.016 0 1 10 1280 -720 -\n", 5, "height '-720'")]
    [InlineData("runner-replay 1\nseed 1\nscene A\nframes\n61 0 1 10 1280 720 -\n", 5, "frame time 61 is not a number of seconds from 0 to 60")]
    [InlineData("runner-replay 1\nseed 1\nscene A\nframes\n3e38 0 1 10 1280 720 -\n", 5, "frame time 3e38")]
    [InlineData("runner-replay 1\nseed 1\nscene A\nframes\n0.016 0 1e30 10 1280 720 -\n", 5, "pointer position (1e30, 10) is more than 32768 pixels")]
    [InlineData("runner-replay 1\nseed 1\nscene A\nframes\n0.016 0 0 -40000 1280 720 -\n", 5, "pointer position (0, -40000)")]
    [InlineData("runner-replay 1\nseed 1\nscene A\nframes\n0.016 0 1 10 16 16 jump\n", 5, "unknown event 'jump'")]
    [InlineData("runner-replay 1\nscene A\nframes\n", 3, "no 'seed'")]
    [InlineData("runner-replay 1\nseed 1\nscene A\n", 3, "no 'frames'")]
    [InlineData("runner-replay 1\nseed 1\nlevel A\n", 3, "unknown entry 'level'")]
    public void A_bad_file_is_reported_with_its_line(string text, int line, string reason)
    {
        var e = Assert.Throws<ReplayFormatException>(() => Replay.Read(new StringReader(text), "run.replay"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"run.replay:{line}: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>An endless text: a head, then one line repeated for ever (or one endless line when it has no end).</summary>
    private sealed class Endless(string head, string repeated) : TextReader
    {
        /// <summary>
        /// Counts on through the head and the repeats. The longest row takes about a million lines
        /// of 23 characters, far below the range of an int.
        /// </summary>
        private int _at;

        public override int Peek() => Current();

        public override int Read()
        {
            var c = Current();
            _at++;
            return c;
        }

        /// <summary>
        /// Past the head the index wraps within the repeated text: with a head of 3 and a repeat of
        /// 2 characters, position 6 gives (6 - 3) % 2 = 1. It never returns -1, the sign of an end.
        /// </summary>
        private int Current() => _at < head.Length ? head[_at] : repeated[(_at - head.Length) % repeated.Length];
    }

    [Theory]
    // An endless or huge stream stops at a limit, with the line where it stopped, instead of filling memory.
    [InlineData("", "x", 1, "longer than 1024 characters")]
    [InlineData("runner-replay 1\nseed 1\nscene ", "A", 3, "longer than 1024 characters")]
    [InlineData("runner-replay 1\nseed 1\nscene A\nframes\n", "\0", 5, "longer than 1024 characters")]
    [InlineData("runner-replay 1\nseed 1\nscene A\nframes\n", "0.016 0 1 1 1280 720 -\n", 1_000_005, "more than 1000000 frames")]
    public void An_endless_stream_stops_at_a_limit(string head, string repeated, int line, string reason)
    {
        var e = Assert.Throws<ReplayFormatException>(() => Replay.Read(new Endless(head, repeated), "run.replay"));
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Message);
    }
}
